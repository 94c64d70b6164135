using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Desktop;

/// <summary>
/// Where a frame that keeps the rest of the window has to draw again, in window pixels with y up (as GL's
/// scissor and the sub-buffer copy count them): where the interface's live commands were and are, and
/// the parts of the scene's picture drawn again. Everything else in the back buffer is as it was shown.
/// </summary>
public static class WindowDamage
{
    /// <summary>Above this share of the viewport the frame is drawn whole: the parts would cost about as much.</summary>
    public const double PartsAtMost = 0.5;

    const int MostParts = 4;

    /// <summary>
    /// The rectangles into <paramref name="into"/>; false (and none) when the frame had better be drawn
    /// whole. <paramref name="liveBefore"/> and <paramref name="liveNow"/> are where each live command drew
    /// and draws, in canvas pixels (y up from the viewport's bottom); <paramref name="sceneParts"/> are in the picture's pixels, of
    /// <paramref name="picture"/>'s size, and <paramref name="sceneShare"/> says how much of it was drawn
    /// again (1: all of it, whatever the parts say).
    /// </summary>
    public static bool Of(IReadOnlyList<UIRect> liveBefore, IReadOnlyList<UIRect> liveNow, IReadOnlyList<PixelRect> sceneParts, double sceneShare,
        (int Width, int Height) picture, Letterbox viewport, int windowHeight, List<PixelRect> into)
    {
        into.Clear();
        if (sceneShare >= 1) return false;
        var (vx, vy, vw, vh) = (viewport.X, viewport.Y, viewport.Width, viewport.Height);
        foreach (var r in liveBefore) into.Add(FromCanvas(r, vx, vy, vw, vh, windowHeight));
        foreach (var r in liveNow) into.Add(FromCanvas(r, vx, vy, vw, vh, windowHeight));
        if (sceneShare > 0)
            foreach (var part in sceneParts)
                into.Add(FromPicture(part, picture.Width, picture.Height, vx, vy, vw, vh, windowHeight));
        long whole = (long)vw * vh;
        ScreenRegion.Merge(into, MostParts, whole / 100);
        long area = 0;
        foreach (var r in into) area += r.Area;
        if (area <= PartsAtMost * whole) return true;
        into.Clear();
        return false;
    }

    /// <summary>A canvas rectangle (y up from the viewport's bottom) on the window's whole pixels, clipped to the viewport.</summary>
    public static PixelRect FromCanvas(UIRect r, int vx, int vy, int vw, int vh, int windowHeight)
    {
        if (r.IsEmpty) return default;
        int bottom = windowHeight - vy - vh;
        return Clip(vx + (int)Math.Floor(r.X), bottom + (int)Math.Floor(r.Y),
            vx + (int)Math.Ceiling(r.XMax), bottom + (int)Math.Ceiling(r.YMax), Viewport(vx, vy, vw, vh, windowHeight));
    }

    /// <summary>
    /// A part of the scene's picture (its pixels, y up) where it lands on the viewport. A picture drawn
    /// smaller is blended up with its neighbours, so a scaled part reaches one of its pixels further each way.
    /// </summary>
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
