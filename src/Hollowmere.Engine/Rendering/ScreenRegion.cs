using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>A rectangle of a picture in whole pixels, origin bottom left (as GL's scissor takes it).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>Whether the two share at least one pixel.</summary>
    public bool Intersects(PixelRect o) =>
        !IsEmpty && !o.IsEmpty && X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        int x1 = Math.Max(X + Width, o.X + o.Width), y1 = Math.Max(Y + Height, o.Y + o.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// Where things in the world land in a picture: the pixels a box covers seen through a camera, and the
/// box its shadow can fall in. Generous by a pixel or two; never smaller than what is drawn.
/// </summary>
public static class ScreenRegion
{
    const int Pad = 2;

    /// <summary>
    /// Joins rectangles in place until at most <paramref name="most"/> are left and no two of them cost
    /// less than <paramref name="slack"/> pixels to draw as one; each pass of drawing has a price of its own,
    /// so near or overlapping rectangles are better drawn together. Empty rectangles are dropped.
    /// </summary>
    public static void Merge(List<PixelRect> rects, int most, long slack)
    {
        rects.RemoveAll(r => r.IsEmpty);
        // The cheapest pair is sought among all pairs, which a crowd (hundreds of parts of figures
        // standing about) makes slow: a crowd is first joined cell by cell of a coarse grid over it (by
        // where each rectangle's middle lies), down to a few the search can afford.
        if (rects.Count > ExhaustiveAtMost) JoinByCells(rects);
        while (rects.Count > 1)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long waste = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (waste < best) (best, bi, bj) = (waste, i, j);
                }
            if (best > slack && rects.Count <= most) break;
            rects[bi] = rects[bi].Union(rects[bj]);
            rects.RemoveAt(bj);
        }
    }

    const int GridColumns = 4, GridRows = 6, ExhaustiveAtMost = GridColumns * GridRows;

    static void JoinByCells(List<PixelRect> rects)
    {
        var all = rects[0];
        foreach (var r in rects) all = all.Union(r);
        Span<PixelRect> cells = stackalloc PixelRect[GridColumns * GridRows];
        foreach (var r in rects)
        {
            int cx = Math.Clamp((int)((r.X + r.Width / 2 - all.X) * (long)GridColumns / Math.Max(1, all.Width)), 0, GridColumns - 1);
            int cy = Math.Clamp((int)((r.Y + r.Height / 2 - all.Y) * (long)GridRows / Math.Max(1, all.Height)), 0, GridRows - 1);
            ref var cell = ref cells[cy * GridColumns + cx];
            cell = cell.IsEmpty ? r : cell.Union(r);
        }
        rects.Clear();
        foreach (var c in cells) if (!c.IsEmpty) rects.Add(c);
    }

    /// <summary>
    /// Takes <paramref name="holes"/> out of each rectangle of <paramref name="rects"/> (in place): what a
    /// hole covers is left out, the rest of the rectangle stays as up to four rectangles.
    /// </summary>
    public static void Subtract(List<PixelRect> rects, IReadOnlyList<PixelRect> holes)
    {
        foreach (var hole in holes)
        {
            if (hole.IsEmpty) continue;
            for (int i = rects.Count - 1; i >= 0; i--)
            {
                var r = rects[i];
                int x0 = Math.Max(r.X, hole.X), y0 = Math.Max(r.Y, hole.Y);
                int x1 = Math.Min(r.X + r.Width, hole.X + hole.Width), y1 = Math.Min(r.Y + r.Height, hole.Y + hole.Height);
                if (x0 >= x1 || y0 >= y1) continue;
                rects.RemoveAt(i);
                // Below and above the hole across the whole width, then left and right of it.
                if (y0 > r.Y) rects.Add(new PixelRect(r.X, r.Y, r.Width, y0 - r.Y));
                if (y1 < r.Y + r.Height) rects.Add(new PixelRect(r.X, y1, r.Width, r.Y + r.Height - y1));
                if (x0 > r.X) rects.Add(new PixelRect(r.X, y0, x0 - r.X, y1 - y0));
                if (x1 < r.X + r.Width) rects.Add(new PixelRect(x1, y0, r.X + r.Width - x1, y1 - y0));
            }
        }
    }

    /// <summary>The box around every shown renderer of a registry: the scene a shadow can fall in.</summary>
    public static Bounds SceneBounds(RenderRegistry registry)
    {
        Bounds? all = null;
        foreach (var r in registry.Renderers)
        {
            if (!r.Visible) continue;
            if (all is { } sofar) { sofar.Encapsulate(r.Bounds); all = sofar; } else all = r.Bounds;
        }
        return all ?? default;
    }

    /// <summary>The eight corners of a box.</summary>
    public static void Corners(Bounds b, Span<Vector3> into)
    {
        Vector3 min = b.Min, max = b.Max;
        for (int i = 0; i < 8; i++)
            into[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>
    /// The pixels of a <paramref name="width"/>×<paramref name="height"/> picture that the solid spanned
    /// by <paramref name="points"/> can cover through <paramref name="viewProj"/> (row vectors, GL clip
    /// space); false when a point lies behind the eye, where the picture of it has no bounds to speak of.
    /// </summary>
    public static bool Covered(ReadOnlySpan<Vector3> points, Matrix4x4 viewProj, int width, int height, out PixelRect rect)
    {
        rect = default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
            if (c.W <= 1e-4f) return false;
            float sx = (c.X / c.W * 0.5f + 0.5f) * width, sy = (c.Y / c.W * 0.5f + 0.5f) * height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        if (x0 > x1) return true;
        // Off the picture on one side: nothing to redraw, but still an answer.
        int ix0 = (int)Math.Clamp(MathF.Floor(x0) - Pad, 0, width), iy0 = (int)Math.Clamp(MathF.Floor(y0) - Pad, 0, height);
        int ix1 = (int)Math.Clamp(MathF.Ceiling(x1) + Pad, 0, width), iy1 = (int)Math.Clamp(MathF.Ceiling(y1) + Pad, 0, height);
        rect = new PixelRect(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
        return true;
    }

    /// <summary>
    /// The corners of <paramref name="caster"/> and the same corners moved along <paramref name="lightTravels"/>
    /// to where the farthest of them leaves <paramref name="scene"/> (16 points): the solid they span holds
    /// everything the caster's shadow can darken.
    /// </summary>
    public static void ShadowReach(Bounds caster, Vector3 lightTravels, Bounds scene, Span<Vector3> into)
    {
        var dir = Vector3.Normalize(lightTravels);
        Corners(caster, into);
        float reach = 0;
        for (int i = 0; i < 8; i++) reach = MathF.Max(reach, Exit(into[i], dir, scene));
        for (int i = 0; i < 8; i++) into[8 + i] = into[i] + dir * reach;
    }

    // How far a ray from p goes before it leaves the box (0 when it starts outside and moves away).
    static float Exit(Vector3 p, Vector3 d, Bounds box)
    {
        float t = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = p[axis], da = d[axis], lo = box.Min[axis], hi = box.Max[axis];
            if (MathF.Abs(da) < 1e-6f) continue;
            float edge = da > 0 ? hi : lo;
            t = MathF.Min(t, MathF.Max(0f, (edge - pa) / da));
        }
        return t == float.MaxValue ? 0f : t;
    }
}
