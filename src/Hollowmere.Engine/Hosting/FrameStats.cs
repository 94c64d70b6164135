using System.Globalization;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// Frame times of a run, kept one by one so the report can say what a mean hides: the median, the
/// 99th percentile, the worst frame and how many frames missed the 60 Hz budget. Each frame may carry
/// its parts (simulation, 3D, interface), draw calls, the seconds since the run began and a section name (a station) so a part of a
/// run can be reported on its own.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60.0;
    /// <summary>A frame longer than this missed its budget: a frame kept to the 60 Hz grid ends a few microseconds past it.</summary>
    public const double MissedMs = 16.7;

    /// <summary>
    /// One frame. <see cref="CompositeMs"/> is the part of the 3D that lays the scene's picture over the window,
    /// <see cref="ShadowMs"/> the part that draws the shadow map; <see cref="PresentMs"/> the buffer swap;
    /// <see cref="InterfaceKept"/> the interface was laid (in whole or in part) from pictures kept of it
    /// instead of drawn; <see cref="SceneRedrawn"/> the share of the 3D picture drawn (0 where it was kept);
    /// <see cref="Shaded"/> the pixels the 3D shaded against the window's picture (0: not counted).
    /// </summary>
    public readonly record struct Frame(double TotalMs, double SimMs, double SceneMs, double UiMs, int DrawCalls, int ShadowDrawCalls, double AtSeconds, string? Section,
        double CompositeMs = 0, double PresentMs = 0, double ShadowMs = 0, bool InterfaceKept = false, double SceneRedrawn = 1, double Shaded = 0);

    readonly List<Frame> frames = new();

    public IReadOnlyList<Frame> Frames => frames;

    public void Add(in Frame f) => frames.Add(f);

    public void Add(double totalMs, double atSeconds = 0, string? section = null) =>
        frames.Add(new Frame(totalMs, totalMs, 0, 0, 0, 0, atSeconds, section));

    public void Clear() => frames.Clear();

    /// <summary>Forgets the oldest frames once there are more than <paramref name="keep"/> (a long session).</summary>
    public void KeepLast(int keep)
    {
        if (frames.Count > keep) frames.RemoveRange(0, frames.Count - keep);
    }

    /// <summary>The figures of every frame, or of those <paramref name="where"/> picks.</summary>
    public Summary Summarise(Func<Frame, bool>? where = null)
    {
        var picked = where == null ? frames : frames.Where(where).ToList();
        return Summary.Of(picked);
    }

    public readonly record struct Summary(int Count, double Mean, double Median, double P99, double Worst,
        double WorstAfterFirstSecond, double MissedShare, double SimMean, double SceneMean, double UiMean,
        double DrawCallsMean, int DrawCallsMax, double ShadowDrawCallsMean, int ShadowDrawCallsMax,
        double CompositeMean = 0, double PresentMean = 0, double ShadowMean = 0, double InterfaceKeptShare = 0, double SceneRedrawnMean = 1, double ShadedMean = 0)
    {
        public static Summary Of(IReadOnlyList<Frame> frames)
        {
            if (frames.Count == 0) return default;
            var sorted = frames.Select(f => f.TotalMs).Order().ToArray();
            // The first second of a run is start-up (first uploads, first compiles); a player sees what follows.
            double worstLater = 0;
            foreach (var f in frames)
                if (f.AtSeconds >= 1.0) worstLater = Math.Max(worstLater, f.TotalMs);
            return new Summary(
                frames.Count,
                sorted.Average(),
                Percentile(sorted, 0.5),
                Percentile(sorted, 0.99),
                sorted[^1],
                worstLater,
                frames.Count(f => f.TotalMs > MissedMs) / (double)frames.Count,
                frames.Average(f => f.SimMs),
                frames.Average(f => f.SceneMs),
                frames.Average(f => f.UiMs),
                frames.Average(f => f.DrawCalls),
                frames.Max(f => f.DrawCalls),
                frames.Average(f => f.ShadowDrawCalls),
                frames.Max(f => f.ShadowDrawCalls),
                frames.Average(f => f.CompositeMs),
                frames.Average(f => f.PresentMs),
                frames.Average(f => f.ShadowMs),
                frames.Count(f => f.InterfaceKept) / (double)frames.Count,
                frames.Average(f => f.SceneRedrawn),
                frames.Average(f => f.Shaded));
        }

        /// <summary>Nearest-rank percentile of an ascending array.</summary>
        public static double Percentile(IReadOnlyList<double> ascending, double p)
        {
            if (ascending.Count == 0) return 0;
            int rank = (int)Math.Ceiling(p * ascending.Count);
            return ascending[Math.Clamp(rank - 1, 0, ascending.Count - 1)];
        }

        string Share(double part) => Mean > 0 ? (part / Mean * 100).ToString("0", CultureInfo.InvariantCulture) + " %" : "0 %";

        /// <summary>One line: the times, then (when recorded) the parts' shares of the mean and the draw calls.</summary>
        public string Describe(bool withParts = true)
        {
            var c = CultureInfo.InvariantCulture;
            string line = string.Format(c, "{0} frames: mean {1:0.00} ms, median {2:0.00}, 99th percentile {3:0.00}, worst {4:0.00} (after the first second {5:0.00}), over 16.7 ms {6:0.0} %",
                Count, Mean, Median, P99, Worst, WorstAfterFirstSecond, MissedShare * 100);
            if (!withParts) return line;
            line += string.Format(c, "; simulation {0:0.00} ms ({1}), 3D {2:0.00} ms ({3}), interface {4:0.00} ms ({5}); draw calls {6:0} (max {7}), shadow pass {8:0} (max {9})",
                SimMean, Share(SimMean), SceneMean, Share(SceneMean), UiMean, Share(UiMean),
                DrawCallsMean, DrawCallsMax, ShadowDrawCallsMean, ShadowDrawCallsMax);
            // Recorded by a host that draws a window.
            if (CompositeMean > 0 || PresentMean > 0)
                line += string.Format(c, "; of the 3D, the shadow map {0:0.00} ms and the picture laid over the window {1:0.00} ms; the buffer swap {2:0.00} ms",
                    ShadowMean, CompositeMean, PresentMean);
            if (CompositeMean > 0 || PresentMean > 0 || InterfaceKeptShare > 0)
                line += string.Format(c, "; the interface laid from kept pictures in {0:0} % of frames, the 3D picture drawn over {1:0} % of its pixels",
                    InterfaceKeptShare * 100, SceneRedrawnMean * 100);
            if (ShadedMean > 0)
                line += string.Format(c, "; the 3D shaded {0:0.00} times the picture's pixels", ShadedMean);
            return line;
        }
    }
}
