/*
 * Exercises the shining phase on a headless host and checks how sword travel under a held touch
 * turns into progress, polish and the hand-over to cutting. The rig field is built already at the
 * wheel, so every test starts in the shining phase, and Dispose releases it. Tests place a touch
 * by screen fractions, step the host one frame at a time and then read the sword's position and
 * the station's state. A touch takes effect only when the host steps, so each press or hover comes
 * before its step.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Phase = Hollowmere.Game.GameStageHandler.Phase;

using Hollowmere.Tests.Forge.ShowOff;
namespace Hollowmere.Tests.Forge.Shining;

public class ShiningTests : IDisposable
{
    readonly LineEndRig rig = new LineEndRig().BeginShining();

    public void Dispose() => rig.Dispose();

    GameStageHandler Line => rig.Line;
    Vector3 SwordPos => rig.Sword.Transform.Position;

    /// <summary>
    /// Fractions are not clamped, so fy = 1.5 gives a point half a screen height outside the
    /// screen; the wheel-limit test depends on that.
    /// </summary>
    Vector2 At(float fx, float fy) => new(Screen.Width * fx, Screen.Height * fy);

    [Fact]
    public void Arrival_sets_up_the_wheel_from_nothing()
    {
        Assert.Equal(Phase.Shining, Line.currentPhase);
        Assert.Equal(0f, Line.Shining.shineProgress);
        Assert.Equal(1.3f, Line.Shining.shineSpeed, 4);
        Assert.True(Line.Shining.showShineTutorial);
        Assert.True(Line.Shining.shineSparkSystem!.GameObject.ActiveSelf);
        Assert.Equal(1f, Line.sun!.Intensity);
    }

    [Fact]
    public void Shine_grows_with_the_distance_travelled_under_a_held_touch_only()
    {
        // Moving the sword without holding adds nothing.
        for (int f = 0; f < 30; f++)
        {
            // The hover height runs from 0.3 up to 0.66 of the screen and jumps back every ten
            // frames, so there is movement that could be counted by mistake.
            rig.Host.Touch.Hover(At(0.5f, 0.3f + 0.4f * (f % 10) / 10f));
            rig.Host.Step();
        }
        Assert.Equal(0f, Line.Shining.shineProgress);

        // The first held frame counts everything moved since the last held frame.
        float expected = 0f;
        Vector3 last = Line.Shining.lastHit;
        for (int f = 0; f < 40; f++)
        {
            rig.Host.Touch.Press(At(0.5f, 0.35f + 0.3f * MathF.Abs(MathF.Sin(f * 0.2f))));
            rig.Host.Step();
            float travel = Vector3.Distance(last, SwordPos);
            // Repeats the station's rule independently: travel of 0.2 at speed 1.3 adds 0.26,
            // while a near-zero step or one at the jump limit or beyond adds nothing.
            if (travel > 0.0001f && travel < ShiningStation.ShineJumpLimit) expected += travel * Line.Shining.shineSpeed;
            last = SwordPos;
        }
        Assert.True(expected > 0.5f, $"the sword hardly moved ({expected})");
        Assert.Equal(expected, Line.Shining.shineProgress, 3);
        Assert.True(Line.Shining.shineSparkSystem!.IsPlaying);

        rig.Host.Touch.Release();
        rig.Host.Step();
        Assert.False(Line.Shining.shineSparkSystem.IsEmitting);
    }

    [Theory]
    [InlineData(19.5f, true)]
    [InlineData(20f, false)]
    [InlineData(35f, false)]
    public void A_held_frame_that_jumps_twenty_units_or_more_counts_nothing(float jump, bool counts)
    {
        rig.Host.Touch.Press(At(0.5f, 0.5f));
        rig.Host.Step();
        float before = Line.Shining.shineProgress;
        // Shifting the remembered point instead of the finger makes an exact jump while the touch
        // stays held. With 19.5 units at speed 1.3 the gain is about 25.35; at 20 the frame is
        // dropped whole.
        Line.Shining.lastHit = SwordPos + new Vector3(0f, jump, 0f);
        rig.Host.Step();
        float gained = Line.Shining.shineProgress - before;
        if (counts) Assert.True(gained >= jump * Line.Shining.shineSpeed * 0.99f, $"gained {gained}");
        else Assert.Equal(0f, gained);
    }

    [Fact]
    public void The_sword_never_passes_the_wheel_however_far_the_finger_goes()
    {
        float limit = Line.Shining.grindWheel!.Transform.Position.Z + Line.Shining.shineSwordZOffset;
        float deepest = float.MinValue, nearest = float.MaxValue;
        for (int f = 0; f < 120; f++)
        {
            // The first 60 frames push beyond the screen's height and the last 60 pull down to a
            // fifth of it, so both extremes of the sword's z are recorded.
            rig.Host.Touch.Press(At(0.5f, f < 60 ? 1.5f : 0.2f));
            rig.Host.Step();
            deepest = MathF.Max(deepest, SwordPos.Z);
            nearest = MathF.Min(nearest, SwordPos.Z);
        }
        Assert.True(deepest <= limit + 1e-4f, $"the sword reached z {deepest}, past the wheel at {limit}");
        Assert.True(deepest > limit - 0.05f, $"the top of the screen should bring the blade to the stone ({deepest} vs {limit})");
        Assert.True(limit - nearest > 1f, $"the lower screen should pull the sword back from the stone ({nearest})");
    }

    [Fact]
    public void Thirty_shine_polishes_the_blade_and_moves_on_to_the_mat()
    {
        var blade = rig.Sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!;
        int frames = 0;
        for (; frames < 60 * 30 && Line.currentPhase == Phase.Shining; frames++)
        {
            rig.Host.Touch.Press(At(0.5f, 0.35f + 0.35f * MathF.Abs(MathF.Sin(frames * 0.12f))));
            rig.Host.Step();
            // The step may itself end the phase, so the formula is checked only while shining
            // lasts. Progress 15 gives 15 / 30 × 0.7 = 0.35 smoothness.
            if (Line.currentPhase == Phase.Shining)
                Assert.Equal(Math.Min(Line.Shining.shineProgress / 30f * 0.7f, 1f), blade.GetFloat("_Smoothness"), 4);
        }
        Assert.Equal(Phase.ShineToCut, Line.currentPhase);
        Assert.True(Line.Shining.shineProgress >= Line.Shining.shineMax);
        Assert.Equal(0.7f, blade.GetFloat("_Smoothness"), 2);
        Assert.Equal(0.5f, blade.GetFloat("_Metallic"), 2);
        Assert.False(Line.Shining.shineSparkSystem!.GameObject.ActiveSelf);
        Assert.True(CamTransitionController.transitioning);
        Assert.True(frames < 60 * 20, $"shining took {frames / 60f:0.0} s of dragging");
    }
}
