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

    /// <summary>A sleep can wake this much late, so at most the last stretch this long before a deadline is spun.</summary>
    public const double SpinSeconds = 0.002;

    /// <summary>The least stretch spun, however punctually the sleeps have been waking.</summary>
    public const double LeastSpinSeconds = 0.0003;

    // The spun stretch follows how late the sleeps wake: a punctual sleep leaves little to spin, which on a
    // waiting screen was a tenth of a core. The latest recent wake counts, fading slowly, so one late wake
    // widens the margin at once and a run of punctual ones narrows it again.
    const double LateFade = 0.99, LateAllowance = 0.0002;
    double lateWake = SpinSeconds;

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

    /// <summary>The stretch before a deadline spun instead of slept.</summary>
    public double Spun => Math.Clamp(lateWake + LateAllowance, LeastSpinSeconds, SpinSeconds);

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
        double coarse = deadline - start - Spun;
        if (coarse > 0)
        {
            clock.Sleep(coarse);
            double late = clock.Now - (start + coarse);
            lateWake = Math.Max(late, lateWake * LateFade);
        }
        while (clock.Now < deadline) clock.Spin();
        return clock.Now - start;
    }

    /// <summary>The real clock: a stopwatch, the thread's sleep and a spin that yields now and then.</summary>
    public sealed class SystemClock : IClock
    {
        readonly Stopwatch watch = Stopwatch.StartNew();
        public double Now => watch.Elapsed.TotalSeconds;

        // The thread's sleep counts whole milliseconds and drops the rest, which the spin then has to fill;
        // Linux's own sleep takes the time to the microsecond.
        public void Sleep(double seconds)
        {
            if (!(seconds > 0)) return;
            if (OperatingSystem.IsLinux() && !noNanosleep)
            {
                long ns = (long)(seconds * 1e9);
                var t = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
                try
                {
                    // Woken early by a signal: the spin and the next frame make up the rest.
                    nanosleep(ref t, IntPtr.Zero);
                    return;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    noNanosleep = true;
                }
            }
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }

        public void Spin() => Thread.SpinWait(64);

        bool noNanosleep;

        struct Timespec
        {
            public long Seconds, Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "nanosleep")]
        static extern int nanosleep(ref Timespec request, IntPtr remaining);
    }
}
