using System.Numerics;

namespace Hollowmere.Game;

/// <summary>Plane helpers used by the etching tool.</summary>
public static class Vector2Extentions
{
    /// <summary>Rotates the point about the centre, counter-clockwise for positive angles; returns [x, y].</summary>
    public static float[] RotatePoint(Vector2 pointToRotate, Vector2 centerPoint, float angleInDegrees)
    {
        double radians = angleInDegrees * (Math.PI / 180.0);
        double c = Math.Cos(radians), s = Math.Sin(radians);
        double dx = pointToRotate.X - centerPoint.X, dy = pointToRotate.Y - centerPoint.Y;
        return new[]
        {
            (float)(c * dx - s * dy + centerPoint.X),
            (float)(s * dx + c * dy + centerPoint.Y),
        };
    }
}
