using Hollowmere.Desktop;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.Rendering;

public class WindowDamageTests
{
    // Window pixel (x, y up) inside one of the rectangles.
    static bool Covered(List<PixelRect> rects, int x, int y) =>
        rects.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);

    // Every window pixel a canvas rectangle touches, in a viewport at (vx, vy from the top) of a window this high.
    static IEnumerable<(int x, int y)> Pixels(UIRect r, Letterbox v, int windowHeight)
    {
        int bottom = windowHeight - v.Y - v.Height;
        for (int x = (int)Math.Floor(r.X); x < (int)Math.Ceiling(r.XMax); x++)
            for (int y = (int)Math.Floor(r.Y); y < (int)Math.Ceiling(r.YMax); y++)
                if (x >= 0 && x < v.Width && y >= 0 && y < v.Height) yield return (v.X + x, bottom + y);
    }

    public static TheoryData<string, int, int, int, int, int> Viewports => new()
    {
        // name, window height, viewport x, y, width, height
        { "the window is the picture", 960, 0, 0, 540, 960 },
        { "bars left and right", 960, 80, 0, 540, 960 },
        { "bars above and below", 1200, 0, 120, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void A_moving_hand_and_a_pulsing_caption_are_drawn_again_where_they_were_and_are(
        string name, int windowHeight, int vx, int vy, int vw, int vh)
    {
        var viewport = new Letterbox(vx, vy, vw, vh);
        var before = new List<UIRect> { new(249.1f, 339.7f, 101.8f, 101.8f), new(30.7f, 724.1f, 478.6f, 77.4f) };
        var now = new List<UIRect> { new(249.1f, 368.1f, 101.8f, 101.8f), new(23.7f, 722.0f, 492.7f, 79.6f) };
        var into = new List<PixelRect>();
        Assert.True(WindowDamage.Of(before, now, Array.Empty<PixelRect>(), 0, (vw, vh), viewport, windowHeight, into), name);
        foreach (var r in before.Concat(now))
            foreach (var (x, y) in Pixels(r, viewport, windowHeight))
                Assert.True(Covered(into, x, y), $"{name}: ({x}, {y}) of {r} is not drawn again");
        // Only the viewport is drawn in: the bars stay as they were.
        var inside = WindowDamage.Viewport(vx, vy, vw, vh, windowHeight);
        Assert.All(into, r => Assert.True(r.X >= inside.X && r.Y >= inside.Y && r.X + r.Width <= inside.X + inside.Width
            && r.Y + r.Height <= inside.Y + inside.Height, $"{name}: {r} leaves the viewport"));
        // Two small places stay two: far less than the viewport is drawn.
        Assert.True(into.Sum(r => r.Area) < 0.2 * vw * vh, name);
    }

    [Theory]
    [InlineData(540, 960)]   // the scene at the window's resolution
    [InlineData(270, 480)]   // at half of it, blended up with its neighbours
    public void The_scenes_redrawn_parts_are_drawn_again_with_their_blended_edge(int pw, int ph)
    {
        var viewport = new Letterbox(80, 0, 540, 960);
        var part = new PixelRect(pw / 4, ph / 3, pw / 10, ph / 12);
        var into = new List<PixelRect>();
        Assert.True(WindowDamage.Of(Array.Empty<UIRect>(), Array.Empty<UIRect>(), new[] { part }, 0.05, (pw, ph), viewport, 960, into));
        double sx = 540.0 / pw, sy = 960.0 / ph;
        int grow = pw == 540 ? 0 : 1;
        // The window pixels the part's pixels (and, scaled, the pixel around them) land on.
        int x0 = 80 + (int)Math.Floor((part.X - grow) * sx), x1 = 80 + (int)Math.Ceiling((part.X + part.Width + grow) * sx);
        int y0 = (int)Math.Floor((part.Y - grow) * sy), y1 = (int)Math.Ceiling((part.Y + part.Height + grow) * sy);
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                Assert.True(Covered(into, x, y), $"({x}, {y})");
    }

    [Fact]
    public void A_frame_that_changes_much_or_redraws_its_scene_is_drawn_whole()
    {
        var viewport = new Letterbox(0, 0, 540, 960);
        var into = new List<PixelRect>();
        var hand = new List<UIRect> { new(249f, 339f, 102f, 102f) };
        // The scene drawn again whole: the frame is too, whatever the interface did.
        Assert.False(WindowDamage.Of(hand, hand, Array.Empty<PixelRect>(), 1, (540, 960), viewport, 960, into));
        Assert.Empty(into);
        // A panel sliding over most of the picture: parts would cost about as much as the whole.
        var panel = new List<UIRect> { new(0f, 100f, 540f, 600f) };
        Assert.False(WindowDamage.Of(hand, panel, Array.Empty<PixelRect>(), 0, (540, 960), viewport, 960, into));
        Assert.Empty(into);
    }
}
