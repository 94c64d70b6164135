using Hollowmere.Game.Core;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Engine.Hosting;
using Xunit.Abstractions;

namespace Hollowmere.Tests.Scene;

/// <summary>A developer scene's scripted player, played on the headless host as the desktop plays it: to its end.</summary>
public sealed class DeveloperScenePilotTests(ITestOutputHelper output)
{
    public static TheoryData<string> Pilots()
    {
        SceneRegistration.Register();
        return new(AutoPilots.Scenes);
    }

    [Theory]
    [MemberData(nameof(Pilots))]
    public void The_scripted_player_finishes(string scene) => Play(scene.Split(':')[0], scene);

    /// <summary>A returning player is met by the away-earnings popup first; the scripted player takes the claim and plays on.</summary>
    [Fact]
    public void The_game_s_scripted_player_plays_a_round_for_a_returning_player() => Play(ReturningPlayerScene.SceneName, "game");

    void Play(string scene, string pilotName)
    {
        SceneRegistration.Register();
        Assert.True(SceneCatalog.TryGet(scene, out var build));
        using var host = new HeadlessHost(build);
        Assert.True(AutoPilots.TryCreate(pilotName, host.World, out var pilot));
        while (!pilot.Finished)
        {
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at);
            else host.Touch.Hover(at);
            host.Step();
            pilot.TakeShotRequest();
        }
        foreach (var line in pilot.Journal) output.WriteLine(line);
        Assert.Null(pilot.Failure);
        ProcessState.Reset();
    }
}
