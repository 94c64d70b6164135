/*
 * Measures whether the work in each tested view stays inside the screen and clear of the
 * interface, by projecting bounding boxes through the game's main camera. Stand builds a new game,
 * sets the screen size and puts the camera straight on a viewpoint, and OnScreen turns the active
 * renderers below an object into a pixel rectangle. Interface rectangles are in units of a
 * 1080-wide canvas, so the tests scale them by width / 1080 before comparing. The last test checks
 * when the crucible's rim guard is visible and needs no projection.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using View = Hollowmere.Game.Forge.Viewpoints.CamTransitionController.CamPosition;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Tests.Forge.Viewpoints;

/// <summary>
/// Each view shows its work whole, inside the screen with room to spare, and clear of the controls and
/// texts drawn over it: measured by projecting the work's corners with the real camera at the phone's size
/// and at a wider window.
/// </summary>
public sealed class FramingTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The game is built first because the camera and the viewpoints come from it. The screen size
    /// is set before a test projects anything.
    /// </summary>
    Camera Stand(View view, int width, int height)
    {
        fixture.BuildNewGame();
        Screen.Width = width;
        Screen.Height = height;
        var cam = Camera.Main!;
        var at = fixture.Moves.GetCamPosition(view)!;
        // A move still marked as running could carry the camera off the pose set next.
        CamTransitionController.transitioning = false;
        cam.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        return cam;
    }

    static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three bits of i pick the low or high side of each axis. With i = 5, binary 101, the
        // corner is Max.X, Min.Y, Max.Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    /// <summary>The screen rectangle (pixels, origin bottom left) that the renderers under <paramref name="root"/> cover.</summary>
    static UIRect OnScreen(Camera cam, GameObject root)
    {
        // Hidden, disabled or meshless renderers are left out, so a test must switch its object on
        // first. Projecting box corners can give a rectangle larger than the drawn shape.
        var points = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null && r.Enabled && r.GameObject.ActiveInHierarchy)
            .SelectMany(r => Corners(r.Bounds)).Select(p => cam.WorldToScreenPoint(p)).ToList();
        // Fails clearly when nothing is visible, where Min on an empty list would throw.
        Assert.NotEmpty(points);
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        return UIRect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void The_whole_mould_lies_inside_the_pouring_view_with_room_each_side(int width, int height)
    {
        var cam = Stand(View.Pouring, width, height);
        var table = fixture.Line.Pouring.castingTable!;
        // Without this the blade recess would not count as visible and OnScreen would find no
        // points.
        table.SetActive(true);
        var mould = table.GetComponentsInChildren<CastingTable>().Single();
        var recess = OnScreen(cam, mould.GetActiveBlade()!);
        // The same 4% of the width is required on all four sides: 21.6 pixels in the 540 picture.
        float margin = width * 0.04f;
        Assert.True(recess.X >= margin && recess.XMax <= width - margin && recess.Y >= margin && recess.YMax <= height - margin,
            $"the mould's blade {recess} in a {width}×{height} picture");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_show_off_sword_stands_between_the_round_line_and_the_finished_item_panel(int width, int height)
    {
        var cam = Stand(View.ShowOff, width, height);
        var line = fixture.Line;
        line.currentItem = new ForgedItem { name = "Framed", blade = 0, hilt = 0 };
        line.currentItem.AddMaterials(MaterialDatabase.instance!.forgeMaterials[0], 4);
        line.hammerItem!.GameObject.SetActive(true);
        line.hammerItem.SetSwordAndHilt(0, 0);
        line.ShowOff.ArriveAtShowOff();
        // Set again after the arrival, so the measurement does not depend on what the arrival did
        // to the camera.
        cam.Transform.SetPositionAndRotation(fixture.Moves.GetCamPosition(View.ShowOff)!.Position, fixture.Moves.GetCamPosition(View.ShowOff)!.Rotation);
        var ui = fixture.UI;
        ui.UpdateRoundEndText("Forge Success!");
        // Gives the text and the panel time to appear before they are measured.
        fixture.Run(0.8f);
        float scale = width / 1080f;

        var blade = OnScreen(cam, line.hammerItem.GetActiveBlade()!);
        var hilt = OnScreen(cam, line.hammerItem.GetActiveHilt()!);
        // Takes the extremes of both parts, so the check holds whichever of them is higher in the
        // picture.
        float top = Math.Max(blade.YMax, hilt.YMax), bottom = Math.Min(blade.Y, hilt.Y);

        var canvas = Canvas.Of(fixture.World)!;
        var text = canvas.BuildDrawList().Texts.Where(t => t.Source == ui.roundEndLabel!.GameObject).ToList();
        // With no text drawn there would be nothing to keep clear of, so a missing line fails
        // here.
        Assert.NotEmpty(text);
        // Both in pixels up from the bottom: the lowest glyphs reach a quarter of an em under their baseline.
        float textBottom = text.Min(t => t.Origin.Y - t.Size * 0.25f);
        Assert.True(top < textBottom, $"the sword's top at {top:0} reaches the round's line, whose lowest glyphs end at {textBottom:0}");
        var panel = ui.finishedItemStatPanel!.GetComponent<RectTransform>()!.Rect;
        // At a width of 540 the scale is 0.5, so a panel top at 600 canvas units is 300 pixels.
        float panelTop = panel.YMax * scale;
        Assert.True(bottom > panelTop, $"the sword's foot at {bottom:0} sinks behind the panel, whose top is at {panelTop:0}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_six_rack_slots_stand_inside_the_shop_view_clear_of_the_boost_offer(int width, int height)
    {
        var cam = Stand(View.Shop, width, height);
        var ui = fixture.UI;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        ui.SwitchToShopUI();
        ui.ShowRewardVideoBoostButton(Master.BoostType.MiningPower);
        fixture.Run(1f);
        var offer = ui.rewardVideoBoostButton!.GetComponent<RectTransform>()!.Rect.Scaled(width / 1080f);
        var slots = fixture.Core.Rack.defaultSlots;
        // Fixes the count first, so the loop below cannot pass on an empty or shortened rack.
        Assert.Equal(6, slots.Count);
        // The margin is 37.8 pixels at a width of 540, and it is applied to the middle of the tag,
        // not to its edge.
        float margin = width * 0.07f;
        foreach (var slot in slots)
        {
            // The price tag hangs half a unit under its slot.
            var tag = cam.WorldToScreenPoint(slot.Position - new Vector3(0, 0.5f, 0));
            Assert.InRange(tag.X, margin, width - margin);
            // The tag is taken as 90 by 32 pixels at a width of 540, centred on the projected
            // point, and grows with the picture: 180 by 64 at 1080.
            var tagRect = new UIRect(tag.X - 45 * width / 540f, tag.Y - 16 * width / 540f, 90 * width / 540f, 32 * width / 540f);
            Assert.False(tagRect.Overlaps(offer), $"the tag at {tag} lies under the boost offer {offer}");
        }
    }

    [Fact]
    public void The_crucible_shows_its_rim_guard_while_mining_and_not_in_the_shop()
    {
        fixture.BuildNewGame();
        var plate = fixture.Line.Heating.crucibleRimCollide!.GetComponentsInChildren<MeshRenderer>().Single();
        // Mining comes first, so the later check sees the guard disappear and not merely a guard
        // that was never shown.
        fixture.Line.currentPhase = GameStageHandler.Phase.Mining;
        fixture.Run(0.05f);
        Assert.True(plate.Enabled && plate.GameObject.ActiveInHierarchy);
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        fixture.UI.TransitionToMeltUpgrade();
        fixture.Run(0.05f);
        // Either way of hiding it passes: a disabled renderer or an inactive object.
        Assert.False(plate.Enabled && plate.GameObject.ActiveInHierarchy);
        // Its colliders stay built for the next round.
        Assert.True(fixture.Line.Heating.crucibleRimCollide.GetComponentsInChildren<Hollowmere.Engine.Physics.BoxCollider>().Any());
    }
}
