/*
 * Tests the straw mat's cutting: which texels a stroke clears, when a piece comes off, how cut
 * maps are used again, and what ends the mat's turn. Most tests hand points straight to the mat
 * through Stroke, in mat coordinates where 0 to 1 spans the width and the height, and then read
 * the mat's maps, pieces and count. The others press and drag on the headless host, or run its
 * frames, to bring in the camera, the timers and the move to the next station.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge.ShowOff;
using Phase = Hollowmere.Game.Forge.GameStageHandler.Phase;

namespace Hollowmere.Tests.Forge.Cutting;

public class CuttingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts on its own rig
    /// with an uncut mat.
    /// </summary>
    readonly LineEndRig rig = new LineEndRig().BeginCutting();

    public void Dispose() => rig.Dispose();

    StrawMat Mat => rig.Mat;

    /// <summary>A stroke along straight legs through the given mat coordinates.</summary>
    void Stroke(params (float u, float v)[] points)
    {
        // The mat joins each point to the one before, also across calls, so a stroke that starts
        // elsewhere still draws the leg that leads there.
        foreach (var (u, v) in points) Mat.Stroke(rig.MatPoint(u, v));
    }

    /// <summary>
    /// Straw is held in the map's alpha: above 0 it stands, at 0 it is cut away.
    /// </summary>
    static bool Straw(Texture2D map, int c, int r) => map.GetPixel(c, r).A > 0f;

    [Fact]
    public void A_horizontal_stroke_at_half_height_clears_the_upper_half_and_makes_one_piece()
    {
        Assert.True(Mat.active);
        Stroke((-0.2f, 0.5f), (1.2f, 0.5f));

        var map = Mat.currentCutMap!;
        for (int c = 0; c < StrawMat.width; c++)
        {
            // Half height falls between rows 127 and 128, so 127 is the highest row that must
            // survive.
            Assert.True(Straw(map, c, 127), $"column {c} lost straw below the cut");
            for (int r = 128; r < StrawMat.height; r++) Assert.False(Straw(map, c, r), $"texel {c},{r} still has straw");
        }
        var piece = Assert.Single(Mat.cutPieces);
        Assert.Equal(1, Mat.cutCount);
        Assert.Null(Mat.currentCutPiece);
        Assert.Equal(Layers.CutPieces, piece.Layer);
        Assert.Null(piece.GetComponent<StrawMat>());

        float h = piece.GetComponent<MeshRenderer>()!.Bounds.Size.Y;
        var box = Assert.Single(piece.GetComponents<BoxCollider>());
        // The piece is the upper half, from 0.5 h to h: half as tall as the mesh, with its centre
        // at 0.75 h.
        Assert.Equal(0.5f * h, box.Size.Y, 2);
        Assert.Equal(0.75f * h, box.Center.Y, 2);
        // Y is set to 0 to compare only width and depth, which stay whole however low the cut.
        Assert.Equal(new Vector3(1f, 0f, 1f), box.Size with { Y = 0f });
        Assert.NotNull(piece.GetComponent<Rigidbody>());
        // The piece shows what this cut took: straw in its last map that the mat no longer has.
        var m = piece.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(1, m.GetInt("_Invert"));
        Assert.Equal(Mat.strawMat!.RenderQueue + 1, m.RenderQueue);
        // The piece needs a map of its own: later strokes go on changing the mat's current one,
        // and would change the look of a piece that shared it.
        Assert.NotSame(Mat.currentCutMap, m.GetTexture("_CutMap"));
        Assert.Same(piece.GetComponent<MeshSwitcher>()!.solidMesh, piece.GetComponent<MeshRenderer>()!.Mesh);
        // The mat's collider now stands only as high as the highest cut point.
        Assert.Equal(0.5f * h, Mat.matCollider!.Size.Y, 2);
    }

    [Fact]
    public void A_stroke_from_outside_starts_at_the_first_straw_and_ends_where_it_leaves_the_old_straw()
    {
        Stroke((-0.3f, 0.4f), (0.5f, 0.4f));
        // In the straw, mid-stroke: a piece is being cut and the crossed columns are cut from row 102 up.
        Assert.NotNull(Mat.currentCutPiece);
        Assert.Equal(0, Mat.cutCount);
        var map = Mat.currentCutMap!;
        Assert.False(Straw(map, 0, 102));
        Assert.False(Straw(map, 30, 200));
        Assert.True(Straw(map, 40, 200));

        // Up through the cut column and out of the top: the piece comes off there.
        Stroke((0.5f, 1.3f));
        // One point was enough: the mat still had (0.5, 0.4) from the call before, so the leg went
        // straight up.
        Assert.Null(Mat.currentCutPiece);
        Assert.Equal(1, Mat.cutCount);
        Assert.True(Straw(map, 40, 200), "columns the sword never crossed keep their straw");
        Assert.Single(Mat.cutPieces);
    }

    [Fact]
    public void Straw_above_an_earlier_cut_is_gone_and_changes_nothing()
    {
        Stroke((-0.2f, 0.5f), (1.2f, 0.5f));
        var before = Mat.currentCutMap!.GetPixels();
        // The way back from (1.2, 0.5) to (-0.2, 0.7) is a leg too. It enters the mat at about v =
        // 0.53, already above the cut, so it takes no straw either.
        Stroke((-0.2f, 0.7f), (1.2f, 0.7f));
        Assert.Equal(before, Mat.currentCutMap!.GetPixels());
        Assert.Single(Mat.cutPieces);
        Assert.Equal(1, Mat.cutCount);
    }

    [Fact]
    public void Faded_pieces_lend_their_maps_to_later_cuts_while_live_pieces_keep_theirs()
    {
        // Compared by reference, because the count is of texture objects, not of maps that look
        // alike.
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var shapes = new List<(GameObject piece, Color[] map)>();
        for (int i = 0; i < 5; i++)
        {
            // Heights 0.9, 0.75, 0.6, 0.45 and 0.3: each cut is lower than the last, so it still
            // finds straw.
            float v = 0.9f - i * 0.15f;
            Stroke((-0.2f, 1.5f), (-0.2f, v), (1.2f, v), (1.2f, 1.5f));
            var piece = Mat.cutPieces[^1];
            var map = piece.GetComponent<MeshRenderer>()!.Material!.GetTexture("_CutMap")!;
            seen.Add(map);
            seen.Add(Mat.lastCutMap!);
            // The pixels as they are now, to show later whether a new cut wrote into a map that a
            // live piece still uses.
            shapes.Add((piece, map.GetPixels()));
            // Long enough for the earlier pieces to fade away.
            rig.Host.RunSeconds(i % 2 == 0 ? 0.3f : 1.8f);
            foreach (var (p, pixels) in shapes.Where(s => s.piece.IsAlive))
                Assert.Equal(pixels, p.GetComponent<MeshRenderer>()!.Material!.GetTexture("_CutMap")!.GetPixels());
        }
        // Two maps are noted per cut, so five cuts with no reuse could reach 10.
        Assert.True(seen.Count < 10, $"{seen.Count} maps for 5 cuts: none was used again");
    }

    [Fact]
    public void A_new_mat_takes_the_maps_of_the_last_run_and_is_all_straw_again()
    {
        var maps = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        for (int run = 0; run < 3; run++)
        {
            Stroke((-0.2f, 1.5f), (-0.2f, 0.5f), (1.2f, 0.5f), (1.2f, 1.5f));
            Stroke((-0.2f, 1.5f), (-0.2f, 0.3f), (1.2f, 0.3f), (1.2f, 1.5f));
            Assert.False(Straw(Mat.currentCutMap!, 10, 200));
            maps.Add(Mat.currentCutMap!);
            maps.Add(Mat.lastCutMap!);
            foreach (var piece in Mat.cutPieces)
                if (piece.GetComponent<MeshRenderer>()?.Material?.GetTexture("_CutMap") is { } t) maps.Add(t);
            // Counted before the new mat is made, so that a map seen for the first time there
            // shows up as growth.
            int before = maps.Count;

            Mat.MakeNewCutMap();
            rig.Host.Step();
            // The two must be separate objects, or a cut in the current map would also change the
            // last one.
            Assert.NotSame(Mat.currentCutMap, Mat.lastCutMap);
            Assert.All(Mat.currentCutMap!.GetPixels(), p => Assert.Equal(1f, p.A));
            Assert.All(Mat.lastCutMap!.GetPixels(), p => Assert.Equal(1f, p.A));
            // Its maps come from the run before, whose pieces went with it.
            if (run > 0) Assert.Equal(before, maps.Union([Mat.currentCutMap!, Mat.lastCutMap!], ReferenceEqualityComparer.Instance).Count());
        }
    }

    [Fact]
    public void The_sixth_cut_deactivates_the_mat_at_once()
    {
        for (int i = 0; i < 6; i++)
        {
            Assert.True(Mat.active, $"the mat stopped after {i} cuts");
            // From 0.9 down to 0.3 in steps of 0.12, so all six legs cross straw that still
            // stands.
            float v = 0.9f - i * 0.12f;
            // Round the mat's top back to its left side, so only the horizontal legs cross straw.
            Stroke((-0.2f, 1.5f), (-0.2f, v), (1.2f, v), (1.2f, 1.5f));
        }
        Assert.Equal(6, Mat.cutCount);
        // No frame has run since the last stroke, so the mat must have stopped within the stroke
        // itself.
        Assert.False(Mat.active);
        Assert.True(Mat.deactivated);
        Assert.Equal(6, Mat.cutPieces.Count);
    }

    [Fact]
    public void Ten_seconds_without_a_cut_texel_deactivate_the_mat_even_mid_stroke()
    {
        Stroke((-0.2f, 0.5f), (0.5f, 0.5f));
        Assert.NotNull(Mat.currentCutPiece);
        // The two runs stand on either side of the limit: still active at 9.9 s, over by 10.1 s.
        rig.Host.RunSeconds(9.9f);
        Assert.True(Mat.active);
        rig.Host.RunSeconds(0.2f);
        Assert.False(Mat.active);
        Assert.True(Mat.deactivated);
    }

    [Fact]
    public void The_skip_button_shows_after_three_seconds_and_moves_on_in_the_next_physics_step()
    {
        var skip = Mat.skipButton!;
        rig.Host.RunSeconds(2.9f);
        Assert.False(skip.ActiveSelf);
        rig.Host.RunSeconds(0.2f);
        Assert.True(skip.ActiveSelf);

        // A finger at the left edge, clear of the interface: the camera turns to look over there.
        rig.Host.Touch.Press(new Vector2(40f, 640f)).Hold(20).Release();
        rig.Host.RunFrames(22);
        // Skipping hides the button at once but only asks for the move; the camera starts in the
        // step below, which is why its rotation is read in between.
        Mat.SkipCut();
        Assert.False(skip.ActiveSelf);
        Assert.False(CamTransitionController.transitioning);
        var cam = Camera.Main!.Transform;
        var looking = cam.Rotation;
        rig.Host.Step();
        Assert.True(CamTransitionController.transitioning);
        // The move leaves from where the camera looked after the finger: no jump back to the mat's viewpoint.
        rig.Host.Step();
        // The angle between two rotations. Abs is there because q and -q are the same rotation,
        // and the clamp because rounding can push the dot product past 1, where Acos gives NaN.
        float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(looking, cam.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        var marker = rig.Ctx.CameraMoves.GetCamPosition(CamTransitionController.CamPosition.Cut)!.Rotation;
        float away = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(looking, marker)), 0f, 1f)) * 180f / MathF.PI;
        // Without this the next check would prove little: a camera still at the mat's viewpoint
        // could not show a jump back to it.
        Assert.True(away > 2f, $"the finger turned the camera only {away:0.0}° from the mat's viewpoint");
        Assert.True(turn < 1f, $"the camera turned {turn:0.0}° in the move's first frame");
        Assert.Equal(Phase.CutToShowOff, rig.Line.currentPhase);
        Assert.Equal(StrawMat.ForgeSuccessText, UIHandler.instance!.roundEndText);
        // The move ends at the stand with the finished-item panel open.
        rig.Host.RunSeconds(1.2f);
        Assert.Equal(Phase.ShowOff, rig.Line.currentPhase);
        Assert.Empty(Mat.cutPieces);
        Assert.True(UIHandler.instance.FinishedItemShown);
    }

    [Fact]
    public void Starting_a_cut_gives_a_haptic_unless_vibration_is_off()
    {
        // Drops anything recorded while the rig was set up, so a haptic found below comes from the
        // stroke.
        Haptics.Clear();
        Stroke((-0.2f, 0.5f), (0.3f, 0.5f));
        Assert.Contains(HapticKind.Medium, Haptics.Recorded);

        UIHandler.VibrationsOff = true;
        Stroke((1.2f, 0.5f));
        // Cleared after the first pass is finished, so only strokes made with vibration off are
        // left to check.
        Haptics.Clear();
        Stroke((-0.2f, 0.3f), (0.3f, 0.3f));
        Assert.DoesNotContain(HapticKind.Medium, Haptics.Recorded);
    }

    [Fact]
    public void Dragging_a_held_touch_across_the_mat_cuts_it_with_the_sword()
    {
        var cam = Camera.Main!;
        // Turns a mat point into the pixel where the camera shows it, so the drag takes the
        // player's way through touch input instead of calling the mat.
        Vector2 Screen(float u, float v)
        {
            var s = cam.WorldToScreenPoint(rig.MatPoint(u, v));
            return new Vector2(s.X, s.Y);
        }
        rig.Host.Touch.Press(Screen(-0.3f, 0.55f)).Hold(20).DragTo(Screen(1.3f, 0.55f), 40).Hold(10).Release();
        // The script holds for 20 frames, drags for 40 and holds for 10; 75 frames leave room for
        // the press and the release.
        rig.Host.RunFrames(75);
        Assert.True(Mat.cutCount >= 1, "dragging across the mat made no cut");
        // The sword follows the finger in front of the mat.
        Assert.Equal(Mat.Transform.Position.Z - 1f, rig.Sword.Transform.Position.Z, 3);
    }
}
