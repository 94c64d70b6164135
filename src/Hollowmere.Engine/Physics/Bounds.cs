/*
 * Holds a box as a centre and non-negative half sizes, from which Min, Max and Size are worked out
 * on each read. Operations that grow the box build a new value through the constructor, since the
 * struct is immutable. Both tests compare corners inclusively, so boxes that share only a face
 * count as intersecting.
 */
using System.Numerics;

namespace Hollowmere.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // Abs keeps Min at or below Max on each axis, even when FromMinMax is given swapped
        // corners: a size of (-2, 4, 6) gives extents (1, 2, 3).
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Center { get; }
    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; }
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>Whether the point lies inside or on the surface.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>Whether the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// The old box stays inside the result, so starting from default pulls in the origin: default
    /// with (4, 4, 4) gives centre (2, 2, 2).
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: 2 moves each face
    /// out by 1.
    /// </summary>
    public Bounds Expand(float amount) => new(Center, Size + new Vector3(amount));

    public bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}
