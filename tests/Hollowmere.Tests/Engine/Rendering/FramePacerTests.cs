using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

public class FramePacerTests
{
    const double Period = 1.0 / 60.0;

    /// <summary>Time moves only when asked to; a sleep wakes a set time late.</summary>
    sealed class FakeClock(double oversleep) : FramePacer.IClock
    {
        public double Now { get; set; }
        public double Oversleep { get; set; } = oversleep;
        public int Sleeps, Spins;
        public void Sleep(double seconds) { Sleeps++; Now += seconds + Oversleep; }
        public void Spin() { Spins++; Now += 0.000_005; }
    }

    // Runs frames of the given work (seconds) each followed by the pacer's wait; returns each frame's length
    // from its start to the next frame's start, in ms.
    static List<double> Frames(FramePacer pacer, FakeClock clock, params double[] work)
    {
        var lengths = new List<double>();
        pacer.Wait();                       // the end of a first frame starts the schedule
        double start = clock.Now;
        foreach (double w in work)
        {
            clock.Now += w;
            pacer.Wait();
            lengths.Add((clock.Now - start) * 1000);
            start = clock.Now;
        }
        return lengths;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0004)]
    [InlineData(0.0015)]
    public void Frames_that_fit_end_on_the_grid_however_late_the_sleep_wakes(double oversleep)
    {
        var clock = new FakeClock(oversleep);
        var pacer = new FramePacer(Period, clock);
        var lengths = Frames(pacer, clock, 0.004, 0.012, 0.0165, 0.001, 0.009);
        Assert.All(lengths, ms => Assert.InRange(ms, Period * 1000 - 0.01, Period * 1000 + 0.01));
        Assert.Equal(0, pacer.LateFrames);
        // Most of each wait is given away, not spun.
        Assert.True(clock.Sleeps >= 4);
    }

    [Fact]
    public void A_late_frame_starts_the_schedule_again_instead_of_rushing_the_next_ones()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(Period, clock);
        var lengths = Frames(pacer, clock, 0.005, 0.030, 0.005, 0.005);
        Assert.Equal(30.0, lengths[1], 3);
        // The frames after it get a full period each, not a shortened one to make up the lost time.
        Assert.InRange(lengths[2], Period * 1000 - 0.01, Period * 1000 + 0.01);
        Assert.InRange(lengths[3], Period * 1000 - 0.01, Period * 1000 + 0.01);
        Assert.Equal(1, pacer.LateFrames);
    }

    [Fact]
    public void A_sleep_that_always_wakes_late_does_not_add_up()
    {
        // Waking later than the spin margin makes a frame end past its deadline; the next deadline stays on
        // the grid, so only the first frame is long and the rest keep the period.
        var clock = new FakeClock(FramePacer.SpinSeconds + 0.0005);
        var pacer = new FramePacer(Period, clock);
        var lengths = Frames(pacer, clock, 0.002, 0.002, 0.002, 0.002);
        Assert.Equal(Period * 1000 + 0.5, lengths[0], 2);
        Assert.All(lengths.Skip(1), ms => Assert.Equal(Period * 1000, ms, 2));
    }

    [Fact]
    public void After_a_reset_the_next_frame_does_not_wait()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(Period, clock);
        Frames(pacer, clock, 0.005);
        clock.Now += 3.0;                   // paused
        pacer.Reset();
        Assert.Equal(0, pacer.Wait());
        Assert.Equal(0, pacer.LateFrames);
        clock.Now += 0.004;
        Assert.Equal(Period - 0.004, pacer.Wait(), 4);
    }

    [Fact]
    public void The_spun_stretch_follows_how_late_the_sleeps_wake()
    {
        // Punctual sleeps: after a while little is spun, and every frame still ends on the grid.
        var clock = new FakeClock(0.0001);
        var pacer = new FramePacer(Period, clock);
        var lengths = Frames(pacer, clock, Enumerable.Repeat(0.005, 300).ToArray());
        Assert.All(lengths, ms => Assert.InRange(ms, Period * 1000 - 0.01, Period * 1000 + 0.01));
        Assert.InRange(pacer.Spun, FramePacer.LeastSpinSeconds, 0.0005);
        int spinsBefore = clock.Spins;
        clock.Now += 0.005;
        pacer.Wait();
        Assert.True((clock.Spins - spinsBefore) * 0.000_005 < 0.0006);

        // The sleep starts waking 1.5 ms late: one frame ends 1.2 ms late (0.3 ms was spun), the margin
        // widens at once, the next frame ends on the grid again (shorter by as much) and so do the ones after it.
        clock.Oversleep = 0.0015;
        var after = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            double start = clock.Now;
            clock.Now += 0.005;
            pacer.Wait();
            after.Add((clock.Now - start) * 1000);
        }
        Assert.InRange(after[0], Period * 1000 + 1.1, Period * 1000 + 1.3);
        Assert.InRange(after[0] + after[1], 2 * Period * 1000 - 0.01, 2 * Period * 1000 + 0.01);
        Assert.All(after.Skip(2), ms => Assert.InRange(ms, Period * 1000 - 0.01, Period * 1000 + 0.01));
        Assert.True(pacer.Spun >= 0.0015);
        Assert.Equal(0, pacer.LateFrames);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_period_must_be_positive(double period) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(period, new FakeClock(0)));
}
