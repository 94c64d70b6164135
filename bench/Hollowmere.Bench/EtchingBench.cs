using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game;

namespace Hollowmere.Bench;

/// <summary>
/// Headless frame cost at the etching bench: the stylus dragged over the stencil (brushing every physics
/// step) against the same bench with no touch. Each iteration is one frame; the measurements file gives
/// the 99th percentile, the Max column the worst frame. A pattern close to done is laid afresh between
/// iterations, so every timed frame brushes.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 600, invocationCount: 1)]
[MemoryDiagnoser, MedianColumn, MaxColumn, CsvMeasurementsExporter]
public class EtchingBench
{
    HeadlessHost? host;
    GameStageHandler line = null!;
    int strokeFrame;

    [Params(false, true)]
    public bool Brushing { get; set; }

    [GlobalSetup]
    public void ComeToTheBench()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        host = new HeadlessHost(w => EtchingRehearsal.Build(w));
        line = GameStageHandler.instance!;
        if (!host.RunUntil(() => line.currentPhase == GameStageHandler.Phase.Etching && !CamTransitionController.transitioning, 60 * 5))
            throw new InvalidOperationException("The sword never reached the etching bench.");
        // Wake the stylus and start the stroke.
        for (int f = 0; f < 120 && (Brushing ? EtchingTool.NumberOfActivePixelsDrawn == 0 : f < 10); f++) Step();
        if (Brushing && EtchingTool.NumberOfActivePixelsDrawn == 0) throw new InvalidOperationException("The stroke revealed nothing.");
    }

    [IterationSetup]
    public void KeepEtching()
    {
        if (line.Etching.EtchProgress > 0.8f || line.Etching.etchComplete) line.Etching.SetEtchingPattern(GameStageHandler.currentEtching);
        line.Etching.etchComplete = false;
        line.Etching.etchTimeSinceNearComplete = 0f;
        line.Etching.etchingTool!.SetActive(true);
    }

    void Step()
    {
        host!.Touch.Clear();
        if (Brushing && EtchStroke.TouchAt(line.Etching, strokeFrame++) is { } at) host.Touch.Press(at);
        else host.Touch.Release();
        host.Step();
    }

    [Benchmark(Description = "one headless frame at the etching bench")]
    public void Frame() => Step();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
