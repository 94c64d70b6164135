using BenchmarkDotNet.Attributes;
using Hollowmere.Engine.Hosting;

namespace Hollowmere.Bench;

/// <summary>Headless frame cost of the engine test scene: physics pile, particles, live texture, canvas.</summary>
[MemoryDiagnoser]
public class EngineSceneBench
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Environment.SetEnvironmentVariable("HOLLOWMERE_QUIET", "1");
        host = new HeadlessHost(EngineTestScene.Build);
        host.RunFrames(120); // past start-up, the pile awake and the particles running
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "engine test scene: one headless frame")]
    public void Frame() => host.Step();
}
