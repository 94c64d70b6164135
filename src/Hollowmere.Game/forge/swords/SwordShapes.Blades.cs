using System.Numerics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Game;

// The blade meshes. A blade lies flat: width along x, thickness along y, and it runs from its base at
// z = 0 out to its tip along +z (the bend map's rows run along z). Each blade is a stack of cross-sections
// (left edge, ridge, right edge) joined by flat-shaded strips, which gives the bevelled low-poly look.
public static partial class SwordShapes
{
    /// <summary>One cross-section of a blade.</summary>
    /// <param name="Z">Distance from the base.</param>
    /// <param name="Left">x of the left edge (the smaller x).</param>
    /// <param name="Right">x of the right edge.</param>
    /// <param name="Ridge">x of the raised ridge between them.</param>
    /// <param name="Thick">Half-thickness at the ridge.</param>
    /// <param name="LeftThick">Half-thickness at the left edge: 0 is a sharp edge, more is a spine.</param>
    /// <param name="RightThick">Half-thickness at the right edge.</param>
    readonly record struct Section(float Z, float Left, float Right, float Ridge, float Thick, float LeftThick = 0f, float RightThick = 0f);

    const float BladeThick = 0.035f;

    static Mesh BuildBlade(int style) => style switch
    {
        0 => Straight(),
        1 => Broad(),
        2 => Curved(),
        3 => Leaf(),
        4 => Jagged(),
        5 => Falchion(),
        6 => Rapier(),
        7 => Claymore(),
        8 => Gladius(),
        9 => Scimitar(),
        10 => Flamberge(),
        11 => Katana(),
        12 => Cleaver(),
        13 => Runeblade(),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, $"Blade styles run from 0 to {BladeStyleCount - 1}."),
    };

    /// <summary>A symmetric blade from a half-width profile w(t), t = 0 at the base and 1 at the tip.</summary>
    static List<Section> Symmetric(float length, int count, Func<float, float> halfWidth, Func<float, float>? centre = null, float thick = BladeThick)
    {
        var list = new List<Section>(count + 1);
        for (int i = 0; i <= count; i++)
        {
            float t = i / (float)count;
            float w = MathF.Max(halfWidth(t), 0f);
            float c = centre?.Invoke(t) ?? 0f;
            // The ridge thins towards the point so the tip stays sharp.
            float th = thick * MathF.Min(1f, 0.25f + w / 0.08f);
            list.Add(new Section(t * length, c - w, c + w, c, th));
        }
        return list;
    }

    /// <summary>Full width up to <paramref name="taperFrom"/>, then a straight taper to a point.</summary>
    static Func<float, float> Tapered(float width, float taperFrom, float baseWidth = -1f) => t =>
    {
        float w = baseWidth < 0 ? width : baseWidth + (width - baseWidth) * MathF.Min(t / 0.15f, 1f);
        return t <= taperFrom ? w : w * (1f - (t - taperFrom) / (1f - taperFrom));
    };

    static Mesh Straight() => Strips("Blade Straight", Symmetric(2.0f, 16, Tapered(0.13f, 0.82f)));

    static Mesh Broad() => Strips("Blade Broad", Symmetric(1.9f, 16, t =>
        t < 0.72f ? 0.23f - 0.03f * t : 0.21f * MathF.Sqrt(MathF.Max(0f, 1f - (t - 0.72f) / 0.28f)), thick: 0.042f));

    static Mesh Curved() => Strips("Blade Curved", Symmetric(2.0f, 18, Tapered(0.12f, 0.8f), t => 0.32f * t * t));

    static Mesh Leaf() => Strips("Blade Leaf", Symmetric(1.8f, 18, t =>
        0.075f + 0.135f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.85f)) * (t < 0.95f ? 1f : (1f - t) / 0.05f)));

    static Mesh Jagged()
    {
        // Teeth on both edges: every other section steps in.
        var s = new List<Section>();
        const float length = 2.0f;
        const int count = 30;
        for (int i = 0; i <= count; i++)
        {
            float t = i / (float)count;
            float w = t < 0.8f ? 0.15f : 0.15f * (1f - (t - 0.8f) / 0.2f);
            if (i % 2 == 1 && t > 0.08f && t < 0.86f) w -= 0.055f;
            s.Add(new Section(t * length, -w, w, 0f, BladeThick));
        }
        return Strips("Blade Jagged", s);
    }

    static Mesh Falchion()
    {
        // Single-edged: a thick straight back on the left, the cutting edge swelling towards the clipped point.
        var s = new List<Section>();
        const float length = 1.85f;
        const int count = 18;
        for (int i = 0; i <= count; i++)
        {
            float t = i / (float)count;
            float back = -0.09f;
            float edge = 0.1f + 0.14f * MathF.Sin(MathF.PI * 0.5f * MathF.Min(t / 0.8f, 1f));
            if (t > 0.8f)
            {
                float k = (t - 0.8f) / 0.2f;
                back = -0.09f + k * 0.24f;
                edge = edge - k * (edge - 0.15f);
            }
            float backThick = t > 0.8f ? 0f : 0.022f;
            s.Add(new Section(t * length, back, edge, back + (edge - back) * 0.3f, 0.04f, backThick, 0f));
        }
        return Strips("Blade Falchion", s);
    }

    static Mesh Rapier() => Strips("Blade Rapier", Symmetric(2.4f, 16, t => 0.05f * (1f - 0.75f * t) * (t < 0.97f ? 1f : (1f - t) / 0.03f), thick: 0.03f));

    static Mesh Claymore()
    {
        // A narrow ricasso at the base, then lugs, then the long wide blade.
        return Strips("Blade Claymore", Symmetric(2.6f, 22, t =>
        {
            if (t < 0.1f) return 0.075f;
            if (t < 0.14f) return 0.2f;
            if (t < 0.84f) return 0.16f - 0.02f * t;
            return 0.143f * (1f - (t - 0.84f) / 0.16f);
        }, thick: 0.04f));
    }

    static Mesh Gladius() => Strips("Blade Gladius", Symmetric(1.45f, 14, t =>
        t < 0.65f ? 0.15f - 0.025f * MathF.Sin(MathF.PI * t / 0.65f) : 0.15f * (1f - (t - 0.65f) / 0.35f), thick: 0.04f));

    static Mesh Scimitar() => Strips("Blade Scimitar", Symmetric(2.0f, 20, t =>
        t < 0.78f ? 0.1f + 0.09f * t / 0.78f : 0.19f * MathF.Pow(MathF.Max(0f, 1f - (t - 0.78f) / 0.22f), 0.7f), t => 0.62f * t * t));

    static Mesh Flamberge() => Strips("Blade Flamberge", Symmetric(2.4f, 36, Tapered(0.12f, 0.86f),
        t => 0.055f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t / 0.1f)));

    static Mesh Katana()
    {
        // A gentle curve, the back a thick spine, the tip an angled point.
        var s = new List<Section>();
        const float length = 2.3f;
        const int count = 20;
        for (int i = 0; i <= count; i++)
        {
            float t = i / (float)count;
            float c = 0.2f * t * t;
            float w = 0.1f - 0.015f * t;
            float back = c - w * 0.85f, edge = c + w;
            float backThick = 0.026f;
            if (t > 0.88f)
            {
                float k = (t - 0.88f) / 0.12f;
                back += k * (edge - back) * 0.98f;
                backThick *= 1f - k;
            }
            s.Add(new Section(t * length, back, edge, back + (edge - back) * 0.35f, 0.034f, backThick, 0f));
        }
        return Strips("Blade Katana", s);
    }

    static Mesh Cleaver()
    {
        // A slab that widens to a squared-off end.
        var s = new List<Section>();
        const float length = 1.6f;
        const int count = 14;
        for (int i = 0; i <= count; i++)
        {
            float t = i / (float)count;
            float edge = 0.16f + 0.3f * MathF.Min(t / 0.5f, 1f);
            float back = -0.07f;
            float z = t * length;
            if (i == count) { edge = back; z = length - 0.001f; }
            s.Add(new Section(z, back, edge, back + (edge - back) * 0.25f, 0.045f, i == count ? 0f : 0.03f, 0f));
        }
        return Strips("Blade Cleaver", s);
    }

    static Mesh Runeblade()
    {
        // Stepped notches along both edges, and the end split into two prongs.
        var body = new List<Section>();
        const float length = 2.1f;
        const float split = 0.78f;
        const int count = 24;
        for (int i = 0; i <= count; i++)
        {
            float t = split * i / count;
            float w = 0.17f;
            float phase = (t / 0.13f) % 1f;
            if (t > 0.08f && phase > 0.6f) w = 0.125f;
            body.Add(new Section(t * length, -w, w, 0f, 0.04f));
        }
        var b = new MeshBuilder();
        AddStrips(b, body);
        AddCap(b, body[0], -1f);
        AddCap(b, body[^1], 1f);
        foreach (float side in new[] { -1f, 1f })
        {
            var prong = new List<Section>();
            for (int i = 0; i <= 6; i++)
            {
                float k = i / 6f;
                float z = (split + (1f - split) * k) * length - 0.02f;
                float c = side * (0.085f + 0.03f * k);
                float w = 0.075f * (1f - k);
                prong.Add(new Section(z, c - w, c + w, c, 0.035f * (1f - 0.6f * k)));
            }
            AddStrips(b, prong);
        }
        return b.ToMesh("Blade Runeblade");
    }

    /// <summary>A closed blade from its sections: strips along the length, a cap at the base and, if the end is blunt, at the end.</summary>
    static Mesh Strips(string name, List<Section> sections)
    {
        var b = new MeshBuilder();
        AddStrips(b, sections);
        AddCap(b, sections[0], -1f);
        var last = sections[^1];
        if (last.Right - last.Left > 0.005f) AddCap(b, last, 1f);
        return b.ToMesh(name);
    }

    static void AddStrips(MeshBuilder b, List<Section> s)
    {
        for (int i = 0; i + 1 < s.Count; i++)
        {
            Section a = s[i], c = s[i + 1];
            Vector3 aL = new(a.Left, a.LeftThick, a.Z), aR = new(a.Right, a.RightThick, a.Z), aT = new(a.Ridge, a.Thick, a.Z);
            Vector3 cL = new(c.Left, c.LeftThick, c.Z), cR = new(c.Right, c.RightThick, c.Z), cT = new(c.Ridge, c.Thick, c.Z);
            Vector3 aLb = aL with { Y = -a.LeftThick }, aRb = aR with { Y = -a.RightThick }, aB = aT with { Y = -a.Thick };
            Vector3 cLb = cL with { Y = -c.LeftThick }, cRb = cR with { Y = -c.RightThick }, cB = cT with { Y = -c.Thick };
            QuadOutward(b, aL, cL, cT, aT, Vector3.UnitY);
            QuadOutward(b, aT, cT, cR, aR, Vector3.UnitY);
            QuadOutward(b, aLb, cLb, cB, aB, -Vector3.UnitY);
            QuadOutward(b, aB, cB, cRb, aRb, -Vector3.UnitY);
            if (a.LeftThick > 0f || c.LeftThick > 0f) QuadOutward(b, aL, cL, cLb, aLb, -Vector3.UnitX);
            if (a.RightThick > 0f || c.RightThick > 0f) QuadOutward(b, aR, cR, cRb, aRb, Vector3.UnitX);
        }
    }

    /// <summary>Closes a cross-section facing along <paramref name="dir"/> z.</summary>
    static void AddCap(MeshBuilder b, Section s, float dir)
    {
        Vector3 l = new(s.Left, s.LeftThick, s.Z), r = new(s.Right, s.RightThick, s.Z), t = new(s.Ridge, s.Thick, s.Z);
        Vector3 lb = l with { Y = -s.LeftThick }, rb = r with { Y = -s.RightThick }, bt = t with { Y = -s.Thick };
        var hint = new Vector3(0, 0, dir);
        QuadOutward(b, l, t, r, rb, hint);
        QuadOutward(b, l, rb, bt, lb, hint);
    }

    /// <summary>A flat quad turned so that its front faces along <paramref name="outward"/>; degenerate corners are fine.</summary>
    static void QuadOutward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) { (p1, p3) = (p3, p1); n = -n; }
        n = Vector3.Normalize(n);
        int i = b.AddVertex(p0, n, new Vector2(0, 0));
        b.AddVertex(p1, n, new Vector2(0, 1));
        b.AddVertex(p2, n, new Vector2(1, 1));
        b.AddVertex(p3, n, new Vector2(1, 0));
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }
}
