/*
 * Plays the opening round on the headless host, frame by frame, and compares what it showed and
 * logged with fixed lists. Record runs after each frame and appends to the three lists only when a
 * value changes, so a test can compare whole sequences at the end. HoldUntil, MineUntil and
 * WaitUntil advance the game until a condition holds or a frame budget runs out. One test scripts
 * every station itself; the other hands the touches to AutoPlayer and checks that it gets through.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Forge.Scenario;

/// <summary>
/// A new player's first round on the real scene, played with scripted touches from the home screen
/// to the grinding wheel.
/// </summary>
public class FirstRoundScenarioTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameStageHandler line;
    readonly UIHandler ui;
    readonly List<Phase> phases = new();
    /// <summary>
    /// Holds changes of the caption only, each with the phase in which it first appeared. An empty
    /// string stands for a hidden bar.
    /// </summary>
    readonly List<(Phase phase, string progress)> progress = new();
    readonly List<string> roundTexts = new();

    public FirstRoundScenarioTests()
    {
        // The scene must be built first, because line and ui are taken from static instances that
        // exist only after that. Record reads both, so it is subscribed last.
        host = new HeadlessHost(w => ForgeScene.Build(w));
        line = GameStageHandler.instance!;
        ui = UIHandler.instance!;
        host.AfterFrame += Record;
    }

    /// <summary>
    /// The game is reached through static instances, which outlive the host. Without the reset the
    /// next test would start with this round's state.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    void Record()
    {
        var phase = line.currentPhase;
        if (phases.Count == 0 || phases[^1] != phase) phases.Add(phase);
        string shown = ui.progressShown ? ui.progressCaption : "";
        // Only the caption is compared, not the phase: if a later phase still shows "33%", no
        // second entry is added for it.
        if (progress.Count == 0 || progress[^1].progress != shown) progress.Add((phase, shown));
        // Empty texts are skipped, so a text that vanishes and returns with no other in between
        // counts once.
        if (ui.roundEndText.Length > 0 && (roundTexts.Count == 0 || roundTexts[^1] != ui.roundEndText)) roundTexts.Add(ui.roundEndText);
    }

    Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.45f);

    /// <summary>Holds the touch (following <paramref name="where"/>) until the condition holds, then lets go.</summary>
    void HoldUntil(Func<int, Vector2?> where, Func<bool> done, int maxFrames, string what)
    {
        // The condition is tested before each press, so one that already holds costs no touched
        // frame. It is tested once more after the loop, which lets it come true on the last
        // allowed frame.
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            // With no point given the finger stays down at the centre; MineUntil lifts it instead.
            host.Touch.Press(where(f) ?? Centre);
            host.Step();
        }
        Assert.True(done(), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");
        // One frame with the finger up lets the game see the release before the next station is
        // played.
        host.Touch.Release();
        host.Step();
    }

    /// <summary>Holds and drags over the landed rocks (and lets go while none has landed) until done.</summary>
    void MineUntil(Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            // The frame number is passed along so that the touch point can move as the drag goes
            // on.
            if (AutoPlayer.RockTouchPoint(line, line.pickaxe!, f) is { } at) host.Touch.Press(at);
            else host.Touch.Release();
            host.Step();
        }
        Assert.True(done(), $"mining four nuggets did not happen within {maxFrames} frames");
        host.Touch.Release();
        host.Step();
    }

    /// <summary>
    /// Leaves the touch as it is. The phase in the message is read after the run, since arguments
    /// are evaluated in order, so it names where the round got stuck.
    /// </summary>
    void WaitUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(host.RunUntil(done, maxFrames), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");

    [Fact]
    public void A_first_round_plays_from_the_home_screen_to_the_grinding_wheel()
    {
        // A new game leaves the home screen by itself and starts mining.
        Assert.True(ui.homeScreenUI!.ActiveSelf);
        host.RunFrames(2);
        Assert.False(ui.homeScreenUI.ActiveSelf);
        Assert.True(Master.Tutorial && Master.SuspendSave);
        Assert.Equal(Phase.Mining, line.currentPhase);
        // Mining needs the camera at rest, the pickaxe switched on and a rock in the list. The
        // frame counts in this test are upper limits, not fixed waits.
        WaitUntil(() => !CamTransitionController.transitioning && line.pickaxe!.IsActiveAndEnabled && line.currentRocks.Count > 0, 240, "the first rock");

        // Hold and drag over the rocks until the crucible holds four nuggets.
        MineUntil(() => line.currentPhase != Phase.Mining, 60 * 60);
        Assert.Equal(Phase.Heating, line.currentPhase);
        var item = line.currentItem!;
        Assert.Equal(4, item.materials.Count);
        Assert.All(item.materials, m => Assert.Contains(m, MaterialDatabase.CurrentLevelDropTable));
        Assert.Equal("Sword", item.name);

        // Hold to heat, hold to pour.
        WaitUntil(() => !CamTransitionController.transitioning, 60, "the move to the crucible");
        // The null point makes HoldUntil press the centre; heating and pouring ask for a held
        // touch, not for a place.
        HoldUntil(_ => null, () => line.currentPhase != Phase.Heating, 60 * 5, "melting the ore");
        Assert.Equal(1f, line.heat);
        Assert.Empty(line.oreNuggets);
        // Stops when the pot is empty, with the phase still Pouring. The last drops, the lift and
        // the camera move then run without touch in the wait that follows.
        HoldUntil(_ => null, () => line.pourProgress >= 1f, 60 * 15, "pouring the metal");
        WaitUntil(() => line.currentPhase == Phase.Hammering && !CamTransitionController.transitioning, 60 * 5, "the cast reaching the anvil");

        // Hold and drag along the blade until it is straight.
        var hammerItem = line.hammerItem!.GetComponent<HammerItem>()!;
        HoldUntil(f => AutoPlayer.BladeTouchPoint(line, line.hammer!, f), () => line.buildSuccess, 60 * 40, "straightening the blade");
        var blade = line.hammerItem.GetActiveBlade()!.GetComponent<Hollowmere.Engine.Rendering.MeshRenderer>()!.Material!;
        Assert.Equal(0f, blade.GetFloat(ShaderProperties.Heat));
        Assert.True(hammerItem.maxGrayDisplacement > 0f);
        WaitUntil(() => line.currentPhase == Phase.Etching && !CamTransitionController.transitioning, 60 * 4, "the move to etching");
        // A phase set by a camera move's continuation is seen by the next frame's dispatch.
        host.RunFrames(2);
        // Rounded to three decimals, so the item must lie less than 0.0005 from its place.
        Assert.Equal(0f, Vector3.Distance(line.hammerItem.Transform.Position, line.etchItemPos!.Position), 3);

        // Drag the stylus over the stencil until the pattern is etched and the paper has come off.
        Assert.Equal(0, Services.Prefs.GetInt(GameStageHandler.DidEtchKey, 0));
        HoldUntil(f => EtchStroke.TouchAt(line, f), () => line.etchComplete, 60 * 30, "etching the pattern");
        WaitUntil(() => line.currentPhase == Phase.Shining, 60 * 5, "the move to the grinding wheel");
        host.RunFrames(2);
        Assert.Equal(1, Services.Prefs.GetInt(GameStageHandler.DidEtchKey, 0));
        Assert.Equal(0f, Vector3.Distance(line.hammerItem.Transform.Position, line.shineItemPos!.Position), 3);

        // Only the leading None frames of the home screen are dropped; a None later in the round
        // would fail the comparison.
        Assert.Equal(new[] { Phase.Mining, Phase.Heating, Phase.Pouring, Phase.TableToAnvil, Phase.Hammering, Phase.HammerToEtch, Phase.Etching, Phase.EtchToShine, Phase.Shining },
            phases.SkipWhile(p => p == Phase.None).ToArray());
        // The bar counts finished stations in sixths: 1/6 rounds to 17%, 2/6 to 33% and 5/6 to
        // 83%. The camera moves between stations add no caption of their own.
        Assert.Equal(new (Phase, string)[]
        {
            (Phase.Mining, "0%"), (Phase.Heating, "17%"), (Phase.Pouring, "33%"), (Phase.Hammering, "50%"), (Phase.Etching, "67%"), (Phase.Shining, "83%"),
        }, progress.Where(p => p.progress != "").ToArray());
        // The two prompts filtered out below may appear any number of times without changing the
        // result.
        Assert.Equal(new[]
        {
            "Hold & Drag to break rocks!", "Tap & Hold to keep heating!", "Tap & Hold to keep pouring!", "Good Job!",
            "Hold & Drag over hot parts to straighten and cool the sword!", GameStageHandler.EtchTutorialText,
        }, roundTexts.Where(t => t != "Tap & Hold to heat the metal!" && t != "Tap & Hold to pour!").ToArray());

        var stages = SocialEventsHandler.LoggedEvents
            .Where(e => e.eventName is "Stage Started" or "Stage Complete")
            .Select(e => $"{e.eventName} {e.parameters["Name"]}").ToArray();
        Assert.Equal(new[]
        {
            "Stage Started Mine", "Stage Complete Mine", "Stage Started Melt", "Stage Complete Melt",
            "Stage Started Pour", "Stage Complete Pour", "Stage Started Form", "Stage Complete Form", "Stage Started Etch",
        }, stages);

        // The same events reached the analytics log, in order, one JSON object a line, with the
        // game-analytics progression beside each stage change.
        var log = AnalyticsLog.ReadAll(host.DataFolder)
            .Select(l => (channel: l.GetProperty("channel").GetString(), name: l.GetProperty("name").GetString(), p: l.GetProperty("parameters")))
            .ToList();
        Assert.Equal(stages, log.Where(l => l.channel == "social" && l.name!.StartsWith("Stage"))
            .Select(l => $"{l.name} {l.p.GetProperty("Name").GetString()}"));
        // The second part of the colon-separated name says start or complete. This channel begins
        // with "complete Mine", without a start for mining, unlike the social events.
        Assert.Equal(new[]
        {
            "complete Mine", "start Melt", "complete Melt", "start Pour", "complete Pour", "start Form", "complete Form", "start Etch",
        }, log.Where(l => l.channel == "game-analytics" && l.name!.StartsWith("progression"))
            .Select(l => $"{l.name!.Split(':')[1]} {l.p.GetProperty("progression2").GetString()}"));
        Assert.Equal(("publisher", "level:start"), log.Where(l => l.channel == "publisher").Select(l => (l.channel, l.name)).Last());
    }

    [Fact]
    public void The_scripted_player_reaches_the_grinding_wheel_and_pictures_every_station()
    {
        var pilot = new AutoPlayer();
        // One touch decision goes with each step, up to 90 seconds at 60 frames each.
        for (int f = 0; f < 60 * 90 && !pilot.Finished; f++)
        {
            var (held, at) = pilot.NextTouch();
            if (held) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
            // The returned request is ignored, as the names of the shots are read from pilot.Shots
            // at the end.
            pilot.TakeShotRequest();
        }
        Assert.True(pilot.Finished, string.Join("\n", pilot.Journal));
        // Checked apart from Finished, so a pilot that stops with a failure noted does not pass.
        Assert.Null(pilot.Failure);
        Assert.Equal(new[] { "home", "rocks", "crucible", "pouring", "hammering", "etching", "paper peeling" }, pilot.Shots.ToArray());
    }
}
