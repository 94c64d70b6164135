/*
 * Plays whole rounds on a headless host and checks that a press still down when mining gives way
 * to heating neither heats the crucible nor pours the metal. `Start` has to run first in a test,
 * because it fills the fields that the helpers read. The round helper takes its touches from an
 * `AutoPlayer`, overrides its releases near the end of mining, takes over the touch once heating
 * begins, and returns what it measured for the theory to judge. A separate test covers the pointer
 * coming back after a release outside the window.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Scene;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Line;

/// <summary>
/// A player who keeps the mouse button down as a station ends: the next station waits for a fresh press,
/// in the first round and every round after it.
/// </summary>
public sealed class HeldPressScenarioTests : IDisposable
{
    HeadlessHost host = null!;
    GameStageHandler line = null!;
    UIHandler ui = null!;

    void Start(int width, int height, float frameTime)
    {
        host = new HeadlessHost(w => ForgeScene.Build(w), new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, FrameTime = frameTime });
        line = GameStageHandler.instance!;
        ui = UIHandler.instance!;
    }

    public void Dispose()
    {
        // The host is still null if a test fails before `Start` has built it; the static state is
        // reset either way.
        host?.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// The message is built after the wait has run, so the phase it names is the one the game was
    /// stuck in.
    /// </summary>
    void WaitUntil(Func<bool> done, int maxFrames, string what) =>
        Assert.True(host.RunUntil(done, maxFrames), $"{what} did not happen within {maxFrames} frames (phase {line.currentPhase})");

    /// <summary>Plays a round with the scripted player, but holds the press it has when mining ends for three seconds.</summary>
    (bool heldIntoHeating, float heat, Phase phase, bool poured) PlayRoundHoldingThroughTheEndOfMining()
    {
        var pilot = new AutoPlayer();
        // If heating is never reached these values are returned unchanged, and `held` being false
        // fails the caller's first assertion, so a heat of 0 that was never measured cannot pass.
        bool held = false, checkedHold = false, poured = false;
        float heat = 0;
        Phase phase = Phase.None;
        Vector2 at = default;
        // The cap counts frames, not seconds: 12,000 frames are 200 s at 1/60 but 600 s at 1/20.
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            // Runs once a round, on the first pass that sees heating. `Input.RawHeld` is read
            // before this pass sends a touch, so it still shows the press that ended mining.
            if (!checkedHold && line.currentPhase == Phase.Heating)
            {
                checkedHold = true;
                held = Input.RawHeld;
                at = Input.Position;
                // Three seconds with the press kept, wandering a little as a hand does.
                for (int i = 0; i < (int)(3f / host.Options.FrameTime); i++)
                {
                    host.Touch.Press(at + new Vector2(MathF.Sin(i * 0.1f) * 6f, 0));
                    host.Step();
                    // Collected on each frame, so a pour is remembered even if the phase has moved
                    // on by the end of the hold.
                    poured |= line.currentPhase == Phase.Pouring;
                }
                // Read before the release, so both values show the effect of the held press alone.
                // The release then gets a frame of its own, which makes the pilot's next press a
                // fresh one.
                heat = line.Heating.heat;
                phase = line.currentPhase;
                host.Touch.Release();
                host.Step();
            }
            var (down, point) = pilot.NextTouch();
            // From the last nugget but one on, the press is not let go: the round's end of mining finds it held.
            var mining = line.Mining;
            // With four nuggets required, the press sticks once three are counted. During camera
            // moves and while the upgrade menu is open the pilot's own releases still go through.
            bool keep = line.currentPhase == Phase.Mining && !CamTransitionController.transitioning && !UIHandler.UpgradeMenuOpen
                && mining.oreNuggets.Count >= mining.oreRequiredToProgress - 1;
            if (down || keep) host.Touch.Press(point); else host.Touch.Release();
            host.Step();
        }
        Assert.True(pilot.Finished, string.Join("\n", pilot.Journal));
        Assert.True(pilot.Failure == null, pilot.Failure + "\n" + string.Join("\n", pilot.Journal));
        host.Touch.Release();
        host.Step();
        return (held, heat, phase, poured);
    }

    [Theory]
    [InlineData(540, 960, 1 / 60f)]
    [InlineData(1080, 1920, 1 / 60f)]
    [InlineData(720, 1280, 1 / 20f)]   // a big window's slow frames
    public void A_press_held_as_mining_ends_does_not_heat_the_crucible_in_any_round(int width, int height, float frameTime)
    {
        Start(width, height, frameTime);
        // The rounds share one host, so whatever a round leaves behind is carried into the next.
        for (int round = 1; round <= 3; round++)
        {
            var (held, heat, phase, poured) = PlayRoundHoldingThroughTheEndOfMining();
            Assert.True(held, $"round {round}: the scripted player was not holding when mining ended");
            Assert.False(poured, $"round {round}: the held press poured the metal");
            Assert.Equal(Phase.Heating, phase);
            Assert.True(heat == 0f, $"round {round}: the held press heated the crucible to {heat}");
            WaitUntil(() => line.currentPhase == Phase.Shop && !CamTransitionController.transitioning, 60 * 10, "the shop");
            ui.HidePopup();
            host.RunFrames(10);
        }
    }

    [Fact]
    public void After_a_release_outside_the_window_the_pickaxe_follows_the_pointer_back_in()
    {
        Start(540, 960, 1 / 60f);
        // This setting is static, so it is put back in `finally` even when an assertion fails.
        bool pointer = Input.PointerVisible;
        Input.PointerVisible = true;
        try
        {
            WaitUntil(() => line.currentPhase == Phase.Mining && !CamTransitionController.transitioning, 60 * 5, "the mine");
            var pickaxe = line.Mining.pickaxe!;
            // The drag runs from x = 270 to x = -60, past the left edge at 0, and the button is
            // let go out there.
            host.Touch.Press(new Vector2(270, 400)).DragTo(new Vector2(-60, 400), 20).Release().Hover(new Vector2(-40, 420));
            host.RunScript();
            host.RunFrames(5);
            var back = new Vector2(300, 450);
            host.Touch.Hover(new Vector2(100, 440)).Hover(back);
            host.RunScript();
            host.RunFrames(2);
            Assert.Equal(back, pickaxe.lastTouchPos);
        }
        finally { Input.PointerVisible = pointer; }
    }
}
