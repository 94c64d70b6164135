using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge.Etching;

namespace Hollowmere.Tests.Forge.Etching;

public sealed class EtchingBrushTests : IDisposable
{
    static readonly Color Ink = new(1f, 1f, 1f, 1f);
    static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public EtchingBrushTests() => EtchingTool.ResetStatics();
    public void Dispose() => EtchingTool.ResetStatics();

    static Texture2D Filled(Color c, int w = 64, int h = 256) => new(w, h, c, "test") { WrapMode = WrapMode.Clamp };

    [Theory]
    // A disc of radius 12 with scale 1: dx² + dy² < 144.
    [InlineData(1f, 11, 0, true)]
    [InlineData(1f, 12, 0, false)]
    [InlineData(1f, 0, -11, true)]
    [InlineData(1f, 0, 12, false)]
    [InlineData(1f, 8, 8, true)]
    [InlineData(1f, 9, 8, false)]
    // Scale 2: 6 columns each side, 12 rows up and down, within dx² + dy² < 72.
    [InlineData(2f, 6, 0, true)]
    [InlineData(2f, 7, 0, false)]
    [InlineData(2f, 0, 8, true)]
    [InlineData(2f, 0, 9, false)]
    [InlineData(2f, 1, -8, true)]
    [InlineData(2f, 3, 8, false)]
    [InlineData(2f, -6, 5, true)]
    [InlineData(2f, -6, 6, false)]
    public void The_brush_reveals_a_disc_narrowed_across_by_the_scale(float scale, int dx, int dy, bool revealed)
    {
        var pattern = Filled(Ink);
        var working = Filled(Clear);
        EtchingTool.Brush(pattern, working, 32, 128, scale);
        Assert.Equal(revealed ? Ink : Clear, working.GetPixel(32 + dx, 128 + dy));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(1.5f)]
    public void The_count_is_the_pixels_it_changed(float scale)
    {
        var working = Filled(Clear);
        int counted = EtchingTool.Brush(Filled(Ink), working, 32, 128, scale);
        int changed = working.GetPixels().Count(c => c == Ink);
        Assert.True(counted > 0);
        Assert.Equal(changed, counted);
    }

    [Fact]
    public void Only_first_reveals_count_and_faint_pixels_never_do()
    {
        var pattern = Filled(Clear);
        // A band of ink down the middle, with a faint column (alpha 0.05) beside it.
        for (int y = 0; y < 256; y++)
        {
            for (int x = 28; x < 36; x++) pattern.SetPixel(x, y, Ink);
            pattern.SetPixel(36, y, new Color(1f, 1f, 1f, 0.05f));
        }
        var working = Filled(Clear);
        int first = EtchingTool.Brush(pattern, working, 32, 100, 1f);
        Assert.Equal(8 * 23, first); // eight ink columns, each crossed by 23 rows of the disc
        Assert.Equal(0, EtchingTool.Brush(pattern, working, 32, 100, 1f));
        // Half over the revealed part: only the new rows count.
        int second = EtchingTool.Brush(pattern, working, 32, 110, 1f);
        Assert.Equal(8 * 10, second);
        // The faint pixel is copied all the same.
        Assert.Equal(0.05f, working.GetPixel(36, 100).A, 3);
    }

    [Fact]
    public void A_stroke_over_the_edge_stays_inside_the_texture()
    {
        var pattern = Filled(Ink);
        var working = Filled(Clear);
        int counted = EtchingTool.Brush(pattern, working, -3, 255, 1f);
        Assert.True(counted > 0);
        Assert.Equal(Ink, working.GetPixel(0, 255));
        Assert.Equal(Ink, working.GetPixel(7, 250));
        Assert.Equal(Clear, working.GetPixel(12, 255));
        Assert.Equal(counted, working.GetPixels().Count(c => c == Ink));
    }

    // A pattern object at (2, 0, 5) whose collider spans 0.25 across (x) and 1 along (z).
    static readonly Bounds Collider = new(new Vector3(2f, 0f, 5f), new Vector3(0.25f, 0.01f, 1f));

    [Theory]
    [InlineData(2f, 5f, 0f, false, 32, 128)]
    [InlineData(2.0625f, 5f, 0f, false, 48, 128)]
    [InlineData(2.0625f, 5f, 0f, true, 16, 128)]
    [InlineData(2f, 5.25f, 0f, false, 32, 192)]
    [InlineData(1.876f, 4.501f, 0f, false, 0, 0)]
    [InlineData(2.1249f, 5.4999f, 0f, false, 63, 255)]
    // Past the edge the coordinates leave the texture; the brush clamps them.
    [InlineData(2.2f, 5f, 0f, false, 83, 128)]
    // Small turns are undone about the object's centre; large ones are not.
    [InlineData(2f, 5.25f, 3f, false, 28, 191)]
    [InlineData(2f, 5.25f, 90f, false, 32, 192)]
    public void GetTexCoords_maps_world_x_and_z_onto_the_texture(float x, float z, float angle, bool flip, int px, int py)
    {
        EtchingTool.AngleOffset = angle;
        EtchingTool.FlipX = flip;
        var (u, v) = EtchingTool.GetTexCoords(new Vector3(x, 0.005f, z), Collider.Center, Collider, 64, 256);
        Assert.Equal((px, py), (u, v));
    }
    [Fact]
    public void A_quick_stroke_between_two_steps_leaves_an_unbroken_line()
    {
        var pattern = Filled(Ink);
        var working = Filled(Clear);
        // The tip was at row 40 and is at row 200 a step later: 160 rows apart, far more than a disc.
        int counted = EtchingTool.BrushStroke(pattern, working, (32, 40), (32, 200), 1f);
        for (int y = 40; y <= 200; y++) Assert.Equal(Ink, working.GetPixel(32, y));
        Assert.Equal(working.GetPixels().Count(c => c == Ink), counted);

        // Brushed only where the tip stood, the same stroke leaves gaps.
        var dotted = Filled(Clear);
        EtchingTool.Brush(pattern, dotted, 32, 40, 1f);
        EtchingTool.Brush(pattern, dotted, 32, 200, 1f);
        Assert.Equal(Clear, dotted.GetPixel(32, 120));
    }

    [Fact]
    public void A_jump_across_the_whole_texture_is_brushed_only_where_the_tip_lands()
    {
        var pattern = Filled(Ink, 256, 256);
        var working = Filled(Clear, 256, 256);
        EtchingTool.BrushStroke(pattern, working, (0, 0), (255, 255), 1f);
        Assert.Equal(Ink, working.GetPixel(255, 255));
        Assert.Equal(Clear, working.GetPixel(128, 128));
    }
}
