using System.Numerics;
using Hollowmere.Engine.Rendering;

using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Swords;

namespace Hollowmere.Game.Forge.Hammering;

/// <summary>
/// A smith's hammer: an eight-sided iron head along local x with a round, bevelled striking face at its
/// −x end and a wedge-shaped cross peen at +x, on a tapering ash handle with grain and a leather grip.
/// Head and handle are two meshes (iron, wood); the handle runs from the grip at the origin to the head.
/// </summary>
internal static class HammerModel
{
    static readonly Color Ash = Color.FromHex("#A8743F");
    static readonly Color AshDark = Color.FromHex("#7E5330");
    static readonly Color Leather = Color.FromHex("#3F2616");

    /// <summary>The head around <paramref name="centre"/>: its face end is at centre.x − 0.27.</summary>
    public static Mesh Head(Vector3 centre)
    {
        var b = new MeshBuilder();
        // The body and the striking end: a lathe about x, eight-sided, bevelled at the face.
        var body = new[]
        {
            new Vector2(0.001f, -0.27f), new Vector2(0.085f, -0.27f), new Vector2(0.105f, -0.25f), new Vector2(0.105f, -0.17f),
            new Vector2(0.092f, -0.14f), new Vector2(0.092f, 0.05f), new Vector2(0.085f, 0.08f),
        };
        b.Append(MeshBuilder.Lathe(body, 8, "Hammer Body"), Matrix4x4.CreateRotationY(MathF.PI / 8f) * Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre));
        // The cross peen: a wedge narrowing to a rounded edge across the handle's line.
        var wedge = MeshBuilder.Extrude(new[]
        {
            new Vector2(0.08f, -0.085f), new Vector2(0.08f, 0.085f), new Vector2(0.2f, 0.03f), new Vector2(0.215f, 0f), new Vector2(0.2f, -0.03f),
        }, 0.16f, "Peen");
        // Outline in x-y, extruded along z: the wedge's edge runs along z, across the handle.
        b.Append(wedge, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre));
        // A ring where the handle comes through the eye.
        b.Append(MeshBuilder.Cylinder(0.098f, 0.03f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre + new Vector3(-0.02f, 0, 0)), new Color(0.8f, 0.8f, 0.82f));
        return b.ToMesh("Hammer Head");
    }

    /// <summary>The handle from the origin (its butt) along <paramref name="direction"/> for <paramref name="length"/>.</summary>
    public static Mesh Handle(Vector3 direction, float length)
    {
        var b = new MeshBuilder();
        // Thicker at the butt, slim in the middle, swelling a little under the head.
        var profile = new List<Vector2>
        {
            new(0.001f, 0f), new(0.05f, 0f), new(0.056f, 0.04f), new(0.05f, 0.2f), new(0.038f, length * 0.6f), new(0.042f, length - 0.05f), new(0.001f, length),
        };
        var turn = Matrix4x4.CreateFromQuaternion(SwordShapes.FromTo(Vector3.UnitY, Vector3.Normalize(direction)));
        var wood = new MeshBuilder { CurrentColor = Ash };
        wood.AddLathe(profile, 10);
        b.Append(wood.ToMesh("Handle Wood"), turn);
        // Darker grain lines along the handle.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f + 0.4f;
            var line = Matrix4x4.CreateScale(0.008f, length * 0.7f, 0.008f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.041f, length * 0.55f, MathF.Sin(a) * 0.041f) * turn;
            b.Append(MeshBuilder.Box(Vector3.One), line, AshDark);
        }
        // The leather grip at the butt.
        b.Append(MeshBuilder.Cylinder(0.06f, 0.3f, 10), Matrix4x4.CreateTranslation(0, 0.19f, 0) * turn, Leather);
        return b.ToMesh("Hammer Handle");
    }
}
