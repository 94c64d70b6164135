/*
 * Steps a TappingHand through a private World at a fixed frame length and checks how long its
 * stages last and what size, colour and position each leaves behind. The constructor builds the
 * hand with no animation and runs one frame so that it has started. The timing tests then choose
 * an animation, call ResetHandToStart and let UntilStageChanges count frames from one stage to the
 * next. The last test builds a second, inactive hand to show what a reset does before the start.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;
using Stage = Hollowmere.Game.TappingHand.HandAnimationStage;
using Kind = Hollowmere.Game.TappingHand.HandAnimationType;

namespace Hollowmere.Tests.Forge;

/// <summary>The hand's stages and how long each takes.</summary>
public class TappingHandTimingTests
{
    /// <summary>
    /// A stage can overrun by about one frame, 0.0083 s, which stays well inside the one-decimal
    /// comparison of the stage lengths.
    /// </summary>
    const float Dt = 1f / 120f;
    static readonly Vector2 Start = new(200f, -300f);

    readonly World world = new();
    readonly TappingHand hand;
    readonly RectTransform rect;
    readonly Image image;

    public TappingHandTimingTests()
    {
        var go = new GameObject("Tapping Hand");
        rect = go.AddComponent<RectTransform>(r => r.AnchoredPosition = Start);
        image = go.AddComponent<Image>();
        // The animation is chosen by each test afterwards, so the first frame begins no stage
        // cycle the test did not ask for.
        hand = go.AddComponent<TappingHand>(h => h.animationType = Kind.None);
        // The hand must have started before a test resets it, because a reset before that is
        // ignored.
        world.Frame(Dt);
    }

    float Scale => hand.Transform.LocalScale.X;
    /// <summary>
    /// The press is judged by colour alone, as an exact match with the hand's own down colour.
    /// </summary>
    bool Pressed => image.Color == hand.downColor;

    /// <summary>Runs frames until the stage changes and answers the seconds it took.</summary>
    float UntilStageChanges(float limit = 3f)
    {
        var stage = hand.animationStage;
        float t = 0f;
        // The limit ends the loop for a hand that is stuck, and the check after it turns that into
        // a failure instead of a long time being returned.
        while (hand.animationStage == stage && t < limit)
        {
            world.Frame(Dt);
            t += Dt;
        }
        Assert.NotEqual(stage, hand.animationStage);
        return t;
    }

    [Fact]
    public void A_tap_presses_in_0_4_s_and_lets_go_in_another_0_4_s()
    {
        hand.animationType = Kind.Tap;
        hand.ResetHandToStart();
        Assert.Equal(Stage.Shrinking, hand.animationStage);

        Assert.Equal(0.4f, UntilStageChanges(), 1);
        Assert.Equal(Stage.Growing, hand.animationStage);
        Assert.True(Pressed);
        // The scale must land on the limit to five decimals even if the last frame oversteps the
        // 0.4 s.
        Assert.Equal(hand.minSize, Scale, 5);

        Assert.Equal(0.4f, UntilStageChanges(), 1);
        Assert.Equal(Stage.Shrinking, hand.animationStage);
        Assert.False(Pressed);
        Assert.Equal(hand.maxSize, Scale, 5);
        Assert.Equal(Start, rect.AnchoredPosition);
    }

    [Fact]
    public void Hold_and_drag_presses_drags_a_quarter_of_the_width_up_lets_go_and_jumps_back()
    {
        hand.animationType = Kind.HoldAndDrag;
        hand.ResetHandToStart();

        Assert.Equal(0.4f, UntilStageChanges(), 1);
        Assert.Equal(Stage.Moving, hand.animationStage);
        Assert.True(Pressed);
        Assert.Equal(0.25f * Canvas.ReferenceWidth, hand.maxDist, 3);

        // A quarter of the width at 0.2625 widths a second.
        Assert.Equal(0.25f / 0.2625f, UntilStageChanges(), 1);
        Assert.Equal(Stage.Growing, hand.animationStage);
        Assert.False(Pressed);
        Assert.Equal(Start.X, rect.AnchoredPosition.X, 3);
        // The stage ends on the first frame at or past the full distance, so the hand may
        // overshoot by one frame's travel, 0.2625 / 120 of the width, with 1% added for rounding.
        Assert.InRange(rect.AnchoredPosition.Y - Start.Y, hand.maxDist, hand.maxDist + 0.2625f * Canvas.ReferenceWidth * Dt * 1.01f);

        Assert.Equal(0.4f, UntilStageChanges(), 1);
        Assert.Equal(Stage.Shrinking, hand.animationStage);
        // The hand stays at the top while it grows and is back at its start only when the next
        // press begins.
        Assert.Equal(Start, rect.AnchoredPosition);
    }

    [Fact]
    public void Switching_the_animation_keeps_the_stage_and_the_scale()
    {
        hand.animationType = Kind.Tap;
        hand.ResetHandToStart();
        // Twelve frames are 0.1 s, a quarter of the 0.4 s press, so the hand is still shrinking.
        for (int i = 0; i < 12; i++) world.Frame(Dt);
        float scale = Scale;
        hand.animationType = Kind.HoldAndDrag;
        Assert.Equal(Stage.Shrinking, hand.animationStage);
        Assert.Equal(scale, Scale);
        world.Frame(Dt);
        Assert.True(Scale < scale, "the press goes on shrinking");
    }

    [Fact]
    public void A_hand_that_has_not_started_ignores_a_reset_and_starts_released_in_its_scene_place()
    {
        var go = new GameObject("Late Hand");
        // Switched off before the components are added, so the hand cannot start until the test
        // allows it.
        go.SetActive(false);
        var r = go.AddComponent<RectTransform>(x => x.AnchoredPosition = new Vector2(5, 6));
        go.AddComponent<Image>();
        var late = go.AddComponent<TappingHand>(h => h.animationType = Kind.HoldAndDrag);
        late.ResetHandToStart();
        // A reset that took effect would have put this animation into Shrinking, as in the drag
        // test above.
        Assert.Equal(Stage.Moving, late.animationStage);

        go.SetActive(true);
        world.Frame(Dt);
        Assert.Equal(new Vector2(5, 6), late.originalPos);
        // It begins dragging straight away, with the one-unit drag length it starts with.
        Assert.Equal(1f, late.maxDist);
        Assert.True(r.AnchoredPosition.Y > 6f);
    }
}
