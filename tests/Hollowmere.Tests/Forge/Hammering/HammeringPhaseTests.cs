/*
 * Plays the hammering stage frame by frame on an AnvilRig and checks how a round ends, breaks and
 * begins again. Each test builds its own rig, sets up a blade with BeginHammering or StartForge,
 * then moves time on through rig.Host or calls the station directly. The phase of the line is the
 * main thing watched, along with the camera, light, sword and logged events that must change with
 * it. Master.Tutorial and the UI, camera and event logs are static, so tests set the tutorial flag
 * before the steps that depend on it.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Hammering;

public class HammeringPhaseTests
{
    [Fact]
    public void Dragging_only_over_the_visible_blade_finishes_every_round()
    {
        var maps = new HashSet<string>();
        // Failures are gathered rather than asserted in the loop, so one run names each seed that
        // got stuck.
        var stuck = new List<string>();
        for (int seed = 1; seed <= 50; seed++)
        {
            using var rig = new AnvilRig(seed);
            Master.Tutorial = false;
            // The remainder walks through the styles in turn and wraps to 0 when the seed reaches
            // the count, so the bends are tried on different blade and hilt shapes.
            int blade = seed % SwordShapes.BladeStyleCount;
            rig.BeginHammering(blade, hilt: seed % SwordShapes.HiltStyleCount);
            var map = rig.BladeMaterial.GetTexture(ShaderProperties.HeightMapZ)!;
            // The red values of the first eight pixels in column 0, to three decimals, serve as a
            // fingerprint of the bend; the set drops repeats, so its size is the number of
            // different bends.
            maps.Add(string.Join(",", Enumerable.Range(0, 8).Select(r => map.GetPixel(0, r).R.ToString("0.000"))));
            var line = rig.Line;
            // Guard to tip and back, as a player would, never past either end.
            if (!rig.HammerAlongBlade(() => line.Hammering.buildSuccess, maxPasses: 30)) { stuck.Add($"seed {seed} (blade {blade}): the blade never came straight"); continue; }
            if (!rig.Host.RunUntil(() => line.currentPhase == GameStageHandler.Phase.HammerToEtch, 90)) stuck.Add($"seed {seed}: the line did not move on to etching");
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
        // Each seed bends the cast its own way.
        Assert.True(maps.Count > 40, $"only {maps.Count} different bends in 50 seeds");
    }

    [Fact]
    public void Striking_until_straight_succeeds_rests_a_second_then_carries_the_sword_to_etching()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = false;
        rig.BeginHammering(blade: 3, hilt: 5);
        var line = rig.Line;
        Assert.True(rig.HammerAlongBlade(() => line.Hammering.buildSuccess), "the blade never came straight");

        // Straight and cool at once, still on the anvil.
        var m = rig.BladeMaterial;
        Assert.Equal(0f, m.GetFloat(ShaderProperties.Heat));
        // A flat blade is an even mid-gray height map, so a total distance of zero means no dent
        // or bump is left.
        Assert.Equal(0f, TextureUtilities.GetTotalDistanceFromGray(m.GetTexture(ShaderProperties.HeightMapZ)!), 6);
        Assert.Equal(GameStageHandler.Phase.Hammering, line.currentPhase);

        // Steps are counted by hand because the length of the rest is itself under test; the cap
        // of 200 keeps a line that never moves on from hanging the run.
        int framesToMove = 0;
        while (line.currentPhase == GameStageHandler.Phase.Hammering && framesToMove < 200) { rig.Host.Step(); framesToMove++; }
        Assert.Equal(GameStageHandler.Phase.HammerToEtch, line.currentPhase);
        // One second is 60 frames here, with two frames of slack on either side.
        Assert.InRange(framesToMove, 58, 62);
        Assert.True(line.Hammering.showOffTransitionTriggered);
        Assert.False(line.Hammering.anvil!.ActiveSelf);
        Assert.False(rig.Hammer.Enabled);
        Assert.True(CamTransitionController.transitioning);

        // Half way the sword is between the anvil and the bench, the light half dimmed.
        rig.Host.RunFrames(30);
        // Progress can run past the ends of the move, so it is clamped before it is used as a
        // blend factor.
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        // The move starts from where the sword lay on the anvil: the end position slid back along
        // the blade by curBladeLengthDiff.
        Vector3 from = line.Hammering.hammerItemEndPos!.Position - rig.Sword.Transform.Forward * line.curBladeLengthDiff;
        // (The sword may follow the camera's progress a frame late: a frame is 1/60 of the move.)
        Vector3 expected = Vector3.Lerp(from, line.Etching.etchItemPos!.Position, t);
        // One frame covers 1/60 of the way, so an allowance of 1/50 accepts a lag of one frame but
        // not of two.
        Assert.InRange(Vector3.Distance(expected, rig.Sword.Transform.Position), 0f, Vector3.Distance(from, line.Etching.etchItemPos.Position) / 50f);
        // The light falls as t grows, so the larger t gives the lower bound. With a dimmed level
        // of 0.6 and t = 0.5 the range is 0.792 to 0.808.
        Assert.InRange(line.sun!.Intensity, 1f + (t + 0.02f) * (line.Etching.dimForEtch - 1f), 1f + (t - 0.02f) * (line.Etching.dimForEtch - 1f));

        // The log already holds events from earlier in the round; remembering its length lets the
        // check below see only those sent on arrival.
        int before = SocialEventsHandler.LoggedEvents.Count;
        Assert.True(rig.Host.RunUntil(() => line.currentPhase == GameStageHandler.Phase.Etching, 90));
        Assert.Equal(line.Etching.etchItemPos.Position, rig.Sword.Transform.Position);
        Assert.Equal(0.6f, line.sun.Intensity);
        Assert.Equal(CamTransitionController.CamPosition.Etch, rig.Ctx.CameraMoves.currentPosition);
        Assert.True(UIHandler.instance!.upgradeButtonsShown);
        Assert.Equal(Upgrade.Station.Etch, UIHandler.instance.shownUpgradeStation);

        var events = SocialEventsHandler.LoggedEvents.Skip(before).Select(e => (e.eventName, (string)e.parameters["Name"])).ToList();
        Assert.Equal(new[] { ("Stage Complete", "Form"), ("Stage Started", "Etch") }, events);
        var progression = PublisherAnalyticsHandler.Recorded.Where(c => c.kind == "progression").TakeLast(2)
            .Select(c => (c.name, (string)c.fields["progression1"], (string)c.fields["progression2"])).ToList();
        string level = "L" + rig.Ctx.Core.Master.level;
        Assert.Equal(new[] { ("complete", level, "Form"), ("start", level, "Etch") }, progression);
    }

    [Fact]
    public void The_tutorial_asks_to_hold_and_drag_and_hides_the_etch_upgrades_on_arrival()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = true;
        rig.BeginHammering();
        rig.Host.Step();
        Assert.Equal(HammeringStation.HammerTutorialText, UIHandler.instance!.roundEndText);
        Assert.True(UIHandler.instance.roundEndPulse);
        // The buttons are hidden first and the arrival handler is called directly, so they could
        // only be showing afterwards if the handler had turned them on, as it does outside the
        // tutorial.
        UIHandler.instance.HideUpgradeButtons();
        rig.Line.Hammering.HammerToEtchTransitionEnd();
        Assert.False(UIHandler.instance.upgradeButtonsShown);
    }

    [Fact]
    public void With_the_upgrade_view_open_the_station_opens_the_hammer_upgrades_and_does_nothing_else()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = false;
        rig.BeginHammering();
        rig.Line.upgradedThisPhase = false;
        // The round is primed as already won with a pause running. A station that went on with its
        // normal frame would change the pause time or the phase, and both are checked below.
        rig.Line.Hammering.buildSuccess = true;
        rig.Line.Hammering.afterHammerPauseTime = 5f;
        rig.Host.Step();
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.True(UIHandler.UpgradeInLineMode);
        Assert.Equal(Upgrade.Station.Hammer, UIHandler.instance!.shownUpgradeStation);
        Assert.Equal(GameStageHandler.Phase.Hammering, rig.Line.currentPhase);
        Assert.Equal(5f, rig.Line.Hammering.afterHammerPauseTime);
    }

    [Fact]
    public void A_broken_hammer_says_so_and_starts_the_round_again_after_two_and_a_half_seconds()
    {
        using var rig = new AnvilRig();
        Master.Tutorial = false;
        rig.BeginHammering();
        // Calling the check directly breaks the hammer without having to play any strokes.
        rig.Line.Hammering.CheckCurrentRoundStatus(0.1f, 1f);
        Assert.True(rig.Line.Hammering.hammerBroken);
        rig.Host.Step();
        Assert.Equal(HammeringStation.HammerBrokenText, UIHandler.instance!.roundEndText);
        // Two and a half seconds are 150 frames, so 160 leaves a small margin.
        Assert.True(rig.Host.RunUntil(() => rig.Line.currentPhase != GameStageHandler.Phase.Hammering, 160));
        Assert.Equal(GameStageHandler.Phase.Mining, rig.Line.currentPhase);
        Assert.False(rig.Line.Hammering.hammerBroken);
        Assert.Equal(0f, rig.Line.Hammering.afterHammerPauseTime);
    }

    [Fact]
    public void A_new_round_parks_the_hammer_hides_the_sword_and_anvil_and_readies_a_bent_unpolished_blade()
    {
        using var rig = new AnvilRig();
        rig.BeginHammering(blade: 2);
        // Every blade is polished beforehand, so the zeros checked later can only come from the
        // reset.
        foreach (var blade in rig.Sword.blades)
        {
            blade.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Smoothness, 0.9f);
            blade.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Metallic, 0.9f);
        }
        // The choice of blade and hilt must come before StartForge, which puts the current pair on
        // the sword.
        GameStageHandler.UpdateCurrentBladeAndHilt(7, 4);
        rig.Line.StartForge();

        Assert.False(rig.Hammer.Enabled);
        Assert.Equal(rig.Hammer.hammerRestPos!.Position, rig.Hammer.Transform.Position);
        Assert.False(rig.Sword.GameObject.ActiveSelf);
        Assert.False(rig.Line.Hammering.anvil!.ActiveSelf);
        Assert.Equal((7, 4), (rig.Sword.GetActiveBladeIndex(), rig.Sword.GetActiveHiltIndex()));
        // The reset has to reach all blades, not just the one chosen for this round.
        Assert.All(rig.Sword.blades, b =>
        {
            var m = b.GetComponent<MeshRenderer>()!.Material!;
            Assert.Equal(0f, m.GetFloat(ShaderProperties.Smoothness));
            Assert.Equal(0f, m.GetFloat(ShaderProperties.Metallic));
        });
        // The blade is slid back by a fifth of its length along Z.
        Assert.Equal(0.2f * SwordShapes.BladeMesh(7).Bounds.Size.Z, rig.Line.curBladeLengthDiff, 4);
        var map = rig.BladeMaterial.GetTexture(ShaderProperties.HeightMapZ);
        Assert.False(SwordShapes.IsSceneMap(map));
        Assert.Equal(1f, rig.BladeMaterial.GetFloat(ShaderProperties.Heat));

        // Blade 0 is never slid back.
        GameStageHandler.UpdateCurrentBladeAndHilt(0, 0);
        rig.Line.StartForge();
        Assert.Equal(0f, rig.Line.curBladeLengthDiff);
    }
}
