using System.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Keeps frames to a fixed rate by deadlines: each frame ends at the previous deadline plus one
/// period, so a wait that wakes a little late is made up by the next one instead of adding up.
/// A frame that runs past its deadline starts the schedule again from where it ended: the frames
/// after it get a full period each, not a rush to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The time and the two ways of waiting (a fake in tests).</summary>
    public interface IClock
    {
        double Now { get; }
        /// <summary>Gives the processor away for about this long (it may wake later).</summary>
        void Sleep(double seconds);
        /// <summary>A short busy wait.</summary>
        void Spin();
    }

    /// <summary>A sleep can wake this much late, so the last stretch before a deadline is spun.</summary>
    public const double SpinSeconds = 0.002;

    readonly IClock clock;
    double deadline = double.NaN;

    public FramePacer(double periodSeconds, IClock clock)
    {
        if (!(periodSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(periodSeconds));
        PeriodSeconds = periodSeconds;
        this.clock = clock;
    }

    public double PeriodSeconds { get; }

    /// <summary>Frames that ended past their deadline since the start.</summary>
    public int LateFrames { get; private set; }

    /// <summary>Forgets the schedule (after a pause or a rest): the next frame gets a full period from its end.</summary>
    public void Reset() => deadline = double.NaN;

    /// <summary>Waits until the end of the current frame's period; returns the seconds waited.</summary>
    public double Wait()
    {
        double start = clock.Now;
        if (double.IsNaN(deadline))
        {
            deadline = start;
            return 0;
        }
        deadline += PeriodSeconds;
        if (start >= deadline)
        {
            LateFrames++;
            deadline = start;
            return 0;
        }
        double coarse = deadline - start - SpinSeconds;
        if (coarse > 0) clock.Sleep(coarse);
        while (clock.Now < deadline) clock.Spin();
        return clock.Now - start;
    }

    /// <summary>The real clock: a stopwatch, the thread's sleep and a spin that yields now and then.</summary>
    public sealed class SystemClock : IClock
    {
        readonly Stopwatch watch = Stopwatch.StartNew();
        public double Now => watch.Elapsed.TotalSeconds;
        public void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
        public void Spin() => Thread.SpinWait(64);
    }
}
