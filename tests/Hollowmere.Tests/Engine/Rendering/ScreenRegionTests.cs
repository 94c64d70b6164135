using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Rendering;

/// <summary>The parts of the picture redrawn for moving things: never smaller than what they cover.</summary>
public class ScreenRegionTests
{
    // Looking down −z with a 90° view: a point at depth d and height h lands at h / d of the half picture.
    static readonly Matrix4x4 ViewProj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1f, 0.1f, 100f);

    static PixelRect Cover(Bounds b)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        ScreenRegion.Corners(b, corners);
        Assert.True(ScreenRegion.Covered(corners, ViewProj, 100, 100, out var rect));
        return rect;
    }

    // Rectangles sharing an edge share no pixel: a pass skipping a draw beside its part loses nothing.
    [Theory]
    [InlineData(0, 0, 10, 10, true)]     // the same
    [InlineData(5, 5, 10, 10, true)]     // overlapping a corner
    [InlineData(2, 2, 2, 2, true)]       // inside
    [InlineData(10, 0, 5, 10, false)]    // touching the right edge
    [InlineData(0, 10, 10, 5, false)]    // touching the top edge
    [InlineData(9, 9, 1, 1, true)]       // the last pixel
    [InlineData(-5, -5, 5, 5, false)]    // touching the bottom-left corner
    [InlineData(3, 3, 0, 4, false)]      // empty
    public void Rectangles_intersect_only_where_they_share_a_pixel(int x, int y, int w, int h, bool shared)
    {
        var part = new PixelRect(0, 0, 10, 10);
        var other = new PixelRect(x, y, w, h);
        Assert.Equal(shared, part.Intersects(other));
        Assert.Equal(shared, other.Intersects(part));
    }

    [Fact]
    public void A_box_in_view_covers_its_projection_and_a_little_more()
    {
        // Its near face at depth 9 spans ±1/9 of the half picture: pixels 44.4 to 55.6.
        var rect = Cover(new Bounds(new Vector3(0, 0, -10), new Vector3(2)));
        Assert.True(rect.X <= 44 && rect.X + rect.Width >= 56, rect.ToString());
        Assert.True(rect.Y <= 44 && rect.Y + rect.Height >= 56, rect.ToString());
        Assert.True(rect.Width <= 16, rect.ToString());
        // Up in the world is up in the picture (rows count from the bottom).
        var high = Cover(new Bounds(new Vector3(0, 4, -10), new Vector3(2)));
        Assert.True(high.Y > rect.Y);
    }

    [Fact]
    public void A_box_partly_off_the_picture_is_cut_to_it_and_one_behind_the_eye_has_no_bounds()
    {
        var rect = Cover(new Bounds(new Vector3(20, 0, -10), new Vector3(2)));
        Assert.True(rect.IsEmpty || rect.X + rect.Width <= 100);
        Span<Vector3> corners = stackalloc Vector3[8];
        ScreenRegion.Corners(new Bounds(new Vector3(0, 0, 1), new Vector3(4)), corners);
        Assert.False(ScreenRegion.Covered(corners, ViewProj, 100, 100, out _));
    }

    [Fact]
    public void A_shadow_reaches_along_the_light_to_the_edge_of_the_scene()
    {
        var scene = Bounds.FromMinMax(new Vector3(-10, 0, -10), new Vector3(10, 10, 10));
        var caster = new Bounds(new Vector3(0, 5, 0), new Vector3(1));
        Span<Vector3> points = stackalloc Vector3[16];
        ScreenRegion.ShadowReach(caster, new Vector3(0, -1, 0), scene, points);
        // Straight down from the lowest corner at 4.5 to the floor at 0, every corner as far.
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(points[i] - new Vector3(0, 5.5f, 0), points[8 + i]);
        }
        ScreenRegion.ShadowReach(caster, new Vector3(1, -1, 0), scene, points);
        Assert.All(points[8..].ToArray(), p => Assert.True(p.Y <= 0.01f || p.X >= 9.99f));
    }

    [Fact]
    public void Near_rectangles_are_drawn_together_and_far_ones_apart()
    {
        var rects = new List<PixelRect> { new(0, 0, 10, 10), new(5, 5, 10, 10), new(80, 80, 10, 10), new(0, 0, 0, 5) };
        ScreenRegion.Merge(rects, most: 4, slack: 100);
        Assert.Equal(2, rects.Count);
        Assert.Contains(new PixelRect(0, 0, 15, 15), rects);
        Assert.Contains(new PixelRect(80, 80, 10, 10), rects);
        // Held to one pass, they make one rectangle around all.
        ScreenRegion.Merge(rects, most: 1, slack: 0);
        Assert.Equal(new PixelRect(0, 0, 90, 90), Assert.Single(rects));
    }

    [Fact]
    public void A_crowd_of_parts_is_joined_into_a_few_that_cover_every_one_and_stay_apart_where_the_crowd_does()
    {
        // Two groups of many small parts (figures' pieces), one at each side of the picture.
        var rects = new List<PixelRect>();
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            int left = i % 2 == 0 ? 0 : 400;
            rects.Add(new PixelRect(left + rng.Next(0, 100), rng.Next(0, 900), rng.Next(1, 20), rng.Next(1, 20)));
        }
        var before = rects.ToList();
        ScreenRegion.Merge(rects, most: 4, slack: 100);
        Assert.InRange(rects.Count, 1, 4);
        foreach (var r in before)
            Assert.Contains(rects, m => m.Union(r) == m);
        // Nothing joins the two sides: the gap between them is never drawn.
        Assert.All(rects, m => Assert.True(m.X + m.Width <= 120 || m.X >= 400, m.ToString()));
    }

    [Theory]
    [InlineData(40, 40, 20, 20, 4)]   // a hole in the middle leaves a frame of four
    [InlineData(-10, -10, 200, 200, 0)] // a hole over all leaves nothing
    [InlineData(90, 0, 50, 100, 1)]   // a hole over the right edge leaves the left
    [InlineData(200, 200, 10, 10, 1)] // a hole elsewhere leaves it whole
    public void A_hole_takes_out_exactly_what_it_covers(int hx, int hy, int hw, int hh, int pieces)
    {
        var whole = new PixelRect(0, 0, 100, 100);
        var hole = new PixelRect(hx, hy, hw, hh);
        var rects = new List<PixelRect> { whole };
        ScreenRegion.Subtract(rects, new[] { hole });
        Assert.Equal(pieces, rects.Count);
        for (int y = 0; y < 100; y += 3)
            for (int x = 0; x < 100; x += 3)
            {
                bool inHole = x >= hx && x < hx + hw && y >= hy && y < hy + hh;
                int covering = rects.Count(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);
                Assert.Equal(inHole ? 0 : 1, covering);
            }
    }
}
