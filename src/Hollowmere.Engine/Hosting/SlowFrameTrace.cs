using System.Globalization;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// Says what a slow frame was made of: its parts, and what else happened since the frame before it
/// (collections, compiled methods, uploads, shader builds). The host samples <see cref="Counters"/>
/// every frame; a frame over the threshold comes back as an <see cref="Entry"/> to log.
/// </summary>
public sealed class SlowFrameTrace
{
    public const double DefaultThresholdMs = 25.0;
    /// <summary>How many slow frames are kept for the end of the run; the log has them all.</summary>
    public const int Kept = 200;

    /// <summary>Running totals since the process started (each one only ever grows).</summary>
    public readonly record struct Counters(int Gen0, int Gen1, int Gen2, double GcPauseMs, long AllocatedBytes,
        long JitMethods, double JitMs, int MeshUploads, int TextureUploads, int ShaderBuilds)
    {
        public static Counters operator -(Counters a, Counters b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2,
            a.GcPauseMs - b.GcPauseMs, a.AllocatedBytes - b.AllocatedBytes, a.JitMethods - b.JitMethods, a.JitMs - b.JitMs,
            a.MeshUploads - b.MeshUploads, a.TextureUploads - b.TextureUploads, a.ShaderBuilds - b.ShaderBuilds);
    }

    /// <summary>One frame's parts in ms: simulation, 3D, interface, the buffer swap, the wait for the next frame's time.</summary>
    public readonly record struct Parts(double TotalMs, double SimMs, double SceneMs, double UiMs, double PresentMs, double WaitMs);

    public readonly record struct Entry(long Frame, double AtSeconds, string? Section, Parts Parts, Counters Since)
    {
        public string Describe()
        {
            var c = CultureInfo.InvariantCulture;
            var p = Parts;
            var s = Since;
            string line = string.Format(c, "slow frame {0} at {1:0.00} s{2}: {3:0.00} ms = simulation {4:0.00}, 3D {5:0.00}, interface {6:0.00}, present {7:0.00}, wait {8:0.00}, other {9:0.00}",
                Frame, AtSeconds, Section != null ? " (" + Section + ")" : "", p.TotalMs, p.SimMs, p.SceneMs, p.UiMs, p.PresentMs, p.WaitMs,
                Math.Max(0, p.TotalMs - p.SimMs - p.SceneMs - p.UiMs - p.PresentMs - p.WaitMs));
            line += string.Format(c, "; since the last frame: collections {0}/{1}/{2} (gen0/1/2, paused {3:0.00} ms), allocated {4:0} KB, methods compiled {5} ({6:0.0} ms), mesh uploads {7}, texture uploads {8}, shaders built {9}",
                s.Gen0, s.Gen1, s.Gen2, s.GcPauseMs, s.AllocatedBytes / 1024.0, s.JitMethods, s.JitMs, s.MeshUploads, s.TextureUploads, s.ShaderBuilds);
            return line;
        }
    }

    readonly List<Entry> entries = new();
    Counters last;
    bool started;

    public SlowFrameTrace(double thresholdMs = DefaultThresholdMs) => ThresholdMs = thresholdMs;

    public double ThresholdMs { get; }
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Takes the totals at the start of the first frame, so that frame's deltas are its own.</summary>
    public void Start(in Counters now)
    {
        last = now;
        started = true;
    }

    /// <summary>
    /// Notes a finished frame with the totals taken at its end; the frame comes back when it was slow.
    /// </summary>
    public Entry? Observe(long frame, double atSeconds, string? section, in Parts parts, in Counters now)
    {
        var since = started ? now - last : default;
        last = now;
        started = true;
        if (parts.TotalMs <= ThresholdMs) return null;
        var e = new Entry(frame, atSeconds, section, parts, since);
        if (entries.Count >= Kept) entries.RemoveAt(0);
        entries.Add(e);
        return e;
    }
}
