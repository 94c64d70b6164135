using System.Numerics;

namespace Hollowmere.Game.Data;

public static class Vector2Extentions
{
    /// <summary><paramref name="point"/> turned about <paramref name="pivot"/> by <paramref name="degrees"/>, counter-clockwise.</summary>
    public static Vector2 RotatePoint(this Vector2 point, Vector2 pivot, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = point - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
