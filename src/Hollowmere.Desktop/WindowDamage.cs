using Hollowmere.Engine.Rendering;

namespace Hollowmere.Desktop;

/// <summary>
/// Where a change in the scene's picture shows in the window. The picture is laid over the viewport at
/// the viewport's size, so a part of it (its pixels, y up) lands on the window pixels returned (y up, as
/// GL's scissor and the sub-buffer copy count them). A picture drawn smaller is blended up with its
/// neighbours, so a scaled part reaches one of its pixels further each way.
/// </summary>
public static class WindowDamage
{
    /// <param name="vx">The viewport's left edge in the window.</param>
    /// <param name="vy">The viewport's top edge in the window (counted down from the top).</param>
    public static PixelRect FromPicture(PixelRect part, int pictureWidth, int pictureHeight,
        int vx, int vy, int vw, int vh, int windowHeight)
    {
        if (part.IsEmpty || pictureWidth <= 0 || pictureHeight <= 0) return default;
        bool scaled = pictureWidth != vw || pictureHeight != vh;
        int grow = scaled ? 1 : 0;
        double sx = vw / (double)pictureWidth, sy = vh / (double)pictureHeight;
        int bottom = windowHeight - vy - vh;
        int x0 = vx + (int)Math.Floor((part.X - grow) * sx) - grow;
        int x1 = vx + (int)Math.Ceiling((part.X + part.Width + grow) * sx) + grow;
        int y0 = bottom + (int)Math.Floor((part.Y - grow) * sy) - grow;
        int y1 = bottom + (int)Math.Ceiling((part.Y + part.Height + grow) * sy) + grow;
        return Clip(x0, y0, x1, y1, Viewport(vx, vy, vw, vh, windowHeight));
    }

    /// <summary>The whole viewport in window pixels, y up.</summary>
    public static PixelRect Viewport(int vx, int vy, int vw, int vh, int windowHeight) =>
        new(vx, windowHeight - vy - vh, vw, vh);

    static PixelRect Clip(int x0, int y0, int x1, int y1, PixelRect within)
    {
        x0 = Math.Max(x0, within.X);
        y0 = Math.Max(y0, within.Y);
        x1 = Math.Min(x1, within.X + within.Width);
        y1 = Math.Min(y1, within.Y + within.Height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}
