/*
 * Appends hall scenery to a MeshBuilder that the caller owns, so one merged mesh can hold many
 * pieces. Each piece carries its colour in its vertices, and nothing reaches the scene until the
 * caller turns the builder into a mesh, as BuildWorkshop does with its lit and glowing builders.
 * The floor and wall patterns vary stone by stone through Hash, which depends only on position, so
 * the same bounds give the same hall on each build.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The colours and pieces of the hall, the shop room and the later stations.</summary>
internal static class HallKit
{
    internal static readonly Color StoneA = Color.FromHex("#5B6470");
    internal static readonly Color StoneB = Color.FromHex("#4C5460");
    internal static readonly Color WallStone = Color.FromHex("#474B53");
    internal static readonly Color WoodDark = Color.FromHex("#4A2F1C");
    internal static readonly Color WoodMid = Color.FromHex("#6B4427");
    internal static readonly Color Iron = Color.FromHex("#33363C");
    internal static readonly Color Plank = Color.FromHex("#7A4E2D");
    internal static readonly Color PlankDark = Color.FromHex("#5E3B22");
    internal static readonly Color Plaster = Color.FromHex("#B38B62");

    /// <summary>Unlit, so a merged mesh of lamps and windows shows each piece in its own vertex colour.</summary>
    internal static Material SelfLit(string name) => new(ShaderKind.Unlit, name) { Color = Color.White };

    // ---- pieces -----------------------------------------------------------------------------------

    internal static void Box(MeshBuilder b, Vector3 size, Vector3 centre, Color color) =>
        b.Append(MeshBuilder.Box(size), Matrix4x4.CreateTranslation(centre), color);

    /// <summary>Slightly uneven flagstones with a per-stone shade, so the floor never reads as a flat plane.</summary>
    internal static void Flagstones(MeshBuilder b, float minX, float maxX, float minZ, float maxZ, float top, float tile)
    {
        int row = 0;
        for (float z = minZ; z < maxZ; z += tile, row++)
        {
            // Odd rows start half a tile to the left so the joints stagger; clipping to minX then
            // leaves a half stone at the edge, 0.8 wide for a tile of 1.6.
            float shift = row % 2 == 0 ? 0f : tile / 2f;
            for (float x = minX - shift; x < maxX; x += tile)
            {
                float x0 = MathF.Max(x, minX), x1 = MathF.Min(x + tile, maxX), z1 = MathF.Min(z + tile, maxZ);
                if (x1 - x0 < 0.05f) continue;
                // Tenths of a unit turn the position into whole numbers for the hash; shade, lift
                // and tint are all drawn from this one value.
                uint h = HallKit.Hash((int)(x * 10), (int)(z * 10));
                // Brightness runs from 0.82 to 1.04.
                float shade = 0.82f + 0.22f * (h % 97) / 96f;
                // One of five heights, 0 to 0.06; the box is 0.2 thick and centred 0.1 below top,
                // so its upper face lies at top plus lift.
                float lift = 0.015f * ((h >> 8) % 5);
                var color = Color.Lerp(HallKit.StoneA, HallKit.StoneB, ((h >> 4) % 7) / 6f) * shade;
                b.Append(MeshBuilder.Box(new Vector3(x1 - x0 - 0.07f, 0.2f, z1 - z - 0.07f)),
                    Matrix4x4.CreateTranslation((x0 + x1) / 2f, top - 0.1f + lift, (z + z1) / 2f), color);
            }
        }
        // Grout under the stones.
        HallKit.Box(b, new Vector3(maxX - minX, 0.1f, maxZ - minZ), new Vector3((minX + maxX) / 2f, top - 0.16f, (minZ + maxZ) / 2f), Color.FromHex("#2C2A2A"));
    }

    /// <summary>Courses of stone blocks standing proud of the back wall above the wainscot.</summary>
    internal static void StoneCourses(MeshBuilder b, float minX, float maxX, float z, float floor)
    {
        int row = 0;
        // Starts above the wainscot and its rail, which BuildWorkshop ends about 1.43 over the
        // floor.
        for (float y = floor + 1.5f; y < floor + 5f; y += 0.7f, row++)
        {
            float shift = row % 2 == 0 ? 0f : 0.6f;
            for (float x = minX - shift; x < maxX; x += 1.2f)
            {
                float x0 = MathF.Max(x, minX), x1 = MathF.Min(x + 1.2f, maxX);
                if (x1 - x0 < 0.1f) continue;
                uint h = HallKit.Hash((int)(x * 10), (int)(y * 10) + 7);
                var color = Color.Lerp(HallKit.WallStone, Color.FromHex("#5A5F68"), (h % 11) / 10f);
                // The block's back face lies at z and its front 0.08 nearer the room; 0.64 of
                // height in a 0.7 course leaves a 0.06 joint.
                HallKit.Box(b, new Vector3(x1 - x0 - 0.06f, 0.64f, 0.08f), new Vector3((x0 + x1) / 2f, y + 0.35f, z - 0.04f), color);
            }
        }
    }

    internal static void Barrel(MeshBuilder b, Vector3 foot, float radius)
    {
        // The profile begins and ends on the axis, which closes both ends. Radius scales the width
        // only: the height stays 1.2.
        var staves = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(radius * 0.86f, 0f), new Vector2(radius, 0.6f), new Vector2(radius * 0.86f, 1.2f), new Vector2(0f, 1.2f),
        }, 12, "Barrel");
        b.Append(staves, Matrix4x4.CreateTranslation(foot), HallKit.WoodMid);
        // At both heights the staves are about 0.91 of the radius wide, so hoops at 0.97 stand
        // out.
        foreach (float y in new[] { 0.22f, 0.98f })
            b.Append(MeshBuilder.Cylinder(radius * 0.97f, 0.07f, 12), Matrix4x4.CreateTranslation(foot + new Vector3(0, y, 0)), HallKit.Iron);
    }

    internal static void Crate(MeshBuilder b, Vector3 foot, float size, float turn)
    {
        // Turning (in radians) comes before moving, so the crate spins about its own upright axis
        // and rests on foot.
        var m = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot + new Vector3(0, size / 2f, 0));
        b.Append(MeshBuilder.Box(new Vector3(size)), m, HallKit.WoodMid);
        // Darker slats on the faces.
        foreach (float s in new[] { -1f, 1f })
        {
            // The 2% excess keeps the slats clear of the crate's faces; placing them before m
            // makes them turn with it.
            b.Append(MeshBuilder.Box(new Vector3(size * 1.02f, size * 0.14f, size * 1.02f)),
                Matrix4x4.CreateTranslation(0, s * size * 0.36f, 0) * m, HallKit.WoodDark);
        }
    }

    internal static uint Hash(int x, int y)
    {
        // Relies on unchecked overflow: x = -95 already exceeds the int range here, and negative
        // products wrap into uint.
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        // The right shifts bring high bits down, since callers take remainders of the low ones.
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }
}
