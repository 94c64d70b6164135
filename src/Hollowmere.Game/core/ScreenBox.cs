using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.Core;

/// <summary>Where a world box stands on screen: the rectangle around its corners in front of the camera, in canvas units.</summary>
public static class ScreenBox
{
    /// <summary>The rectangle and the nearest corner's depth, or none where no corner is in front of the camera.</summary>
    public static (UIRect rect, float nearest)? Of(Camera cam, Bounds b)
    {
        float scale = Canvas.ScaleFor(Screen.Width);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = cam.WorldToScreenPoint(corner);
            if (p.Z <= 0) continue;
            x0 = MathF.Min(x0, p.X / scale); x1 = MathF.Max(x1, p.X / scale);
            y0 = MathF.Min(y0, p.Y / scale); y1 = MathF.Max(y1, p.Y / scale);
            nearest = MathF.Min(nearest, p.Z);
        }
        return x0 > x1 ? null : (new UIRect(x0, y0, x1 - x0, y1 - y0), nearest);
    }
}
