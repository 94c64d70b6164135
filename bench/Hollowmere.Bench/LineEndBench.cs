using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.ShowOff;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;

namespace Hollowmere.Bench;

/// <summary>
/// Headless frame cost at the end of the line: polishing at the wheel and cutting the straw mat with pieces
/// flying, against the idle shop after the round as the baseline of the same run. Every iteration plays the
/// round from the wheel with the scripted player to a moment a little further on than the last, then times
/// the next frames one by one; the cleanup prints the per-frame mean, 99th percentile and worst.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: WarmupIterations, iterationCount: 40, invocationCount: 1)]
[MemoryDiagnoser, MedianColumn, MaxColumn]
public class LineEndBench
{
    const int Frames = 10;
    const int WarmupIterations = 3;
    HeadlessHost? host;
    AutoPlayer pilot = null!;
    int iteration;
    readonly List<double> frameMs = new();

    public enum Moment { Shining, Cutting, ShopBaseline }

    [ParamsAllValues]
    public Moment At { get; set; }

    [IterationSetup]
    public void PlayUpToTheMoment()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        host?.Dispose();
        ProcessState.Reset();
        host = new HeadlessHost(w => LineEndDevScene.Build(w));
        pilot = new AutoPlayer();
        var line = GameStageHandler.instance!;
        var target = At switch
        {
            Moment.Shining => GameStageHandler.Phase.Shining,
            Moment.Cutting => GameStageHandler.Phase.Cut,
            _ => GameStageHandler.Phase.Shop,
        };
        for (int f = 0; f < 60 * 60 && !(line.currentPhase == target && !CamTransitionController.transitioning); f++) Step();
        if (line.currentPhase != target) throw new InvalidOperationException($"The round never reached {target}.");
        // Spread the timed frames over the station: strokes, turns and pieces in the air.
        int offset = iteration++ * 7 % 240;
        for (int f = 0; f < offset && line.currentPhase == target; f++) Step();
    }

    void Step()
    {
        var (held, at) = pilot.NextTouch();
        if (held) host!.Touch.Press(at); else host!.Touch.Release();
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one headless frame")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Step();
            // The warm-up's frames pay for first calls; the per-frame figures leave them out.
            if (iteration > WarmupIterations) frameMs.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (frameMs.Count == 0) return;
        var sorted = frameMs.OrderBy(x => x).ToArray();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine($"// {At}: {sorted.Length} frames, mean {frameMs.Average():0.000} ms, p99 {p99:0.000} ms, worst {sorted[^1]:0.000} ms");
    }
}
