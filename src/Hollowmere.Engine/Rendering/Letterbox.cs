using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The picture inside a window: the largest rectangle of the game's aspect, centred, in window pixels
/// (origin top left). The picture's own pixels have their origin at its bottom left, y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspectWidth, float aspectHeight)
    {
        int w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * aspectWidth / aspectHeight));
        int h = Math.Min(windowHeight, (int)MathF.Round(w * aspectHeight / aspectWidth));
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (origin top left, y down) as a picture point (origin bottom left, y up).</summary>
    public Vector2 WindowToPicture(Vector2 window) => new(window.X - X, Height - (window.Y - Y));
}
