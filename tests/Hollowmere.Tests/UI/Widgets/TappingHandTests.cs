/*
 * Runs the tapping hand in a bare world, without the game, by stepping frames of a sixtieth of a
 * second and reading its stage, scale and position. The first frame starts the component, and only
 * then does ResetHandToStart take effect, so the animation tests step once, reset, and count from
 * there.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;
using static Hollowmere.Game.TappingHand;

namespace Hollowmere.Tests.UI.Widgets;

public sealed class TappingHandTests
{
    const float Frame = 1f / 60f;
    readonly World world = new();

    /// <summary>
    /// The position (10, 20) is the rest place that the tests compare with: a drag keeps X at 10
    /// and returns Y to 20.
    /// </summary>
    TappingHand MakeHand(HandAnimationType type)
    {
        var canvas = new GameObject("Canvas", null, world).AddComponent<Canvas>();
        var go = new GameObject("Hand", canvas.Transform, world);
        go.AddComponent<RectTransform>(rt => rt.AnchoredPosition = new Vector2(10, 20));
        go.AddComponent<Image>(i => i.Sprite = Sprites.Hand);
        return go.AddComponent<TappingHand>(h => h.animationType = type);
    }

    [Fact]
    public void A_tap_presses_and_releases_every_four_fifths_of_a_second()
    {
        var hand = MakeHand(HandAnimationType.Tap);
        world.Frame(Frame);
        hand.ResetHandToStart();
        int presses = 0;
        var last = hand.animationStage;
        for (int i = 0; i < 96; i++)
        {
            world.Frame(Frame);
            // A press is counted where shrinking turns into growing, so a stage that lasts several
            // frames counts once.
            if (hand.animationStage == HandAnimationStage.Growing && last == HandAnimationStage.Shrinking) presses++;
            last = hand.animationStage;
            Assert.InRange(hand.Transform.LocalScale.X, hand.minSize, hand.maxSize);
        }
        // 1.6 s: two full taps.
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Hold_and_drag_presses_drags_a_quarter_of_the_width_up_and_jumps_back()
    {
        var hand = MakeHand(HandAnimationType.HoldAndDrag);
        world.Frame(Frame);
        hand.ResetHandToStart();
        var rt = hand.rt!;
        float top = 0f;
        bool jumpedBack = false;
        for (int i = 0; i < 120; i++)
        {
            world.Frame(Frame);
            top = MathF.Max(top, rt.AnchoredPosition.Y);
            // Y is also 20 before the drag begins; asking for a top above 100 first means only a
            // return counts.
            if (top > 100 && rt.AnchoredPosition.Y == 20f) jumpedBack = true;
            Assert.Equal(10f, rt.AnchoredPosition.X);
        }
        Assert.Equal(0.25f * Canvas.ReferenceWidth, hand.maxDist);
        // Movement goes in whole frames, so the hand may pass the limit by part of a step; 6 units
        // are allowed.
        Assert.InRange(top - 20f, hand.maxDist, hand.maxDist + 6f);
        Assert.True(jumpedBack);
    }

    [Fact]
    public void A_hand_that_has_not_started_ignores_the_reset()
    {
        var hand = MakeHand(HandAnimationType.Tap);
        hand.ResetHandToStart();
        Assert.Equal(HandAnimationStage.Moving, hand.animationStage);
        Assert.False(hand.HasStarted);
        world.Frame(Frame);
        Assert.True(hand.HasStarted);
        Assert.Equal(new Vector2(10, 20), hand.originalPos);
    }
}
