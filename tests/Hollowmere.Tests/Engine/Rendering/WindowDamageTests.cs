using Hollowmere.Desktop;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Engine.Rendering;

/// <summary>
/// A changed part of the scene's picture must be drawn and shown again wherever the window shows any of
/// its pixels: a window pixel left out keeps an old picture on screen.
/// </summary>
public class WindowDamageTests
{
    public static IEnumerable<object[]> Layouts => new object[][]
    {
        // picture w, h; viewport x, y (from the top), w, h; window height; part x, y, w, h
        new object[] { 540, 960, 0, 0, 540, 960, 960, 10, 20, 30, 40 },
        new object[] { 540, 960, 80, 0, 540, 960, 960, 0, 0, 540, 960 },     // bars left and right
        new object[] { 540, 960, 0, 70, 540, 960, 1100, 100, 900, 50, 60 },  // bars above and below
        new object[] { 270, 480, 0, 0, 540, 960, 960, 10, 20, 30, 40 },      // drawn at half size
        new object[] { 270, 480, 0, 0, 540, 960, 960, 0, 0, 3, 3 },          // at the corner
        new object[] { 378, 672, 25, 13, 540, 960, 990, 200, 300, 77, 11 },  // 0.7 and bars
        new object[] { 612, 1088, 0, 0, 1080, 1920, 1920, 611, 1087, 1, 1 }, // the last pixel, scaled
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_window_pixel_that_samples_the_part_is_in_the_damage(int pw, int ph, int vx, int vy, int vw, int vh,
        int windowHeight, int x, int y, int w, int h)
    {
        var part = new PixelRect(x, y, w, h);
        var damage = WindowDamage.FromPicture(part, pw, ph, vx, vy, vw, vh, windowHeight);
        var viewport = WindowDamage.Viewport(vx, vy, vw, vh, windowHeight);
        bool scaled = pw != vw || ph != vh;
        int missed = 0;
        for (int wy = viewport.Y; wy < viewport.Y + viewport.Height; wy++)
            for (int wx = viewport.X; wx < viewport.X + viewport.Width; wx++)
            {
                bool inDamage = wx >= damage.X && wx < damage.X + damage.Width && wy >= damage.Y && wy < damage.Y + damage.Height;
                if (!inDamage && Samples(wx - viewport.X, vw, pw, x, w, scaled) && Samples(wy - viewport.Y, vh, ph, y, h, scaled)) missed++;
            }
        Assert.Equal(0, missed);
        // The bars are never drawn over.
        Assert.Equal(damage, damage.IsEmpty ? damage : Within(damage, viewport));
        // Not the whole viewport for a small part: the point is to show less.
        if ((long)w * h * 20 < (long)pw * ph) Assert.True(damage.Area * 10 < viewport.Area, $"{damage} for {part}");
    }

    static PixelRect Within(PixelRect r, PixelRect v)
    {
        int x0 = Math.Max(r.X, v.X), y0 = Math.Max(r.Y, v.Y);
        int x1 = Math.Min(r.X + r.Width, v.X + v.Width), y1 = Math.Min(r.Y + r.Height, v.Y + v.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Whether window pixel i (of n along an axis) reads any picture pixel in [from, from + count) of m:
    // the nearest one at full size, the two around its centre when blended up.
    static bool Samples(int i, int n, int m, int from, int count, bool blended)
    {
        double u = (i + 0.5) * m / n - 0.5;
        int a = blended ? (int)Math.Floor(u) : (int)Math.Floor(u + 0.5), b = blended ? a + 1 : a;
        return (a >= from && a < from + count) || (b >= from && b < from + count);
    }

    [Fact]
    public void A_part_at_full_size_lands_on_its_own_pixels_offset_by_the_bars()
    {
        Assert.Equal(new PixelRect(90, 20, 30, 40), WindowDamage.FromPicture(new PixelRect(10, 20, 30, 40), 540, 960, 80, 0, 540, 960, 960));
        // Counted from the bottom: the bar below the viewport is 1100 - 70 - 960 pixels high.
        Assert.Equal(new PixelRect(10, 90, 30, 40), WindowDamage.FromPicture(new PixelRect(10, 20, 30, 40), 540, 960, 0, 70, 540, 960, 1100));
    }

    [Fact]
    public void An_empty_part_or_picture_damages_nothing()
    {
        Assert.True(WindowDamage.FromPicture(default, 540, 960, 0, 0, 540, 960, 960).IsEmpty);
        Assert.True(WindowDamage.FromPicture(new PixelRect(1, 1, 5, 5), 0, 0, 0, 0, 540, 960, 960).IsEmpty);
        // Wholly off the picture.
        Assert.True(WindowDamage.FromPicture(new PixelRect(600, 10, 5, 5), 540, 960, 0, 0, 540, 960, 960).IsEmpty);
    }
}
