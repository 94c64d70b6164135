/*
 * Plays the end of a round on the real scene and checks the light band that climbs the blade at
 * the show-off. The round is handed to the wheel, polished and cut with scripted touches, because
 * the glint depends on the polish the wheel leaves in the blade material's smoothness. The test
 * then samples the band frame by frame, lowers the smoothness by hand and samples again. Band
 * looks the object up afresh each time, so a missing band and a hidden one both count as no glint.
 */
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Shining;
using Hollowmere.Game.Forge.ShowOff;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Tests.Forge.ShowOff;

/// <summary>The polished blade at the show-off: a light sweeps up it, as strong as the polish, and only there.</summary>
public class BladeGlintTests : RoundScenario
{
    public override void Dispose()
    {
        base.Dispose();
        CamTransitionController.ResetStatics();
    }

    /// <summary>The glint's band on the sword's visible blade, or none.</summary>
    GameObject? Band() => line.hammerItem?.GetActiveBlade()?.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => g.Name == "Blade Glint");

    [Fact]
    public void A_polished_blade_shows_a_light_that_runs_from_base_to_tip_and_leaves_with_the_sword()
    {
        WaitUntil(() => line.currentPhase == Phase.Mining && line.homeScreenTransitionComplete && !CamTransitionController.transitioning, 120, "the round start");
        LineEndDevScene.HandToWheel(line);
        WaitUntil(() => line.currentPhase == Phase.Shining, 120, "the move to the wheel");
        host.RunFrames(2);
        // Passes when the band does not exist yet as well as when it exists but is inactive.
        Assert.True(Band() is not { } early || !early.ActiveSelf, "no glint at the wheel");
        PlayUntil(f => ShiningStation.ShineTouchPoint(f), () => line.currentPhase != Phase.Shining, 60 * 30, "polishing the blade");
        WaitUntil(() => line.currentPhase == Phase.Cut, 120, "the move to the straw mat");
        var mat = line.Cutting.strawMat!;
        PlayUntil(f => CuttingStation.CutTouchPoint(mat, f), () => !mat.active, 60 * 20, "cutting the mat");
        WaitUntil(() => line.currentPhase == Phase.ShowOff, 60 * 4, "the move to the show-off stand");

        // Over two cycles the band is seen, climbing the blade, in a light as bright as the polish allows.
        var seen = new List<float>();
        float brightest = 0f;
        for (int f = 0; f < 200; f++)
        {
            host.Step();
            if (Band() is { ActiveSelf: true } band)
            {
                // Only visible frames are sampled, so neighbours in the list may lie on either
                // side of a pause between sweeps.
                seen.Add(band.Transform.LocalPosition.Z);
                brightest = Math.Max(brightest, band.GetComponent<MeshRenderer>()!.Material!.Color.R);
            }
        }
        Assert.True(seen.Count > 20, $"the glint showed in {seen.Count} frames");
        var blade = line.hammerItem!.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        Assert.True(seen.Min() < blade.Center.Z && seen.Max() > blade.Center.Z, "it runs past the blade's middle");
        // Each return from tip to base is a single falling pair, so a band that climbs still has
        // rising pairs in well over half of the samples.
        int climbs = seen.Zip(seen.Skip(1)).Count(p => p.Second > p.First);
        Assert.True(climbs > seen.Count / 2, "it climbs towards the tip");
        Assert.True(brightest > 0.8f, $"a fully polished blade glints at {brightest:0.00}");

        // A blade with half the polish glints half as bright.
        line.hammerItem.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Smoothness, ShiningStation.FinishedSmoothness / 2f);
        float half = 0f;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            if (Band() is { ActiveSelf: true } band) half = Math.Max(half, band.GetComponent<MeshRenderer>()!.Material!.Color.R);
        }
        // The margin allows for frames that miss the exact peak: with a brightest value of 0.9,
        // half polish must peak between 0.36 and 0.54.
        Assert.InRange(half, brightest * 0.4f, brightest * 0.6f);

        // Unpolished: nothing.
        line.hammerItem.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!.SetFloat(ShaderProperties.Smoothness, 0f);
        // The smoothness was changed between frames, so the scene needs to step before the band
        // can react.
        host.RunFrames(3);
        Assert.False(Band() is { ActiveSelf: true });
    }
}
