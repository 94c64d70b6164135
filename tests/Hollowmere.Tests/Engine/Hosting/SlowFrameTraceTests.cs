/*
 * Checks that SlowFrameTrace picks out frames longer than its limit, here 25 ms, and says what
 * happened during them. Start takes the running totals first, then Observe gets one frame at a
 * time with its time split and the totals at its end. Observe returns null for a quick frame and
 * an entry for a slow one, whose counts are differences from the totals seen last.
 */
using Hollowmere.Engine.Hosting;

namespace Hollowmere.Tests.Engine.Hosting;

public class SlowFrameTraceTests
{
    /// <summary>
    /// Pauses, bytes and compile time are derived from the counts, so differences are easy to
    /// check: 1010 to 1050 methods gives 40 methods and 4.0 ms.
    /// </summary>
    static SlowFrameTrace.Counters Totals(int gen0, int gen2, long methods, int meshes, int textures, int shaders) =>
        new(gen0, 0, gen2, gen2 * 4.0, gen0 * 1024L * 100, methods, methods * 0.1, meshes, textures, shaders);

    static SlowFrameTrace.Parts Parts(double total) => new(total, 1, total * 0.6, 2, 0.5, 0);

    [Fact]
    public void A_slow_frame_comes_back_with_what_happened_since_the_frame_before_it()
    {
        var trace = new SlowFrameTrace(25);
        trace.Start(Totals(3, 0, 1000, 10, 5, 6));
        // A quick frame gives no entry but still moves the baseline the next frame is counted
        // from.
        Assert.Null(trace.Observe(1, 0.02, "Mining", Parts(16), Totals(4, 0, 1010, 10, 5, 6)));
        var slow = trace.Observe(2, 0.05, "Mining", Parts(40), Totals(5, 1, 1050, 22, 6, 7));
        Assert.NotNull(slow);
        var e = slow.Value;
        Assert.Equal((2L, "Mining", 40.0), (e.Frame, e.Section, e.Parts.TotalMs));
        // Counted from the frame before, not from the start.
        Assert.Equal(new SlowFrameTrace.Counters(1, 0, 1, 4.0, 100 * 1024, 40, 4.0, 12, 1, 1), e.Since);
        Assert.Single(trace.Entries);
    }

    [Fact]
    public void The_logged_line_names_every_part_and_counter()
    {
        var trace = new SlowFrameTrace(25);
        trace.Start(default);
        // "other" is what the named parts leave over: 33.5 - 1.25 - 20 - 9 - 1.5 - 0.25 = 1.5 ms.
        var line = trace.Observe(7, 12.5, "Shop", new SlowFrameTrace.Parts(33.5, 1.25, 20, 9, 1.5, 0.25),
            new SlowFrameTrace.Counters(2, 1, 0, 3.5, 2048 * 1024, 40, 12.5, 12, 3, 1))!.Value.Describe();
        foreach (var part in new[] { "slow frame 7", "12.50 s", "(Shop)", "33.50 ms", "simulation 1.25", "3D 20.00", "interface 9.00",
                     "present 1.50", "wait 0.25", "other 1.50", "collections 2/1/0", "paused 3.50 ms", "allocated 2048 KB",
                     "methods compiled 40 (12.5 ms)", "mesh uploads 12", "texture uploads 3", "shaders built 1" })
            Assert.Contains(part, line);
    }

    [Fact]
    public void A_long_run_keeps_its_latest_slow_frames()
    {
        var trace = new SlowFrameTrace(25);
        trace.Start(default);
        // Five frames more than the trace holds, so frames 1 to 5 drop out and the oldest left is
        // 6.
        for (int i = 1; i <= SlowFrameTrace.Kept + 5; i++) trace.Observe(i, i / 60.0, null, Parts(30), default);
        Assert.Equal(SlowFrameTrace.Kept, trace.Entries.Count);
        Assert.Equal(6, trace.Entries[0].Frame);
    }
}
