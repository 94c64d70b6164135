using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Core;

namespace Hollowmere.Bench;

/// <summary>
/// Headless frame cost of each station at its busiest: mining with three rocks and flying fragments,
/// pouring with the stream running, hammering with strikes landing. Every iteration plays a fresh
/// round with the scripted player up to that moment, then times 30 frames of it.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
[MemoryDiagnoser, MedianColumn]
public class ForgeStationsBench
{
    const int Frames = 30;
    HeadlessHost? host;
    AutoPlayer pilot = null!;

    public enum Moment { MiningThreeRocks, Pouring, Hammering }

    [ParamsAllValues]
    public Moment At { get; set; }

    [IterationSetup]
    public void PlayUpToTheMoment()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        host?.Dispose();
        host = new HeadlessHost(w => ForgeScene.Build(w));
        pilot = new AutoPlayer();
        var line = GameStageHandler.instance!;
        if (At == Moment.MiningThreeRocks)
        {
            // Let three rocks land before the first swing, then swing until the first fragments fly:
            // the timed frames have three rocks (or two and a spawning one) and a burst of pieces.
            for (int f = 0; f < 60 * 10 && line.Mining.currentRocks.Count < 3; f++) { host.Touch.Release(); host.Step(); }
            for (int f = 0; f < 120 && host.World.FindObjectsOfType<Fader>().Count == 0; f++) Step();
        }
        Func<bool> reached = At switch
        {
            Moment.MiningThreeRocks => () => line.currentPhase == GameStageHandler.Phase.Mining && host.World.FindObjectsOfType<Fader>().Count > 0,
            Moment.Pouring => () => line.currentPhase == GameStageHandler.Phase.Pouring && line.Pouring.pourProgress >= 0.25f,
            _ => () => line.currentPhase == GameStageHandler.Phase.Hammering && line.Hammering.hammer!.StrikesLanded >= 2,
        };
        for (int f = 0; f < 60 * 90 && !reached(); f++) Step();
        if (!reached()) throw new InvalidOperationException($"The round never reached {At}.");
    }

    void Step()
    {
        var (held, at) = pilot.NextTouch();
        if (held) host!.Touch.Press(at); else host!.Touch.Release();
        host.Step();
    }

    // Every timed frame on its own, for the spread the iteration means hide: the 99th percentile and the worst.
    readonly List<double> frameMicroseconds = new();

    [Benchmark(OperationsPerInvoke = Frames, Description = "one headless frame")]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Step();
            frameMicroseconds.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (frameMicroseconds.Count == 0) return;
        var sorted = frameMicroseconds.OrderBy(x => x).ToArray();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
        Console.WriteLine($"// frames {At}: {sorted.Length} timed, mean {sorted.Average():0} us, median {sorted[sorted.Length / 2]:0} us, " +
                          $"p99 {p99:0} us, worst {sorted[^1]:0} us (warm-up included)");
    }
}
