using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

/// <summary>The order of opaque draws within a render queue.</summary>
public static class DrawOrder
{
    /// <summary>
    /// The sort key of an opaque draw, front to back: the squared distance from the camera to the nearest
    /// point of its bounds, and last of all (infinity) when the bounds hold the camera, as the hall does.
    /// </summary>
    public static float Opaque(Bounds b, Vector3 camPos)
    {
        if (b.Contains(camPos)) return float.PositiveInfinity;
        return Vector3.DistanceSquared(Vector3.Clamp(camPos, b.Min, b.Max), camPos);
    }
}
