/*
 * Drives a heated crucible through the pouring phase with scripted holds and releases, and checks
 * how tilt, spill, stream, cast level and phase follow one another. Each test builds a
 * CrucibleFixture and calls HeatThrough before it touches the pour. Hold and Release then run
 * frames, after which the assertions read the line, the particle stream and the static
 * FluidSurface. Where the order of events matters, Record stores a PourFrame after every frame so
 * that a whole pour can be searched afterwards.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Heating;
using Hollowmere.Game.Forge.Pouring;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge.Heating;
using Xunit;

namespace Hollowmere.Tests.Forge.Pouring;

public class PouringTests
{
    const int Second = CrucibleFixture.FramesPerSecond;

    /// <summary>
    /// Angles read back in the range below 360, so a small tip away from upright shows as a value
    /// just under 360 and not as a negative one.
    /// </summary>
    static float TiltX(CrucibleFixture f) => f.Crucible.LocalEulerAngles.X;

    [Fact]
    public void Tipping_the_crucible_before_the_metal_reaches_the_lip_pours_nothing()
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        // A fifth of a second is long enough to tip the pot visibly, but too short for the metal
        // to reach the lip.
        f.Hold(Second / 5);

        // The upper bound of 359.99 proves that the pot has moved at all; the lower one keeps the
        // tip to 20 degrees or less.
        Assert.InRange(TiltX(f), 340f, 359.99f);
        Assert.False(FluidSurface.Overflowing);
        Assert.Equal(0f, f.Line.Pouring.pourProgress);
        Assert.False(f.Stream.IsPlaying);
        Assert.Equal(f.Line.Pouring.minCastLiquidLevel, f.Line.Pouring.castLiquidObject!.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The fast rate is 45 degrees a second and the slow one 1. The rows at 272.5 and 272 pin the
    /// change between them to that half degree.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]     // upright: a creep that wraps below 360
    [InlineData(330f, 45f)]
    [InlineData(272.5f, 45f)]
    [InlineData(272f, 1f)]   // tipped 88 degrees: only a creep from here
    [InlineData(271f, 1f)]
    public void The_crucible_tips_fast_until_it_is_almost_on_its_side(float startX, float degreesPerSecond)
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        f.Crucible.LocalEulerAngles = new Vector3(startX, 0f, 0f);
        f.Hold(1);
        // The signed shortest difference copes with the wrap at 360. From 0 to 359.98 it is -0.02,
        // negated to 0.02, where plain subtraction would give nearly a full turn.
        float turned = -Euler.DeltaAngle(startX, TiltX(f));
        Assert.Equal(degreesPerSecond / Second, turned, 3);
    }

    /// <summary>One frame of the pour, as the tests below read it.</summary>
    record struct PourFrame(float progress, float castY, bool overflowing, Vector3 spill, Vector3 streamAt, int particles,
        bool poolShown, GameStageHandler.Phase phase);

    /// <summary>
    /// Only subscribes and hands back a list that is still empty; it fills as the test runs frames.
    /// Call it after HeatThrough, or the heating frames land in the list too and upset the indexes.
    /// Each entry copies its values, because FluidSurface holds just the current frame's.
    /// </summary>
    static List<PourFrame> Record(CrucibleFixture f)
    {
        var frames = new List<PourFrame>();
        f.Host.AfterFrame += () => frames.Add(new PourFrame(f.Line.Pouring.pourProgress, f.Line.Pouring.castLiquidObject!.Transform.LocalPosition.Y,
            FluidSurface.Overflowing, FluidSurface.OverflowPoint, f.Line.Pouring.moltenMetalStream!.Transform.Position, f.Stream.ParticleCount,
            f.Pool.ActiveSelf, f.Line.currentPhase));
        return frames;
    }

    [Fact]
    public void A_held_pour_spills_over_the_spout_fills_the_mould_in_its_second_half_and_ends_when_the_stream_has_died()
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        var frames = Record(f);
        Assert.True(f.HoldUntil(() => f.Line.currentPhase != GameStageHandler.Phase.Pouring, 10 * Second));
        var line = f.Line;

        int firstSpill = frames.FindIndex(p => p.overflowing);
        // Greater than zero rejects both -1, when no frame spilled, and 0, when the very first
        // recorded frame already did.
        Assert.True(firstSpill > 0, "the metal never reached the lip");
        Assert.All(frames.Take(firstSpill), p => Assert.Equal(0f, p.progress));
        // Stops at the first full frame, since what follows it is checked separately below. Frames
        // in between that don't overflow are skipped, because their spill point says nothing.
        for (int i = firstSpill; i < frames.Count && frames[i].progress < 1f; i++)
        {
            // The allowed spill is a narrow wedge around the spout's direction: at Z = -0.5, X
            // must stay within 0.1 of the centre line. The stream is expected at X = 0 even so, as
            // it takes only the Z of the spill.
            var p = frames[i];
            if (!p.overflowing) continue;
            // Over the spout, towards the mould.
            Assert.True(p.spill.Z < -0.4f && MathF.Abs(p.spill.X) < 0.2f * -p.spill.Z, $"spill at {p.spill}");
            Assert.Equal(0f, p.spill.Y);
            // The pour reads the spill the pool found on the frame before.
            if (i + 1 < frames.Count)
                Assert.True(Vector3.Distance(new Vector3(0f, 0f, p.spill.Z), frames[i + 1].streamAt) < 1e-5f, $"stream at {frames[i + 1].streamAt}");
        }

        // The mould stays exactly at its lowest level until progress passes pourOffset, so the
        // frames before the first spill are covered here as well.
        foreach (var p in frames.Where(p => p.progress <= line.Pouring.pourOffset)) Assert.Equal(line.Pouring.minCastLiquidLevel, p.castY);
        var half = frames.Where(p => p.progress > line.Pouring.pourOffset && p.progress < 1f).ToList();
        // Without this the range check below would pass on an empty list, for example if progress
        // jumped straight past the second half.
        Assert.NotEmpty(half);
        Assert.All(half, p => Assert.InRange(p.castY, line.Pouring.minCastLiquidLevel, line.Pouring.maxCastLiquidLevel));
        // The level may pause from one frame to the next but must not sink.
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i].castY >= frames[i - 1].castY);

        int full = frames.FindIndex(p => p.progress >= 1f);
        Assert.Equal(line.Pouring.maxCastLiquidLevel, frames[full].castY, 5);
        // The pool is hidden on the very frame that progress reaches 1, while particles are still
        // in the air.
        Assert.False(frames[full].poolShown);
        Assert.True(frames[full].particles > 0);
        // The last drops still fall after the pot is empty: the cast waits for them.
        int lifted = frames.FindIndex(p => p.phase == GameStageHandler.Phase.TableToAnvil);
        Assert.True(lifted > full + 1, $"lifted at frame {lifted}, full at {full}");
        // The frame that fills the cast is left out of this check; from the next one on there must
        // be no overflow.
        Assert.All(frames.Skip(full + 1), p => Assert.False(p.overflowing));
        Assert.Equal(0, frames[lifted].particles);
        Assert.All(frames.Take(lifted), p => Assert.Equal(GameStageHandler.Phase.Pouring, p.phase));
    }

    [Fact]
    public void Lifting_the_cast_out_moves_the_camera_to_the_anvil_and_readies_the_sword()
    {
        using var f = new CrucibleFixture();
        // A value other than zero, so that the item's etching further down can't match by being
        // left at its default.
        GameStageHandler.currentEtching = 2;
        f.HeatThrough();
        Assert.True(f.HoldUntil(() => f.Line.currentPhase == GameStageHandler.Phase.TableToAnvil, 10 * Second));
        var line = f.Line;

        Assert.False(line.Pouring.castLiquidObject!.ActiveSelf);
        // These checks run on the frame the phase changes, so they see the camera move already set
        // up and under way, before any further frame.
        Assert.True(CamTransitionController.transitioning);
        Assert.Same(f.Ctx.CameraMoves.hammerPos, f.Ctx.CameraMoves.currentTransition.end);
        Assert.Equal(0.75f, f.Ctx.CameraMoves.curTransitionTime);
        Assert.Equal(2, line.currentItem!.etching);
        Assert.Equal(GameStageHandler.currentBlade, line.currentItem.blade);
        // The anvil and the hammer item are checked only when the line has them; a null passes
        // silently.
        if (line.Hammering.anvil != null) Assert.True(line.Hammering.anvil.ActiveSelf);
        if (line.hammerItem != null) Assert.True(line.hammerItem.GameObject.ActiveSelf);

        // One second without touch is enough for the camera to arrive. The stations are swapped by
        // then: crucible and table away, hammer on.
        f.Release(Second);
        Assert.Equal(GameStageHandler.Phase.Hammering, line.currentPhase);
        Assert.False(line.Heating.crucible!.ActiveSelf);
        Assert.Equal(Quaternion.Identity, line.Heating.crucible.Transform.LocalRotation);
        Assert.False(line.Pouring.castingTable!.ActiveSelf);
        Assert.True(line.Hammering.hammer!.Enabled);
        // The log also holds the stages logged before the pour, so only the newest two stage
        // events are compared.
        var stages = SocialEventsHandler.LoggedEvents.Where(e => e.eventName.StartsWith("Stage")).TakeLast(2)
            .Select(e => $"{e.eventName} {e.parameters["Name"]}").ToArray();
        Assert.Equal(new[] { "Stage Complete Pour", "Stage Started Form" }, stages);
    }

    [Fact]
    public void Letting_go_mid_pour_rights_the_crucible_within_a_second_and_stops_the_stream()
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        Assert.True(f.HoldUntil(() => f.Line.Pouring.pourProgress >= 0.4f));
        float poured = f.Line.Pouring.pourProgress;
        var tipped = f.Crucible.LocalRotation;

        f.Release(Second / 2);
        // The absolute dot product of two unit rotations is the cosine of half the angle between
        // them, and the sign is dropped because q and -q are the same rotation. Below 0.9999 means
        // more than about 1.6 degrees off upright; above 0.999999, used after the full second,
        // means less than about 0.16.
        float halfway = MathF.Abs(Quaternion.Dot(f.Crucible.LocalRotation, Quaternion.Identity));
        Assert.True(halfway < 0.9999f, "upright too soon");
        Assert.True(halfway > MathF.Abs(Quaternion.Dot(tipped, Quaternion.Identity)));
        f.Release(Second / 2);

        Assert.True(MathF.Abs(Quaternion.Dot(f.Crucible.LocalRotation, Quaternion.Identity)) > 0.999999f);
        Assert.False(FluidSurface.Overflowing);
        Assert.False(f.Stream.IsPlaying);
        // Compared exactly: righting the pot neither adds to the progress nor takes any back.
        Assert.Equal(poured, f.Line.Pouring.pourProgress);
        Assert.Equal(PouringStation.PourHint, UIHandler.instance!.roundEndText);

        // Holding again picks the pour up where it stopped.
        Assert.True(f.HoldUntil(() => f.Line.Pouring.pourProgress > poured));
        Assert.True(f.HoldUntil(() => f.Line.currentPhase == GameStageHandler.Phase.TableToAnvil, 10 * Second));
    }

    [Fact]
    public void Letting_go_once_the_pot_is_empty_still_ends_the_pour_when_the_last_drop_lands()
    {
        using var f = new CrucibleFixture();
        f.HeatThrough();
        Assert.True(f.HoldUntil(() => f.Line.Pouring.pourProgress >= 1f));
        Assert.True(f.Stream.ParticleCount > 0);
        // A single frame without touch shows that letting go does not itself end the phase; drops
        // still in the air keep it in Pouring.
        f.Release(1);
        Assert.Equal(GameStageHandler.Phase.Pouring, f.Line.currentPhase);
        Assert.True(f.ReleaseUntil(() => f.Line.currentPhase == GameStageHandler.Phase.TableToAnvil, 2 * Second));
        Assert.Equal(0, f.Stream.ParticleCount);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Only_the_second_level_greys_the_screen_for_the_hammer_upgrade_on_arrival(long level, bool forced)
    {
        using var f = new CrucibleFixture();
        // Level and money are set before the round goes on, because the lesson is decided when the
        // camera reaches the anvil. The check ahead of the release shows that the screen is not
        // yet grey during the move.
        Master.instance!.level = level;
        // With the coins for the upgrade: short of them the lesson waits.
        Master.instance.money = 1e6;
        f.HeatThrough();
        Assert.True(f.HoldUntil(() => f.Line.currentPhase == GameStageHandler.Phase.TableToAnvil, 10 * Second));
        Assert.False(UIHandler.GrayedOut);

        f.Release(Second);

        Assert.Equal(GameStageHandler.Phase.Hammering, f.Line.currentPhase);
        Assert.Equal(forced, UIHandler.GrayedOut);
        if (forced) Assert.Equal(Upgrade.Station.Hammer, UIHandler.instance!.shownUpgradeStation);
    }
}
