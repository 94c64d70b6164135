/*
 * Checks the heating stage, where holding the touch warms the crucible, melts the nuggets and
 * finally hands over to pouring. Each test starts from a CrucibleFixture in the heating phase and
 * scripts the touch with Hold and Release, counted in frames of 1/64 second. As that frame time is
 * exact in binary, held frames turn into heat without rounding drift, and some checks can ask for
 * equality. The later tests cover what must stop the touch from heating: an open upgrade view or
 * the settings panel.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Game;
using Xunit;

namespace Hollowmere.Tests.Forge.Heating;

public class HeatingTests
{
    const int Second = CrucibleFixture.FramesPerSecond;

    /// <summary>
    /// Heat is held seconds × 0.5, and melt is (heat − 0.5) × 2, not below zero. For 96 frames: 1.5
    /// s gives heat 0.75 and melt 0.5.
    /// </summary>
    [Theory]
    [InlineData(64, 0.5f, 0f)]   // one second: hot, nothing molten yet
    [InlineData(96, 0.75f, 0.5f)] // one and a half: half molten
    [InlineData(112, 0.875f, 0.75f)]
    public void Holding_heats_at_half_a_unit_a_second_and_melts_from_half_heat(int heldFrames, float heat, float melt)
    {
        using var f = new CrucibleFixture();
        f.Hold(heldFrames);
        var line = f.Line;

        Assert.Equal(heat, line.Heating.heat, 5);
        Assert.Equal(GameStageHandler.Phase.Heating, line.currentPhase);
        // Nuggets shrink in step with the melt, from full size at half heat to nothing at full
        // heat.
        float size = BreakableRock.oreNuggetSize * (1f - melt);
        foreach (var nugget in f.Nuggets)
        {
            Assert.True(nugget.GameObject.IsAlive);
            Assert.Equal(heat, nugget.mr!.Material!.GetFloat(ShaderProperties.Heat), 5);
            Assert.Equal(size, nugget.Transform.LocalScale.X, 5);
        }
        // The pool stays hidden until something is molten, so its level is only checked from then
        // on; at melt 0.5 it stands midway between its lowest and highest level.
        Assert.Equal(melt > 0f, f.Pool.ActiveSelf);
        if (melt > 0f)
            Assert.Equal(line.Heating.minFluidLevel + melt * (line.Heating.maxFluidLevel - line.Heating.minFluidLevel), f.Pool.Transform.Position.Y, 4);

        // The fire grows with the heat.
        var expected = new Vector3(0.3f + heat, 0.1f + 0.5f * heat, 0.3f + heat);
        // At heat 0.5 each flame part measures 0.8 × 0.35 × 0.8.
        foreach (var part in line.Heating.fireParticles) Assert.True(Vector3.Distance(expected, part.LocalScale) < 1e-4f, $"fire part at {part.LocalScale}");
    }

    [Fact]
    public void Heat_never_drops_while_the_touch_is_released_and_held_again()
    {
        using var f = new CrucibleFixture();
        var heats = new List<float>();
        // Recording after every frame catches a brief dip that comparing only the ends of each
        // hold would miss.
        f.Host.AfterFrame += () => heats.Add(f.Line.Heating.heat);

        f.Hold(32);
        float afterFirstHold = f.Line.Heating.heat;
        f.Release(Second);
        Assert.Equal(afterFirstHold, f.Line.Heating.heat);
        Assert.Equal(HeatingStation.HeatHint, UIHandler.instance!.roundEndText);
        f.Hold(16);
        Assert.Equal(HeatingStation.KeepHeatingHint, UIHandler.instance!.roundEndText);
        f.Release(10);
        f.Hold(16);

        for (int i = 1; i < heats.Count; i++) Assert.True(heats[i] >= heats[i - 1], $"heat fell at frame {i}: {heats[i - 1]} → {heats[i]}");
        // Only held frames count: 32 + 16 + 16 = 64, one second, which gives 0.5.
        Assert.Equal(0.5f, f.Line.Heating.heat, 5);
    }

    [Fact]
    public void The_frame_heat_reaches_one_melts_every_nugget_and_starts_the_move_to_pouring()
    {
        using var f = new CrucibleFixture();
        var line = f.Line;
        // One frame short of two seconds leaves heat at 127/128, so nothing may have finished yet.
        f.Hold(2 * Second - 1);
        Assert.Equal(GameStageHandler.Phase.Heating, line.currentPhase);
        Assert.All(f.Nuggets, n => Assert.True(n.GameObject.IsAlive));
        Assert.Equal(4, line.Mining.oreNuggets.Count);

        f.Hold(1);
        Assert.Equal(1f, line.Heating.heat);
        Assert.Equal(GameStageHandler.Phase.Pouring, line.currentPhase);
        Assert.Empty(line.Mining.oreNuggets);
        Assert.All(f.Nuggets, n => Assert.False(n.GameObject.IsAlive));
        Assert.True(CamTransitionController.transitioning);
        Assert.Equal(0.75f, f.Ctx.CameraMoves.curTransitionTime);
        Assert.Same(f.Ctx.CameraMoves.pourPos, f.Ctx.CameraMoves.currentTransition.end);
        Assert.False(line.Heating.fireSystemObject!.ActiveSelf);
        Assert.True(line.Pouring.castingTable!.ActiveSelf);
        Assert.False(line.Heating.barCatcher!.ActiveSelf);
        Assert.Equal(0f, line.Pouring.pourProgress);
        Assert.Equal(line.Heating.maxFluidLevel, f.Pool.Transform.Position.Y, 5);

        // Arriving at the casting table reports the melt done and the pour begun.
        f.Release(Second);
        // The second of release just run outlasts the camera move of 0.75, so the arrival has been
        // reported by now.
        Assert.Equal(CamTransitionController.CamPosition.Pouring, f.Ctx.CameraMoves.currentPosition);
        // Other events may be logged as well, so the list is narrowed to stage events before the
        // last two are taken.
        var stages = SocialEventsHandler.LoggedEvents.Where(e => e.eventName.StartsWith("Stage")).TakeLast(2)
            .Select(e => $"{e.eventName} {e.parameters["Name"]}").ToArray();
        Assert.Equal(new[] { "Stage Complete Melt", "Stage Started Pour" }, stages);
        var progression = PublisherAnalyticsHandler.Recorded.Where(c => c.kind == "progression").TakeLast(2)
            .Select(c => $"{c.name} {c.fields["progression1"]} {c.fields["progression2"]}").ToArray();
        Assert.Equal(new[] { "complete L1 Melt", "start L1 Pour" }, progression);
    }

    [Fact]
    public void Holding_lights_a_light_haptic_every_tenth_of_a_second_while_heating()
    {
        using var f = new CrucibleFixture();
        // Building the fixture runs frames too, so the record is emptied to count this hold alone.
        Haptics.Clear();
        f.Hold(Second / 2);
        int light = Haptics.Recorded.Count(h => h == HapticKind.Light);
        // A tenth of a second is 6.4 frames. In 32 frames that gives four pulses if each gap
        // rounds up to 7 frames, or five if the remainder carries over.
        Assert.InRange(light, 4, 5);
    }

    public static IEnumerable<object[]> StationsWithUpgradeViews() => new[]
    {
        new object[] { GameStageHandler.Phase.Heating, Upgrade.Station.Crucible },
        new object[] { GameStageHandler.Phase.Pouring, Upgrade.Station.CastingTable },
    };

    [Theory]
    [MemberData(nameof(StationsWithUpgradeViews))]
    public void While_the_upgrade_view_is_open_the_station_ignores_the_touch_and_shows_its_upgrades(GameStageHandler.Phase phase, Upgrade.Station station)
    {
        using var f = new CrucibleFixture();
        // The melt has to be finished before upgradedThisPhase is cleared, since the view that
        // then opens would block the holding that HeatThrough relies on.
        if (phase == GameStageHandler.Phase.Pouring) f.HeatThrough();
        Master.Tutorial = false;
        float heat = f.Line.Heating.heat;
        var rotation = f.Crucible.LocalRotation;
        f.Line.upgradedThisPhase = false;

        f.Hold(Second / 2);

        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.True(UIHandler.UpgradeInLineMode);
        Assert.Equal(station, UIHandler.instance!.shownUpgradeStation);
        // Heat and crucible rotation are the two things a touch changes in these phases, and both
        // are compared with their values from before the hold.
        Assert.Equal(heat, f.Line.Heating.heat);
        Assert.Equal(rotation, f.Crucible.LocalRotation);
        Assert.Equal(phase, f.Line.currentPhase);
    }

    [Fact]
    public void The_settings_panel_keeps_the_touch_from_heating()
    {
        using var f = new CrucibleFixture();
        UIHandler.instance!.settingsPanelShown = true;
        f.Hold(Second / 2);
        Assert.Equal(0f, f.Line.Heating.heat);
        UIHandler.instance.settingsPanelShown = false;
        // The same hold with the panel closed gives 0.25, which shows that the panel alone held
        // the heat at zero.
        f.Hold(Second / 2);
        Assert.Equal(0.25f, f.Line.Heating.heat, 5);
    }
}
