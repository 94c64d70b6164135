/*
 * Plays a whole round with the automatic player, but lets go once at the anvil and waits for the
 * tapping hand to appear. The hand's fingertip is then compared with the hottest bent point, both
 * in canvas units, and the player carries on to the end of the round. The checks after the loop
 * also fail if the anvil was never reached.
 */
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Forge;
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Hammering;

/// <summary>A player who stops at the anvil is shown where the work is left: the hottest row still bent.</summary>
public sealed class HammerHintScenarioTests : RoundScenario
{
    [Fact]
    public void The_idle_hand_at_the_anvil_points_at_the_most_bent_row()
    {
        var pilot = new AutoPlayer();
        bool waited = false;
        Vector2 fingertip = default, hot = default;
        // At 60 frames a second this allows 200 seconds of play, so a stuck round ends in a failed
        // check and not a hang.
        for (int f = 0; f < 60 * 200 && !pilot.Finished; f++)
        {
            if (!waited && line.currentPhase == Phase.Hammering && !CamTransitionController.transitioning && line.upgradedThisPhase)
            {
                waited = true;
                host.Touch.Release();
                Assert.True(host.RunUntil(() => ui.TappingHandShown, 60 * 6), "no hand showed at the anvil");
                host.RunFrames(1);
                var p = Camera.Main!.WorldToScreenPoint(line.Hammering.HottestBentPoint()!.Value);
                // The projection gives pixels while the hand's rectangle is in canvas units, so
                // the pixels are divided by the canvas scale.
                hot = new Vector2(p.X, p.Y) / Canvas.ScaleFor(Screen.Width);
                var hand = ui.tappingHand!.GetComponent<RectTransform>()!.Rect;
                // The fingertip is taken 8% of the hand's height below its top edge: 8 units down
                // on a hand 100 high.
                fingertip = new Vector2(hand.Center.X, hand.YMax - hand.Height * 0.08f);
            }
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.True(waited, "the round never reached the anvil");
        Assert.True(Vector2.Distance(fingertip, hot) < 60f, $"the hand points at {fingertip}, the hottest bent row is at {hot}");
    }
}
