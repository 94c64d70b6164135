using System.Numerics;
using Hollowmere.Engine.Rendering;

using Hollowmere.Game.Core;

namespace Hollowmere.Game.Forge.Shining;

/// <summary>
/// The grinding wheel's stone, built about its axle (local z): sandstone faces speckled with grain and
/// ringed where it has been worn, a bevel from each face to the grey iron tyre round its edge, and the
/// hub. One mesh in vertex colours, for one lit material.
/// </summary>
internal static class GrindStone
{
    // Grey-buff, not tan: under the forge's warm light a yellower sand reads as wood.
    internal static readonly Color Sand = Color.FromHex("#A9A8A0");
    internal static readonly Color SandDark = Color.FromHex("#7E7C74");
    internal static readonly Color Tyre = Color.FromHex("#5C6169");

    public static Mesh Build(float radius, float thickness, float hubRadius)
    {
        var b = new MeshBuilder();
        float half = thickness / 2f, bevel = radius * 0.06f, tyre = radius * 0.07f;
        float face = radius - bevel - tyre;
        // Fine rings and many segments: each vertex's speckle stays a grain, not a swirl.
        const int around = 64, rings = 14;
        // Both faces: rings of quads from the hub out to the bevel, each vertex its own shade of sand.
        foreach (float side in new[] { -1f, 1f })
        {
            float z = side * half;
            var n = new Vector3(0, 0, side);
            int start = b.VertexCount;
            for (int r = 0; r <= rings; r++)
            {
                float rad = hubRadius + (face - hubRadius) * r / rings;
                for (int a = 0; a <= around; a++)
                {
                    float ang = a * MathF.Tau / around;
                    b.CurrentColor = Grain(r, a % around, side);
                    b.AddVertex(new Vector3(MathF.Cos(ang) * rad, MathF.Sin(ang) * rad, z), n, new Vector2(a / (float)around, r / (float)rings));
                }
            }
            for (int r = 0; r < rings; r++)
                for (int a = 0; a < around; a++)
                {
                    int p0 = start + r * (around + 1) + a, p1 = p0 + 1, p2 = p0 + around + 1, p3 = p2 + 1;
                    if (side > 0) { b.AddTriangle(p0, p2, p1); b.AddTriangle(p1, p2, p3); }
                    else { b.AddTriangle(p0, p1, p2); b.AddTriangle(p1, p3, p2); }
                }
        }
        // The bevels and the tyre: a lathe about the axle, sand towards the faces, grey iron on the rim.
        b.CurrentColor = SandDark;
        var bevelRing = new List<Vector2> { new(face, -half), new(face + bevel, -half + bevel), new(face + bevel, half - bevel), new(face, half) };
        AppendAboutZ(b, bevelRing, around);
        b.CurrentColor = Tyre;
        float outer = radius, inner = face + bevel;
        var tyreRing = new List<Vector2>
        {
            new(inner, -half + bevel * 0.6f), new(outer - tyre * 0.3f, -half + bevel * 0.6f), new(outer, -half + bevel),
            new(outer, half - bevel), new(outer - tyre * 0.3f, half - bevel * 0.6f), new(inner, half - bevel * 0.6f),
        };
        AppendAboutZ(b, tyreRing, around);
        // The iron hub through the middle.
        b.CurrentColor = HallKit.Iron;
        AppendAboutZ(b, new List<Vector2> { new(hubRadius * 0.5f, -half - 0.04f), new(hubRadius, -half - 0.04f), new(hubRadius, half + 0.04f), new(hubRadius * 0.5f, half + 0.04f) }, 12);
        return b.ToMesh("Grind Stone");
    }

    /// <summary>Sandstone's grain: speckles, and a darker worn ring now and then, so the turning shows.</summary>
    static Color Grain(int ring, int around, float side)
    {
        uint h = HallKit.Hash(ring * 7 + (side > 0 ? 3 : 11), around * 13 + 5);
        float speck = (h % 101) / 100f;
        var c = Color.Lerp(Sand, SandDark, speck * 0.35f);
        // Rings scored into the face where blades have worn it.
        if (ring % 4 == 2) c = Color.Lerp(c, SandDark, 0.4f);
        // A few dark and a few bright grains.
        if (h % 13 == 0) c = Color.Lerp(c, new Color(0.36f, 0.34f, 0.31f), 0.55f);
        else if (h % 11 == 0) c = Color.Lerp(c, new Color(0.86f, 0.84f, 0.78f), 0.5f);
        return c;
    }

    /// <summary>A lathe of (radius, z) points about the z axis, in the builder's current colour.</summary>
    static void AppendAboutZ(MeshBuilder b, List<Vector2> profile, int segments)
    {
        var lathe = new MeshBuilder { CurrentColor = b.CurrentColor };
        lathe.AddLathe(profile, segments);
        // The lathe turns about y; lay its axis along z.
        b.Append(lathe.ToMesh("Ring"), Matrix4x4.CreateRotationX(MathF.PI / 2f));
    }
}
