/*
 * Checks frame-time statistics against frames made up by hand, so that each expected figure can be
 * worked out on paper. Run builds a shared sample of 100 frames, and the tests summarise it whole,
 * by section or after trimming. Tests that need other timings fill a FrameStats of their own.
 */
using Hollowmere.Engine.Hosting;

namespace Hollowmere.Tests.Engine.Hosting;

public class FrameStatsTests
{
    // 100 frames of 10 ms, one a second apart from the start, with a few slow ones: a start-up frame
    // in the first second, a strike later, and one frame over the budget.
    static FrameStats Run()
    {
        var s = new FrameStats();
        for (int i = 0; i < 100; i++)
        {
            // Stamps are 0.05 seconds apart, so frames 0 to 19 fall in the first second. The 30 ms
            // frame comes at 3.0 seconds and the 17 ms one at 3.05.
            double ms = i switch { 0 => 80, 60 => 30, 61 => 17, _ => 10 };
            s.Add(new FrameStats.Frame(ms, 1, ms - 3, 2, 20 + i % 3, 5, i * 0.05, i < 50 ? "Mining" : "Heating"));
        }
        return s;
    }

    [Fact]
    public void The_summary_shows_what_the_mean_hides()
    {
        var sum = Run().Summarise();
        Assert.Equal(100, sum.Count);
        // The sum is 1097 ms, so the mean is 10.97 and hardly shows the 80 ms frame.
        Assert.Equal((80 + 30 + 17 + 97 * 10) / 100.0, sum.Mean, 6);
        Assert.Equal(10, sum.Median);
        // Nearest rank: the 99th of 100 sorted frames.
        Assert.Equal(30, sum.P99);
        Assert.Equal(80, sum.Worst);
        // The 80 ms frame is stamped 0 and doesn't count here, which leaves the 30 ms one as the
        // worst.
        Assert.Equal(30, sum.WorstAfterFirstSecond);
        // Three of the 100 frames, 80, 30 and 17 ms, are longer than the 16.67 ms of a 60 Hz
        // frame.
        Assert.Equal(0.03, sum.MissedShare, 6);
        Assert.Equal(1, sum.SimMean, 6);
        Assert.Equal(2, sum.UiMean, 6);
        Assert.Equal(22, sum.DrawCallsMax);
        Assert.Equal(5, sum.ShadowDrawCallsMax);
    }

    /// <summary>
    /// All ten frames in a case are alike, so the share can only be 0 or 1. The first two rows pin
    /// the tolerance between 0.002 and about 0.083 ms past the grid.
    /// </summary>
    [Theory]
    [InlineData(1000.0 / 60.0 + 0.002, 0.0)]   // on the 60 Hz grid, a spin's width past it
    [InlineData(16.75, 1.0)]
    [InlineData(33.4, 1.0)]
    public void Only_a_frame_past_the_grid_has_missed_its_budget(double ms, double share)
    {
        var s = new FrameStats();
        for (int i = 0; i < 10; i++) s.Add(new FrameStats.Frame(ms, 1, 2, 1, 10, 5, i * 0.1, null));
        Assert.Equal(share, s.Summarise().MissedShare, 6);
    }

    [Fact]
    public void A_section_is_summarised_on_its_own()
    {
        var s = Run();
        var mining = s.Summarise(f => f.Section == "Mining");
        var heating = s.Summarise(f => f.Section == "Heating");
        // Mining covers frames 0 to 49. Its only slow frame is the start-up one, so the worst
        // falls from 80 to 10 after the first second.
        Assert.Equal((50, 80.0, 10.0), (mining.Count, mining.Worst, mining.WorstAfterFirstSecond));
        Assert.Equal((50, 30.0, 30.0), (heating.Count, heating.Worst, heating.WorstAfterFirstSecond));
        // A filter that matches no frame must give the default summary, not throw on an empty set.
        Assert.Equal(default, s.Summarise(f => f.Section == "Etching"));
    }

    /// <summary>
    /// For five values the rank is p * 5 rounded up: 2.5 gives the 3rd and 4.95 the 5th. A p of 0
    /// gives rank 0, which has to be raised to the 1st.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3)]
    [InlineData(0.99, 5)]
    [InlineData(1.0, 5)]
    [InlineData(0.0, 1)]
    public void Percentiles_take_the_nearest_rank(double p, double expected) =>
        Assert.Equal(expected, FrameStats.Summary.Percentile(new double[] { 1, 2, 3, 4, 5 }, p));

    [Fact]
    public void The_report_line_names_every_figure()
    {
        string line = Run().Summarise().Describe();
        foreach (var part in new[] { "mean", "median", "99th percentile 30.00", "worst 80.00", "after the first second 30.00", "simulation", "3D", "interface", "shadow pass" })
            Assert.Contains(part, line);
    }

    [Fact]
    public void A_window_s_frames_report_the_shadow_map_the_picture_laid_over_it_and_the_swap_apart()
    {
        var s = new FrameStats();
        s.Add(new FrameStats.Frame(16, 1, 9, 2, 10, 4, 2.0, null, CompositeMs: 2, PresentMs: 1, ShadowMs: 1));
        s.Add(new FrameStats.Frame(16, 1, 9, 2, 10, 4, 2.1, null, CompositeMs: 4, PresentMs: 2, ShadowMs: 2));
        var sum = s.Summarise();
        Assert.Equal((3.0, 1.5, 1.5), (sum.CompositeMean, sum.PresentMean, sum.ShadowMean));
        Assert.Contains("the shadow map 1.50 ms and the picture laid over the window 3.00 ms; the buffer swap 1.50 ms", sum.Describe());
        // A host without a window has neither, and the line does not pretend it has.
        Assert.DoesNotContain("laid over", Run().Summarise().Describe());
    }

    [Fact]
    public void A_long_session_keeps_its_latest_frames()
    {
        var s = Run();
        s.KeepLast(10);
        Assert.Equal(10, s.Frames.Count);
        // Frame 99 is stamped 4.95 seconds. Finding it last shows that the oldest frames were
        // dropped, not the newest.
        Assert.Equal(99 * 0.05, s.Frames[^1].AtSeconds, 6);
    }
}
