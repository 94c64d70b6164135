using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge;

/// <summary>
/// The real scene on the headless host with what a played round showed recorded frame by frame, and the
/// ways a scenario touches it.
/// </summary>
public abstract class RoundScenario : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly GameStageHandler line;
    protected readonly UIHandler ui;
    internal readonly RoundRecord round = new();

    protected RoundScenario()
    {
        host = new HeadlessHost(w => ForgeScene.Build(w));
        line = GameStageHandler.instance!;
        ui = UIHandler.instance!;
        host.AfterFrame += () => round.Record(line, ui);
    }

    public virtual void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    protected void WaitUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(host.RunUntil(done, maxFrames), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");

    /// <summary>Touches where <paramref name="touch"/> says (no touch where it says none) until the condition holds, then lets go.</summary>
    protected void PlayUntil(Func<int, Vector2?> touch, Func<bool> done, int maxFrames, string what)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            if (touch(f) is { } at) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");
        host.Touch.Release();
        host.Step();
    }
}
