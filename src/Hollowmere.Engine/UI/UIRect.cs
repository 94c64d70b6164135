/*
 * An immutable corner and size from which edges, corners and tests are worked out on demand.
 * Nothing normalises the input, so a negative size is kept and counts as empty. FromMinMax turns
 * two corners back into this form, which is how TransformBounds builds its result.
 */
using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>An axis-aligned rectangle, origin bottom left, y up (canvas units or screen pixels).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Points on the border count as inside, so an edge shared by two neighbours belongs to both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap.
    /// </summary>
    public bool Overlaps(UIRect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The common part; empty (zero size) when they do not meet.</summary>
    public UIRect Intersect(UIRect o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        // Spans 0..10 and 15..20 give x0 = 15 and x1 = 10; the clamp makes the width 0, not -5.
        return new UIRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public UIRect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    /// <summary>The bounds of this rectangle's corners after a transform.</summary>
    public UIRect TransformBounds(Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(Min, m), b = Vector2.Transform(new Vector2(XMax, Y), m);
        Vector2 c = Vector2.Transform(Max, m), d = Vector2.Transform(new Vector2(X, YMax), m);
        // Under rotation any corner can become the extreme one, so all four take part.
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
