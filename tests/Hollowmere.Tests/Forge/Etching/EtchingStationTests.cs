/*
 * Plays the etching bench in the game's real scene on a headless host, from the sword's arrival to
 * its move to the grinding wheel. Each test builds its own EtchingRig, changes the bench through
 * touches, direct calls or fields, then steps the host so the station can react before the checks.
 * Progress is the static count of drawn pixels held against the bench's count of visible ones, so
 * several tests write that count directly and reach completion without a stroke. The preview and
 * blade angle tests start from a rig that has not yet brought the sword to the bench.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Etching;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The brush count, the brush's mirroring and the menu flag are static and outlive a scene. Every
/// test therefore holds its rig in a using declaration, whose Dispose resets the process state even
/// when an assertion throws.
/// </summary>
public class EtchingStationTests
{
    /// <summary>
    /// One step at 60 frames a second. It is a constant because attribute arguments such as the 2 *
    /// Frame row below must be known at compile time.
    /// </summary>
    const float Frame = 1f / 60f;

    [Fact]
    public void Arriving_lays_a_blank_unnamed_pattern_and_a_stencil_on_the_blade_and_readies_the_stylus()
    {
        // Pattern 3 differs from Arrive's default of 2, so the check on the item's etching shows
        // that the requested pattern was carried through.
        using var rig = new EtchingRig().Arrive(pattern: 3);
        var line = rig.Line;
        Assert.Equal(Phase.Etching, line.currentPhase);
        Assert.Equal(0.6f, line.sun!.Intensity);
        Assert.True(line.Etching.etchingTool!.ActiveSelf);
        Assert.True(line.Etching.showEtchTutorial);
        Assert.Equal(3, line.currentItem!.etching);

        var pattern = rig.Pattern;
        Assert.Contains("New", pattern.Name);
        Assert.Equal(Layers.Sword, pattern.Layer);
        Assert.Same(rig.Sword.Transform, pattern.Transform.Parent);
        // Local Z is the pattern's thickness. Once it lies flat that axis points up, which is why
        // its world bounds are held to 0.011 in Y further down.
        Assert.Equal(0.01f, rig.PatternCollider.Size.Z, 5);
        var working = line.Etching.workingPattern!;
        var source = EtchingStation.CurrentEtchPattern!.Texture;
        // The brush copies pixel (x, y) of the source to pixel (x, y) of the working picture, so
        // the two must have the same size.
        Assert.Equal((source.Width, source.Height), (working.Width, working.Height));
        Assert.All(working.GetPixels(), c => Assert.Equal(new Color(0, 0, 0, 0), c));
        Assert.Equal(WrapMode.Clamp, working.WrapMode);
        // This total is what the drawn count is measured against. It must be above zero here,
        // since a pattern with nothing visible counts as finished on the first frame.
        Assert.Equal(EtchingStation.CountVisiblePixels(source), line.Etching.activePixelsInCurrentPattern);
        Assert.True(line.Etching.activePixelsInCurrentPattern > 0);
        Assert.Equal(0, EtchingTool.NumberOfActivePixelsDrawn);
        // The blade's own thick collider would catch the stylus's ray above the pattern.
        Assert.False(rig.Sword.GetActiveBlade()!.GetComponent<Hollowmere.Engine.Physics.BoxCollider>()!.Enabled);

        // The pattern lies flat on top of the blade, facing up, over its length.
        var blade = rig.Sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Bounds;
        var top = rig.PatternCollider.Bounds;
        Assert.InRange(top.Center.Y, blade.Max.Y, blade.Max.Y + 0.02f);
        Assert.InRange(top.Size.Y, 0f, 0.011f);
        Assert.InRange(top.Min.Z, blade.Min.Z, blade.Max.Z);
        Assert.InRange(top.Max.Z, blade.Min.Z, blade.Max.Z);

        // The stencil covers the pattern, just above it, with the pattern as its map.
        var paper = line.Etching.currentStencilObject!;
        var sheet = paper.GetComponent<MeshRenderer>()!;
        Assert.Same(source, sheet.Material!.GetTexture(ShaderProperties.Map));
        // The sheet's lowest point may dip up to 0.005 below the pattern's top face and still
        // pass. The next check wants it wider than the pattern on both sides.
        Assert.True(sheet.Bounds.Min.Y > top.Max.Y - 0.005f);
        Assert.True(sheet.Bounds.Min.X < top.Min.X && sheet.Bounds.Max.X > top.Max.X);
        Assert.Equal(0f, line.Etching.paperAnim!.GetFloat(EtchPaper.PeelParameter));
        Assert.False(line.Etching.paperAnim.GetBool(EtchPaper.RipParameter));
    }

    [Fact]
    public void Dragging_over_the_stencil_reveals_the_pattern_where_the_tip_passes()
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        // The first touch only wakes the stylus; a drag down the middle of the blade then etches.
        rig.Host.Touch.Press(rig.ScreenPointOnPattern(0.5f, 0.1f)).Hold(3).DragTo(rig.ScreenPointOnPattern(0.5f, 0.9f), 60).Release();
        // The touches above are only queued; this plays them frame by frame until the script is
        // used up.
        rig.Host.RunScript();
        int drawn = EtchingTool.NumberOfActivePixelsDrawn;
        Assert.True(drawn > 0);
        var working = line.Etching.workingPattern!;
        var pattern = EtchingStation.CurrentEtchPattern!.Texture;
        // Recounts the ink from the picture itself, independently of the running count. Any pixel
        // with some alpha must equal its source pixel, but only those at or above MinAlpha are
        // counted, because the brush copies fainter pixels without counting them.
        int revealed = 0;
        for (int y = 0; y < working.Height; y++)
            for (int x = 0; x < working.Width; x++)
            {
                var w = working.GetPixel(x, y);
                if (w.A > 0f) Assert.Equal(pattern.GetPixel(x, y), w);
                if (w.A >= EtchingTool.MinAlpha) revealed++;
            }
        Assert.Equal(revealed, drawn);
        // The stroke ran down the middle: the far left and right columns are untouched, the middle rows done.
        Assert.All(Enumerable.Range(0, working.Height), y => Assert.Equal(0f, working.GetPixel(0, y).A));
        Assert.Equal(pattern.GetPixel(32, 128), working.GetPixel(32, 128));
        // The stylus's tip sat over the last point of the stroke, under the pointer.
        var tip = rig.Tool.tipPoint!.Position;
        var end = rig.PatternCollider.Bounds;
        Assert.InRange(tip.X, end.Center.X - 0.01f, end.Center.X + 0.01f);
        // The drag ended at 0.9 of the pattern's length, so the tip has to rest within 0.02 of
        // that share on either side.
        Assert.InRange(tip.Z, end.Min.Z + 0.88f * end.Size.Z, end.Min.Z + 0.92f * end.Size.Z);
    }

    [Fact]
    public void Touches_off_the_pattern_or_under_an_open_menu_draw_nothing()
    {
        using var rig = new EtchingRig().Arrive();
        // Half a unit sideways from the sword's resting point is well clear of the narrow pattern,
        // so the 30 held frames touch only the bench.
        var bench = rig.Ctx.Camera.WorldToScreenPoint(rig.Line.Etching.etchItemPos!.Position + new Vector3(0.5f, 0f, 0.4f));
        rig.Host.Touch.Press(new Vector2(bench.X, bench.Y)).Hold(30).Release();
        rig.Host.RunScript();
        Assert.Equal(0, EtchingTool.NumberOfActivePixelsDrawn);

        // Open the in-line upgrade menu: the stylus freezes where it is.
        UIHandler.UpgradeMenuOpen = true;
        // Taken after the menu flag is raised and before the touch, so the exact comparison below
        // catches even a slight move of the stylus.
        var before = rig.Tool.Transform.Position;
        rig.Host.Touch.Press(rig.ScreenPointOnPattern(0.5f, 0.2f)).Hold(3).DragTo(rig.ScreenPointOnPattern(0.5f, 0.8f), 40).Release();
        rig.Host.RunScript();
        Assert.Equal(0, EtchingTool.NumberOfActivePixelsDrawn);
        Assert.Equal(before, rig.Tool.Transform.Position);
        UIHandler.UpgradeMenuOpen = false;

        // The very stroke that drew nothing under the menu is repeated with the menu closed. That
        // it now draws shows the menu was the cause, not the path of the drag.
        rig.Host.Touch.Press(rig.ScreenPointOnPattern(0.5f, 0.2f)).Hold(3).DragTo(rig.ScreenPointOnPattern(0.5f, 0.8f), 40).Release();
        rig.Host.RunScript();
        Assert.True(EtchingTool.NumberOfActivePixelsDrawn > 0);
    }

    [Fact]
    public void While_the_upgrade_step_is_pending_the_bench_opens_the_etch_upgrades_and_waits()
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        // Arrive marks the upgrade step as done to keep the menu away; this makes it pending
        // again. With the count set to full on the next line, the pending step is all that holds
        // completion back.
        line.upgradedThisPhase = false;
        EtchingTool.NumberOfActivePixelsDrawn = line.Etching.activePixelsInCurrentPattern;
        rig.Host.RunSeconds(0.5f);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.Equal(Upgrade.Station.Etch, UIHandler.instance!.shownUpgradeStation);
        Assert.False(line.Etching.etchComplete);

        // Ends the upgrade step. The bench notices on the following frame, where the full count
        // completes the etch at once.
        line.ProgressPhase();
        rig.Host.Step();
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.True(line.Etching.etchComplete);
    }

    [Fact]
    public void A_pattern_without_visible_pixels_is_complete_on_the_first_frame()
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        var blank = new Texture2D(64, 256, new Color(1f, 1f, 1f, 0.09f), "faint");
        EtchingStation.CurrentEtchPattern = new Sprite(blank, pixelsPerUnit: 256f);
        // The bench counted the visible pixels when the pattern was laid, so swapping the sprite
        // afterwards means setting the total by hand. An alpha of 0.09 is too faint to count,
        // which leaves zero.
        line.Etching.activePixelsInCurrentPattern = EtchingStation.CountVisiblePixels(blank);
        Assert.Equal(0, line.Etching.activePixelsInCurrentPattern);
        rig.Host.Step();
        Assert.True(line.Etching.etchComplete);
        // Zero drawn out of zero visible must read as 1. A plain floating-point division would
        // give NaN, and no threshold comparison with NaN holds.
        Assert.Equal(1f, line.Etching.EtchProgress);
    }

    [Theory]
    // Just under 95 % the timer never starts.
    [InlineData(0.949f, 11f, false)]
    // From 95 % it runs without a touch and completes after 10 s, not before.
    [InlineData(0.95f, 9.8f, false)]
    [InlineData(0.95f, 10.1f, true)]
    [InlineData(0.97f, 10.1f, true)]
    // At 99 % it is done at once.
    [InlineData(0.99f, 2 * Frame, true)]
    public void The_etch_completes_at_99_percent_or_ten_seconds_after_95(float share, float seconds, bool complete)
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        // Rounding up keeps the count from falling short of the intended share: of 1,001 pixels 95
        // % is 950.95, and 950 would be just under the limit. The 0.949 row relies on a pattern
        // with enough pixels, since of 100 it would round up to 95 and start the timer.
        EtchingTool.NumberOfActivePixelsDrawn = (int)MathF.Ceiling(line.Etching.activePixelsInCurrentPattern * share);
        rig.Host.RunSeconds(seconds);
        Assert.Equal(complete, line.Etching.etchComplete);
        // Rows that stay incomplete also check the timer, to one decimal: it holds the whole
        // waiting time from 95 % on and stays at zero below that.
        if (!complete) Assert.Equal(share >= 0.95f ? seconds : 0f, line.Etching.etchTimeSinceNearComplete, 1);
    }

    [Fact]
    public void Completion_shows_the_clean_pattern_peels_and_rips_the_paper_then_moves_the_sword_to_the_wheel()
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        var paper = line.Etching.currentStencilObject!;
        var sheet = paper.GetComponent<MeshRenderer>()!.Mesh!;
        // A copy of the resting shape, needed because the peel moves the sheet's vertices and the
        // later checks compare against where they began.
        var flat = sheet.Vertices.ToArray();
        int version = sheet.Version;

        EtchingTool.NumberOfActivePixelsDrawn = line.Etching.activePixelsInCurrentPattern;
        rig.Host.Step();
        Assert.True(line.Etching.etchComplete);
        Assert.False(line.Etching.etchingTool!.ActiveSelf);
        // No stroke was made, so the working picture is still empty. The whole pattern shows only
        // because completion puts the source sprite in its place.
        Assert.Same(EtchingStation.CurrentEtchPattern, rig.Pattern.GetComponent<SpriteRenderer>()!.Sprite);

        // Half way through the peel the hilt end of the sheet is lifted off the blade, the tip end still flat.
        rig.Host.RunSeconds(0.75f);
        Assert.InRange(line.Etching.paperPeelAmount, 0.45f, 0.56f);
        var posed = sheet.Vertices;
        float restY = flat[0].Y;
        // The ends are looked up in the resting copy, lowest Z for the hilt and highest for the
        // tip, and the index then picks the same vertex in the posed sheet.
        int hiltEnd = Array.FindIndex(flat, v => v.Z == flat.Min(f => f.Z));
        int tipEnd = Array.FindIndex(flat, v => v.Z == flat.Max(f => f.Z));
        Assert.True(posed[hiltEnd].Y > restY + 0.1f, $"the hilt end is at {posed[hiltEnd].Y}");
        Assert.Equal(flat[tipEnd], posed[tipEnd]);
        // Peeling counts as a new pose, not as a change to the mesh: Version stays put while
        // PoseVersion goes up.
        Assert.Equal(version, sheet.Version);
        Assert.True(sheet.PoseVersion > 0);

        // Peeled in about 1.5 s; then the sheet tears and its halves part.
        Assert.True(rig.Host.RunUntil(() => line.Etching.paperPeelAmount >= 1f, 60));
        var component = paper.GetComponent<EtchPaper>()!;
        rig.Host.RunSeconds(0.5f);
        Assert.True(line.Etching.paperAnim!.GetBool(EtchPaper.RipParameter));
        Assert.InRange(component.RipProgress, 0.4f, 0.6f);
        // Each extreme starts at the far end of the range so that the first vertex replaces it.
        // The gap is the right half's smallest X minus the left half's largest, which is zero or
        // negative as long as the halves touch or overlap.
        float leftMax = float.MinValue, rightMin = float.MaxValue;
        for (int i = 0; i < posed.Length; i++)
        {
            if (component.side[i] < 0) leftMax = MathF.Max(leftMax, sheet.Vertices[i].X);
            else rightMin = MathF.Min(rightMin, sheet.Vertices[i].X);
        }
        Assert.True(rightMin - leftMax > 0.1f, $"the halves are {rightMin - leftMax} apart");

        // After the rip the stencil goes, and the sword is carried to the wheel with the light coming back.
        Assert.True(rig.Host.RunUntil(() => line.currentPhase == Phase.EtchToShine, 60));
        Assert.False(paper.IsAlive);
        // The blade's collider was off during etching so that it would not catch the stylus's ray;
        // it has to be back on once the sword leaves.
        Assert.True(rig.Sword.GetActiveBlade()!.GetComponent<Hollowmere.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.Equal(1, Services.Prefs.GetInt(EtchingStation.DidEtchKey, 0));
        Assert.Equal("", UIHandler.instance!.roundEndText);
        Assert.All(rig.Sword.GameObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.CastShadows));
        Assert.True(CamTransitionController.transitioning);
        rig.Host.RunFrames(30);
        float t = Math.Clamp(CamTransitionController.transitionProgress, 0f, 1f);
        Assert.InRange(t, 0.3f, 0.7f);
        // The light rises from 0.6 to 1 in step with the camera. Half way, at t = 0.5, it should
        // be 0.8, give or take 0.012.
        Assert.InRange(line.sun!.Intensity, 0.6f + 0.4f * (t - 0.03f), 0.6f + 0.4f * (t + 0.03f));
        var expected = Vector3.Lerp(line.Etching.etchItemPos!.Position, line.Shining.shineItemPos!.Position, t);
        // The sword may follow the camera's progress a frame late: a frame is 1/60 of the move.
        float leg = Vector3.Distance(line.Etching.etchItemPos.Position, line.Shining.shineItemPos.Position);
        Assert.InRange(Vector3.Distance(expected, rig.Sword.Transform.Position), 0f, leg / 50f);

        Assert.True(rig.Host.RunUntil(() => line.currentPhase == Phase.Shining, 60));
        rig.Host.Step();
        Assert.Equal(1f, line.sun.Intensity);
        Assert.Equal(CamTransitionController.CamPosition.Shine, rig.Ctx.CameraMoves.currentPosition);
        // At the wheel the sword slides only in depth, with the pointer.
        var atWheel = rig.Sword.Transform.Position - line.Shining.shineItemPos.Position;
        Assert.Equal(0f, new Vector2(atWheel.X, atWheel.Y).Length(), 3);
        // The etched pattern stays on the sword.
        Assert.True(rig.Pattern.IsAlive);
        Assert.Same(rig.Sword.Transform, rig.Pattern.Transform.Parent);
    }

    // The same pattern again etches into the picture it had, which must come back clear.
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    public void Choosing_a_pattern_while_etching_starts_over(int next)
    {
        using var rig = new EtchingRig().Arrive(pattern: 1);
        var line = rig.Line;
        // Leaves ink to be cleared. Etch lifts the touch and steps once before returning, so no
        // stroke is running when the pattern changes and the count can stay at zero afterwards.
        rig.Etch(() => EtchingTool.NumberOfActivePixelsDrawn > 200);
        var oldPattern = rig.Pattern;
        var oldPaper = line.Etching.currentStencilObject!;
        line.Etching.SetEtchingPattern(next);
        rig.Host.Step();
        Assert.False(oldPattern.IsAlive);
        Assert.False(oldPaper.IsAlive);
        Assert.Equal(0, EtchingTool.NumberOfActivePixelsDrawn);
        Assert.Equal(next, line.currentItem!.etching);
        Assert.All(line.Etching.workingPattern!.GetPixels(), c => Assert.Equal(0f, c.A));
        Assert.NotNull(line.Etching.currentStencilObject);
        Assert.False(line.Etching.etchComplete);
    }

    [Fact]
    public void A_new_round_clears_the_etch_the_preview_and_the_count()
    {
        using var rig = new EtchingRig().Arrive();
        var line = rig.Line;
        rig.Etch(() => EtchingTool.NumberOfActivePixelsDrawn > 100);
        // Puts a preview beside the unfinished etch, so that the new round has both sets of
        // objects to remove.
        line.Etching.PreviewEtchPattern(2);
        var preview = line.Etching.currentPreviewPatternObject!;
        var pattern = rig.Pattern;
        line.StartForge();
        rig.Host.Step();
        Assert.Equal(0, EtchingTool.NumberOfActivePixelsDrawn);
        Assert.Null(line.Etching.currentPatternObject);
        Assert.Null(line.Etching.currentStencilObject);
        Assert.Null(line.Etching.currentPreviewPatternObject);
        Assert.False(pattern.IsAlive);
        Assert.False(preview.IsAlive);
        Assert.False(line.Etching.etchingTool!.ActiveSelf);
    }

    [Fact]
    public void The_preview_shows_the_pattern_in_black_under_its_own_shadowless_stencil()
    {
        using var rig = new EtchingRig();
        var line = rig.Line;
        line.Etching.PreviewEtchPattern(5);
        var preview = line.Etching.currentPreviewPatternObject!;
        Assert.Contains("New", preview.Name);
        Assert.Equal(Layers.Sword, preview.Layer);
        var sr = preview.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(0f, 0f, 0f, 0.8f), sr.Color);
        // The sprite is the same object that PatternSprite gives for this pattern, so the black
        // must come from the renderer's colour and not from a recoloured copy.
        Assert.Same(Sword.PatternSprite(UpgradeDB.instance!.GetEtchPattern(5)!), sr.Sprite);
        var expected = line.Etching.etchItemPos!.Position + new Vector3(0.26f, -0.7f, -0.3f);
        Assert.Equal(0f, Vector3.Distance(expected, preview.Transform.Position), 4);
        var paper = line.Etching.currentPreviewStencilObject!;
        Assert.Same(preview.Transform, paper.Transform.Parent);
        Assert.All(paper.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.CastShadows));
        // An index of -1 asks for no preview: the old one is removed and none takes its place.
        line.Etching.PreviewEtchPattern(-1);
        rig.Host.Step();
        Assert.False(preview.IsAlive);
        Assert.Null(line.Etching.currentPreviewStencilObject);
    }

    [Fact]
    public void A_blade_turned_90_90_90_mirrors_the_brush_and_shifts_pattern_and_stencil()
    {
        using var rig = new EtchingRig();
        var styles = UpgradeDB.instance!.GetUpgradeByName(Sword.BladeStylesUpgrade)!;
        // Set before Arrive because the angle is read when the pattern is laid. Zero gives the
        // plain positions that the turned blade is measured against.
        styles.etchingAngleOffsets[0] = Vector3.Zero;
        rig.Arrive(blade: 0);
        var plainPattern = rig.Pattern.Transform.Position;
        var plainPaper = rig.Line.Etching.currentStencilObject!.Transform.Position;
        Assert.False(EtchingTool.FlipX);

        styles.etchingAngleOffsets[0] = new Vector3(90f, 90f, 90f);
        // Lays pattern 2 again, the one Arrive used, so that the new angle takes effect and is the
        // only difference between the two layouts.
        rig.Line.Etching.SetEtchingPattern(2);
        Assert.True(EtchingTool.FlipX);
        Assert.Equal(90f, EtchingTool.AngleOffset);
        var shift = new Vector3(0.03f, 0.01f, 0f);
        Assert.Equal(0f, Vector3.Distance(plainPattern + shift, rig.Pattern.Transform.Position), 4);
        var paper = rig.Line.Etching.currentStencilObject!.Transform;
        Assert.Equal(0f, Vector3.Distance(plainPaper + shift, paper.Position), 4);
        Assert.Equal(Vector3.Zero, paper.LocalEulerAngles);
    }
}
