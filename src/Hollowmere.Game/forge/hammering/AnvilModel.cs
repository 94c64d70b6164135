using System.Numerics;
using Hollowmere.Engine.Rendering;

using Hollowmere.Game.Core;

namespace Hollowmere.Game.Forge.Hammering;

/// <summary>
/// A smith's anvil around the centre of its working face (local origin, face on top at y = 0): a face
/// block with bevelled top edges that catch the light, a heel with its hardy hole, a round horn curving
/// to a point along −x, an eight-sided waist that narrows and flares into broad feet. The body is one
/// mesh for the iron, the polished face another for the steel.
/// </summary>
internal static class AnvilModel
{
    public static readonly Color Iron = new(0.27f, 0.28f, 0.32f);
    public static readonly Color IronDark = new(0.19f, 0.2f, 0.23f);
    public static readonly Color Edge = new(0.5f, 0.52f, 0.56f);

    /// <summary>The iron body; its feet stand at <paramref name="bottom"/> (below zero).</summary>
    public static Mesh Body(float bottom = -0.56f)
    {
        var b = new MeshBuilder();
        // The face block: a bevelled cross-section (y up, z across) run along x from heel to horn.
        const float length = 0.82f, width = 0.44f, depth = 0.15f, chamfer = 0.035f;
        var section = new[]
        {
            new Vector2(-width / 2f, -depth), new Vector2(width / 2f, -depth), new Vector2(width / 2f, -chamfer - 0.02f),
            new Vector2(width / 2f - chamfer, -0.02f), new Vector2(-width / 2f + chamfer, -0.02f), new Vector2(-width / 2f, -chamfer - 0.02f),
        };
        var block = MeshBuilder.Extrude(section, length, "Anvil Block");
        // Extruded along z: turn it so the run is along x, the section standing in z-y.
        b.Append(block, Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.05f, 0f, 0f), Iron);
        // Light-catching bevels along the two long top edges.
        foreach (float side in new[] { -1f, 1f })
        {
            var strip = Matrix4x4.CreateScale(length - 0.02f, 0.012f, chamfer * 1.35f) * Matrix4x4.CreateRotationX(side * MathF.PI / 4f)
                * Matrix4x4.CreateTranslation(0.05f, -0.02f - chamfer / 2f + 0.004f, side * (width / 2f - chamfer / 2f));
            b.Append(MeshBuilder.Box(Vector3.One), strip, Edge);
        }
        // The heel: a step down at +x.
        b.Append(MeshBuilder.Box(new Vector3(0.16f, 0.1f, 0.32f)), Matrix4x4.CreateTranslation(0.54f, -0.07f, 0f), Iron);
        // The horn: a curved cone from the block's end to a point, a little below the face.
        var horn = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            horn.Add(new Vector2(0.135f * MathF.Pow(1f - t, 0.85f) + 0.004f, t * 0.56f));
        }
        b.Append(MeshBuilder.Lathe(horn, 14, "Horn"), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.35f, -0.09f, 0f), Iron);
        // Waist and feet: an eight-sided lathe, stretched along x, narrow in the middle, broad at the floor.
        float top = -depth, h = top - bottom;
        var waist = new[]
        {
            new Vector2(0.001f, bottom), new Vector2(0.36f, bottom), new Vector2(0.36f, bottom + 0.05f), new Vector2(0.25f, bottom + 0.12f),
            new Vector2(0.15f, bottom + h * 0.55f), new Vector2(0.19f, top - 0.03f), new Vector2(0.22f, top), new Vector2(0.001f, top),
        };
        b.Append(MeshBuilder.Lathe(waist, 8, "Waist"), Matrix4x4.CreateRotationY(MathF.PI / 8f) * Matrix4x4.CreateScale(1.45f, 1f, 0.95f) * Matrix4x4.CreateTranslation(0.05f, 0f, 0f), IronDark);
        return b.ToMesh("Anvil Body");
    }

    /// <summary>The polished steel face on top of the block, with the hardy hole in the heel end.</summary>
    public static Mesh Face()
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Box(new Vector3(0.74f, 0.02f, 0.36f)), Matrix4x4.CreateTranslation(0.05f, -0.01f, 0f));
        b.Append(MeshBuilder.Box(new Vector3(0.06f, 0.006f, 0.06f)), Matrix4x4.CreateTranslation(0.36f, 0.001f, 0.08f), new Color(0.08f, 0.08f, 0.09f));
        b.Append(MeshBuilder.Cylinder(0.022f, 0.006f, 10), Matrix4x4.CreateTranslation(0.36f, 0.001f, -0.08f), new Color(0.08f, 0.08f, 0.09f));
        return b.ToMesh("Anvil Face");
    }
}
