using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Desktop;

/// <summary>Frame times gathered by the forging line's phase (or by a stretch a scripted player names), reported as mean, 99th percentile and worst.</summary>
sealed class PhaseFrameTimes
{
    readonly Dictionary<string, List<double>> byPhase = new();

    /// <param name="section">A stretch a scripted player named (an open panel), counted under its own name instead of the phase.</param>
    public void Add(double seconds, string? section = null)
    {
        if (section == null && GameStageHandler.instance is not { } line) return;
        string phase = section ?? GameStageHandler.instance!.currentPhase.ToString();
        if (!byPhase.TryGetValue(phase, out var list)) byPhase[phase] = list = new List<double>();
        list.Add(seconds * 1000);
    }

    public void Report()
    {
        foreach (var (phase, times) in byPhase.OrderBy(kv => kv.Key))
        {
            if (times.Count < 10) continue;
            var sorted = times.OrderBy(t => t).ToArray();
            double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            Log.Info($"frames in {phase}: {sorted.Length}, mean {times.Average():0.00} ms, p99 {p99:0.00} ms, worst {sorted[^1]:0.00} ms");
        }
    }
}
