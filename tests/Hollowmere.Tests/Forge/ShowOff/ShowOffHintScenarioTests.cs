/*
 * Lets the automatic player bring a round to the show-off, then leaves the screen untouched and
 * checks that the tapping hand appears, is drawn over the sword's panel and stays within the
 * canvas edges.
 */
using Hollowmere.Engine.UI;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.ShowOff;

/// <summary>A played round that stops at the show-off: a player who waits there is shown where to press, inside the window.</summary>
public sealed class ShowOffHintScenarioTests : RoundScenario
{
    [Fact]
    public void A_player_who_waits_at_the_show_off_gets_the_hand_on_the_sword_panel()
    {
        var pilot = new AutoPlayer();
        for (int f = 0; f < 60 * 200 && line.currentPhase != Phase.ShowOff; f++)
        {
            var (down, at) = pilot.NextTouch();
            if (down) host.Touch.Press(at); else host.Touch.Release();
            host.Step();
        }
        Assert.Equal(Phase.ShowOff, line.currentPhase);
        // The pilot's last touch might still be down; a held finger would not be a waiting player.
        host.Touch.Release();
        host.RunFrames(60 * 6);
        Assert.True(ui.FinishedItemShown, "the sword's panel is not up");
        Assert.True(ui.BottomTappingHandShown, $"no hand after 6 s (greyed {UIHandler.GrayedOut}, hands {ui.HandInstances.Count})");
        // Drawn after the panel, which would hide it otherwise.
        var drawn = ui.mainUI!.Transform.Parent!.GameObject.GetComponentsInChildren<Image>().Select(i => i.GameObject).ToList();
        // The list follows the hierarchy, which is taken as the drawing order: a higher index is
        // drawn later and so on top.
        Assert.True(drawn.IndexOf(ui.bottomTappingHand!.GameObject) > drawn.IndexOf(ui.finishedItemStatPanel!), "the hand is drawn under the sword's panel");
        var hand = ui.bottomTappingHand!.GetComponent<RectTransform>()!.Rect;
        // The hand pulses up to maxSize about its middle, so each side gains half the extra width:
        // a width of 100 at 1.2 reaches 10 further.
        float grown = (ui.bottomTappingHand.maxSize - 1f) * hand.Width / 2f;
        Assert.True(hand.Y - grown >= 0 && hand.X - grown >= 0 && hand.XMax + grown <= Canvas.ReferenceWidth, $"the hand at {hand}");
    }
}
