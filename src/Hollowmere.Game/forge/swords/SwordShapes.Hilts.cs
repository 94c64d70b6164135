/*
 * Builds one merged mesh for each hilt style. BuildHilt maps the style number to a method that
 * adds parts to a new HiltBuilder, which appends scaled, turned and coloured copies of shared unit
 * meshes to a single MeshBuilder until ToMesh closes the hilt. Arc supplies positions and turns
 * for bowed guards, FromTo aims the spikes, and Torus keeps the rings it has made in a static
 * dictionary. That dictionary has no locking, so hilts are to be built on one thread at a time.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The hilt meshes: guard, grip and pommel merged into one mesh, running from the blade's base at z = 0
// back along −z. Vertex colours pick out leather and gems; the metal parts take the sword's tint alone.
public static partial class SwordShapes
{
    static readonly Color Metal = Color.White;
    static readonly Color Leather = new(0.42f, 0.26f, 0.15f);
    static readonly Color Wrap = new(0.24f, 0.14f, 0.08f);
    static readonly Color Gold = new(1f, 0.84f, 0.45f);
    static readonly Color Ruby = new(0.85f, 0.12f, 0.16f);
    static readonly Color Emerald = new(0.15f, 0.75f, 0.35f);

    /// <summary>
    /// The unit meshes measure 1 across (radius 0.5), so the scale given to Add is the part's full
    /// size. Changing one of these sizes would resize the parts made from it in every hilt.
    /// </summary>
    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    static readonly Mesh UnitSphere = MeshBuilder.Icosphere(0.5f, 1);
    static readonly Mesh Gem = MeshBuilder.Faceted(MeshBuilder.Icosphere(0.5f, 0));
    static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 10);
    static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 8);

    /// <summary>
    /// Collects the parts of one hilt in a shared coordinate frame. The adding methods return the
    /// builder itself, so calls can be chained.
    /// </summary>
    sealed class HiltBuilder
    {
        readonly MeshBuilder b = new();

        /// <summary>
        /// Angles are in degrees. The scale works along the mesh's own axes before the turn, which
        /// is why Grip puts its length on y and then pitches the cylinder by 90.
        /// </summary>
        public HiltBuilder Add(Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color)
        {
            b.Append(mesh, position, Euler.ToQuaternion(euler), scale, color);
            return this;
        }

        public HiltBuilder Box(Vector3 position, Vector3 size, Color color, float yaw = 0f) => Add(UnitBox, position, new Vector3(0, yaw, 0), size, color);
        public HiltBuilder Ball(Vector3 position, float radius, Color color) => Add(UnitSphere, position, Vector3.Zero, new Vector3(radius * 2), color);
        public HiltBuilder Ball(Vector3 position, Vector3 radii, Color color) => Add(UnitSphere, position, Vector3.Zero, radii * 2, color);
        public HiltBuilder Jewel(Vector3 position, float radius, Color color) => Add(Gem, position, new Vector3(0, 20, 0), new Vector3(radius * 2), color);

        /// <summary>A grip along −z from <paramref name="from"/> for <paramref name="length"/>, wrapped with rings.</summary>
        public HiltBuilder Grip(float from, float length, float radius, Color color, int wraps = 0)
        {
            // The cylinder stands along y, so a pitch of 90 lays it along z. It is placed by its
            // middle: from = -0.08 and length 0.46 give a centre at -0.31 and a back end at -0.54.
            Add(UnitCylinder, new Vector3(0, 0, from - length / 2), new Vector3(90, 0, 0), new Vector3(radius * 2, length, radius * 2), color);
            for (int i = 0; i < wraps; i++)
            {
                // The half step centres each ring in its equal share of the grip. With length 0.52
                // and 5 wraps a share is 0.104, so the first ring sits 0.052 behind the start and
                // is about 0.047 long, leaving grip visible between rings. With 0 wraps the loop
                // is skipped and nothing is divided by zero.
                float z = from - length * (i + 0.5f) / wraps;
                Add(UnitCylinder, new Vector3(0, 0, z), new Vector3(90, 0, 0), new Vector3(radius * 2.3f, length / wraps * 0.45f, radius * 2.3f), Wrap);
            }
            return this;
        }

        /// <summary>A cone whose tip points along <paramref name="dir"/> (in the xz plane or up).</summary>
        public HiltBuilder Spike(Vector3 baseCentre, Vector3 dir, float length, float radius, Color color)
        {
            // Callers give only the ratio of the components. The length must be 1 here because
            // both FromTo and the offset below rely on it; a zero vector has no direction and
            // can't be used.
            dir = Vector3.Normalize(dir);
            var rot = FromTo(Vector3.UnitY, dir);
            // Moving the middle by half the length keeps the base at baseCentre: a base at x = 0.2
            // with length 0.16 puts the centre at 0.28 and the tip at 0.36.
            b.Append(UnitCone, baseCentre + dir * (length / 2), rot, new Vector3(radius * 2, length, radius * 2), color);
            return this;
        }

        /// <summary>A ring of <paramref name="radius"/> lying in the xz plane (seen as a ring from above).</summary>
        public HiltBuilder Ring(Vector3 centre, float radius, float tube, Color color, float pitch = 0f) =>
            Add(Torus(radius, tube), centre, new Vector3(pitch, 0, 0), Vector3.One, color);

        /// <summary>A flat shape in the xz plane (outline given as (x, z) points), <paramref name="thick"/> high.</summary>
        public HiltBuilder Plate(IReadOnlyList<Vector2> outlineXZ, float thick, Color color, float y = 0f)
        {
            // Wing outlines are mirrored in x for the second side, so Extrude receives both
            // windings.
            var m = MeshBuilder.Extrude(outlineXZ, thick);
            // The outline's y becomes z; the extrusion depth becomes height.
            return Add(m, new Vector3(0, y, 0), new Vector3(90, 0, 0), Vector3.One, color);
        }

        public Mesh ToMesh(string name) => b.ToMesh(name);
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // For unit vectors the cross product is the turning axis, with the sine of the angle as
        // its length, and the dot product is the cosine. Both inputs must therefore be normalised.
        Vector3 axis = Vector3.Cross(from, to);
        float d = Vector3.Dot(from, to);
        // Parallel vectors give no usable axis. Equal directions need no turn; for opposite ones a
        // half turn about x takes Spike's UnitY to -UnitY.
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product just past 1, where Acos would return NaN, hence the
        // clamp.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    /// <summary>
    /// Keyed by the exact radius and tube. RoyalHilt's two guard rings have equal sizes, so the
    /// second reuses the first one's mesh.
    /// </summary>
    static readonly Dictionary<(float, float), Mesh> tori = new();

    static Mesh Torus(float radius, float tube)
    {
        if (tori.TryGetValue((radius, tube), out var m)) return m;
        var profile = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            // Nine points in steps of 45 degrees, starting at the bottom of the tube. The last
            // repeats the first, which closes the profile before it is turned about the axis.
            float a = -MathF.PI / 2 + i * MathF.Tau / 8;
            profile.Add(new Vector2(radius + tube * MathF.Cos(a), tube * MathF.Sin(a)));
        }
        return tori[(radius, tube)] = MeshBuilder.Lathe(profile, 16, "Torus");
    }

    /// <summary>Points along an arc in the xz plane, for curved guards.</summary>
    static IEnumerable<(Vector3 Pos, float Yaw)> Arc(float halfWidth, float bow, int count, Func<float, float>? zOf = null)
    {
        for (int i = 0; i < count; i++)
        {
            // u runs evenly from -1 to 1, in steps of 0.25 for 9 points. The count must be at
            // least 2, as count - 1 is the divisor.
            float u = -1f + 2f * i / (count - 1);
            float x = u * halfWidth;
            // A given zOf replaces the parabola, and bow is then ignored. It is also evaluated
            // slightly past the end, at u = 1.01.
            float z = zOf?.Invoke(u) ?? bow * u * u;
            float du = 0.01f;
            float z2 = zOf?.Invoke(u + du) ?? bow * (u + du) * (u + du);
            // The yaw follows the slope to a point just ahead. The minus is needed because a
            // positive turn about y swings +x towards -z. At the right end of CrescentHilt's guard
            // z rises 0.0032 over 0.003 in x, giving about -47 degrees.
            float yaw = MathF.Atan2(-(z2 - z), du * halfWidth) * Euler.Rad2Deg;
            yield return (new Vector3(x, 0, z), yaw);
        }
    }

    /// <summary>
    /// Each call builds a new mesh. A new style needs an arm here, and HiltStyleCount has to match,
    /// since the error message takes its range from it.
    /// </summary>
    static Mesh BuildHilt(int style) => style switch
    {
        0 => SimpleHilt(),
        1 => CrossguardHilt(),
        2 => RingHilt(),
        3 => BasketHilt(),
        4 => CrescentHilt(),
        5 => WingedHilt(),
        6 => KnottedHilt(),
        7 => RoyalHilt(),
        8 => SpikedHilt(),
        9 => SerpentHilt(),
        10 => CrownHilt(),
        11 => DragonHilt(),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, $"Hilt styles run from 0 to {HiltStyleCount - 1}."),
    };

    /// <summary>
    /// The parts touch or overlap so that no gap shows: the guard ends at z = -0.08 where the grip
    /// starts, and the pommel reaches forward to -0.515, past the grip's end at -0.54.
    /// </summary>
    static Mesh SimpleHilt() => new HiltBuilder()
        .Box(new Vector3(0, 0, -0.04f), new Vector3(0.36f, 0.07f, 0.08f), Metal)
        .Grip(-0.08f, 0.46f, 0.045f, Leather)
        .Ball(new Vector3(0, 0, -0.59f), 0.075f, Metal)
        .ToMesh("Hilt Simple");

    /// <summary>
    /// The pommel disc is left unturned, so it lies flat like a coin seen from above. It spans z =
    /// -0.545 to -0.735 and covers the grip's end at -0.595.
    /// </summary>
    static Mesh CrossguardHilt() => new HiltBuilder()
        .Box(new Vector3(0, 0, -0.04f), new Vector3(0.72f, 0.07f, 0.07f), Metal)
        .Ball(new Vector3(-0.37f, 0, -0.04f), 0.055f, Metal)
        .Ball(new Vector3(0.37f, 0, -0.04f), 0.055f, Metal)
        .Grip(-0.075f, 0.52f, 0.045f, Leather, wraps: 5)
        .Add(UnitCylinder, new Vector3(0, 0, -0.64f), Vector3.Zero, new Vector3(0.19f, 0.06f, 0.19f), Metal)
        .ToMesh("Hilt Crossguard");

    static Mesh RingHilt() => new HiltBuilder()
        .Ring(new Vector3(0, 0, -0.1f), 0.16f, 0.028f, Metal)
        .Box(new Vector3(0, 0, -0.03f), new Vector3(0.3f, 0.06f, 0.06f), Metal)
        .Grip(-0.08f, 0.44f, 0.043f, Wrap)
        .Ring(new Vector3(0, 0, -0.62f), 0.075f, 0.024f, Metal)
        .ToMesh("Hilt Ring");

    static Mesh BasketHilt()
    {
        var h = new HiltBuilder();
        // A dome of bars opening towards the blade.
        var dome = new List<Vector2>();
        for (int i = 0; i <= 6; i++)
        {
            float a = i / 6f * MathF.PI / 2;
            // The extra 0.01 keeps the last ring of the profile open, where the cosine has dropped
            // to zero.
            dome.Add(new Vector2(0.21f * MathF.Cos(a) + 0.01f, -0.24f * MathF.Sin(a)));
        }
        // The 0.45 acts on the dome's own z, which the turn makes its height, so the dome is
        // flattened to about 0.1 above and below the grip's axis.
        h.Add(MeshBuilder.Lathe(dome, 12, "Basket"), new Vector3(0, 0, -0.02f), new Vector3(-90, 0, 0), new Vector3(1, 1, 0.45f), Metal);
        foreach (float s in new[] { -1f, 1f })
            h.Box(new Vector3(s * 0.12f, 0.06f, -0.13f), new Vector3(0.03f, 0.03f, 0.26f), Gold, s * 28f);
        return h.Grip(-0.2f, 0.38f, 0.042f, Leather, wraps: 4)
            .Ball(new Vector3(0, 0, -0.63f), 0.065f, Metal)
            .ToMesh("Hilt Basket");
    }

    static Mesh CrescentHilt()
    {
        var h = new HiltBuilder();
        // A positive bow lifts the ends towards the blade, from z = -0.06 in the middle to 0.1.
        // The boxes thin out from 0.07 to 0.046 on the way.
        foreach (var (pos, yaw) in Arc(0.3f, 0.16f, 9))
            h.Box(pos + new Vector3(0, 0, -0.06f), new Vector3(0.085f, 0.07f, 0.07f - MathF.Abs(pos.X) * 0.08f), Metal, yaw);
        h.Grip(-0.08f, 0.44f, 0.044f, Leather, wraps: 3);
        // The negative bow curves this smaller arc the other way, its ends pointing back from the
        // blade.
        foreach (var (pos, yaw) in Arc(0.11f, -0.07f, 5))
            h.Box(pos + new Vector3(0, 0, -0.6f), new Vector3(0.055f, 0.06f, 0.05f), Metal, yaw);
        return h.ToMesh("Hilt Crescent");
    }

    static Mesh WingedHilt()
    {
        var h = new HiltBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            var wing = new List<Vector2>
            {
                new(s * 0.04f, 0.0f), new(s * 0.36f, -0.06f), new(s * 0.44f, -0.24f), new(s * 0.3f, -0.14f), new(s * 0.22f, -0.2f), new(s * 0.04f, -0.09f),
            };
            h.Plate(wing, 0.05f, Metal);
        }
        return h.Grip(-0.08f, 0.46f, 0.044f, Wrap, wraps: 4)
            .Add(Gem, new Vector3(0, 0, -0.61f), new Vector3(0, 0, 0), new Vector3(0.15f, 0.12f, 0.2f), Metal)
            .ToMesh("Hilt Winged");
    }

    static Mesh KnottedHilt()
    {
        var h = new HiltBuilder();
        // The balls shrink outwards yet still overlap: the outer two on a side have radii 0.049
        // and 0.043, together just more than their spacing of 0.09.
        for (int i = -2; i <= 2; i++) h.Ball(new Vector3(i * 0.09f, 0, -0.05f), 0.055f - MathF.Abs(i) * 0.006f, Metal);
        h.Grip(-0.09f, 0.45f, 0.04f, Leather);
        for (int i = 0; i < 3; i++) h.Ball(new Vector3(0, 0, -0.17f - i * 0.14f), 0.055f, Metal);
        h.Ball(new Vector3(-0.045f, 0, -0.6f), 0.05f, Metal).Ball(new Vector3(0.045f, 0, -0.6f), 0.05f, Metal).Ball(new Vector3(0, 0, -0.66f), 0.05f, Metal);
        return h.ToMesh("Hilt Knotted");
    }

    static Mesh RoyalHilt()
    {
        var h = new HiltBuilder()
            .Box(new Vector3(0, 0, -0.045f), new Vector3(0.5f, 0.07f, 0.08f), Gold);
        foreach (float s in new[] { -1f, 1f })
            h.Ring(new Vector3(s * 0.29f, 0, -0.0f), 0.055f, 0.02f, Gold);
        h.Jewel(new Vector3(0, 0.04f, -0.045f), 0.05f, Ruby);
        h.Grip(-0.085f, 0.48f, 0.044f, Ruby * new Color(0.5f, 0.5f, 0.5f), wraps: 5);
        // Collar and jewel continue from the grip's end at -0.565: the collar reaches back to
        // -0.605, and the jewel's front sinks into it.
        h.Add(UnitCylinder, new Vector3(0, 0, -0.585f), new Vector3(90, 0, 0), new Vector3(0.12f, 0.04f, 0.12f), Gold);
        h.Jewel(new Vector3(0, 0, -0.67f), 0.085f, Ruby);
        return h.ToMesh("Hilt Royal");
    }

    static Mesh SpikedHilt()
    {
        var h = new HiltBuilder().Box(new Vector3(0, 0, -0.045f), new Vector3(0.42f, 0.07f, 0.08f), Metal);
        foreach (float s in new[] { -1f, 1f })
        {
            h.Spike(new Vector3(s * 0.2f, 0, -0.04f), new Vector3(s, 0, 0), 0.16f, 0.04f, Metal);
            // These two lean slightly outwards along the blade, with tips near x = ±0.21 and z =
            // 0.145.
            h.Spike(new Vector3(s * 0.17f, 0, -0.02f), new Vector3(s * 0.25f, 0, 1f), 0.17f, 0.035f, Metal);
        }
        h.Grip(-0.085f, 0.44f, 0.044f, Wrap, wraps: 4);
        h.Add(UnitCylinder, new Vector3(0, 0, -0.55f), new Vector3(90, 0, 0), new Vector3(0.12f, 0.05f, 0.12f), Metal);
        // Starts on the back face of the collar and ends the hilt at z = -0.775.
        h.Spike(new Vector3(0, 0, -0.575f), -Vector3.UnitZ, 0.2f, 0.06f, Metal);
        return h.ToMesh("Hilt Spiked");
    }

    static Mesh SerpentHilt()
    {
        var h = new HiltBuilder();
        // The sine is odd, so the guard forms an S: the right half swings towards the blade up to
        // z = 0.02, the left half back to -0.12. Both ends return to -0.05, where the emerald
        // balls sit.
        foreach (var (pos, yaw) in Arc(0.32f, 0f, 11, u => -0.05f + 0.07f * MathF.Sin(u * MathF.PI)))
            h.Box(pos, new Vector3(0.07f, 0.065f, 0.06f), Metal, yaw);
        h.Ball(new Vector3(-0.34f, 0, -0.05f), 0.045f, Emerald).Ball(new Vector3(0.34f, 0, -0.05f), 0.045f, Emerald);
        h.Grip(-0.085f, 0.46f, 0.042f, Emerald * new Color(0.45f, 0.5f, 0.45f), wraps: 6);
        // The pommel is the snake's head.
        h.Ball(new Vector3(0, 0, -0.63f), new Vector3(0.07f, 0.05f, 0.1f), Metal);
        h.Ball(new Vector3(-0.035f, 0.035f, -0.66f), 0.018f, Ruby).Ball(new Vector3(0.035f, 0.035f, -0.66f), 0.018f, Ruby);
        return h.ToMesh("Hilt Serpent");
    }

    static Mesh CrownHilt()
    {
        var h = new HiltBuilder();
        h.Plate(new List<Vector2> { new(-0.16f, -0.08f), new(0.16f, -0.08f), new(0.32f, 0.02f), new(-0.32f, 0.02f) }, 0.07f, Gold);
        // UnitY is already the cone's own direction, so FromTo returns the identity here.
        for (int i = -1; i <= 1; i++) h.Spike(new Vector3(i * 0.16f, 0.03f, -0.03f), Vector3.UnitY, 0.09f, 0.03f, Gold);
        h.Grip(-0.085f, 0.44f, 0.043f, Leather, wraps: 3);
        h.Add(UnitCylinder, new Vector3(0, 0, -0.57f), Vector3.Zero, new Vector3(0.17f, 0.05f, 0.17f), Gold);
        for (int i = 0; i < 5; i++)
        {
            float a = i / 5f * MathF.Tau;
            // Five spikes, 72 degrees apart, fan outwards; the 0.4 on y tilts each about 22
            // degrees upwards.
            h.Spike(new Vector3(MathF.Cos(a) * 0.07f, 0, -0.6f + MathF.Sin(a) * 0.07f), new Vector3(MathF.Cos(a), 0.4f, MathF.Sin(a)), 0.08f, 0.025f, Gold);
        }
        h.Jewel(new Vector3(0, 0.03f, -0.57f), 0.04f, Emerald);
        return h.ToMesh("Hilt Crown");
    }

    static Mesh DragonHilt()
    {
        var h = new HiltBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            // Bat wings sweeping forward along the blade.
            var wing = new List<Vector2>
            {
                new(s * 0.03f, -0.08f), new(s * 0.22f, -0.06f), new(s * 0.4f, 0.14f), new(s * 0.3f, 0.08f),
                new(s * 0.26f, 0.14f), new(s * 0.18f, 0.05f), new(s * 0.12f, 0.1f), new(s * 0.03f, 0.0f),
            };
            h.Plate(wing, 0.045f, Metal);
        }
        h.Jewel(new Vector3(0, 0.03f, -0.04f), 0.045f, Ruby);
        h.Grip(-0.085f, 0.45f, 0.045f, Wrap, wraps: 6);
        // The head: a snout pointing back, two horns and red eyes.
        h.Ball(new Vector3(0, 0, -0.6f), new Vector3(0.075f, 0.06f, 0.08f), Metal);
        h.Spike(new Vector3(0, 0, -0.64f), -Vector3.UnitZ, 0.12f, 0.085f, Metal);
        foreach (float s in new[] { -1f, 1f })
        {
            // The horns sweep forward towards the blade, leaning outwards and a little up,
            // opposite to the snout.
            h.Spike(new Vector3(s * 0.05f, 0.02f, -0.56f), new Vector3(s * 0.6f, 0.2f, 1f), 0.14f, 0.025f, Metal);
            h.Ball(new Vector3(s * 0.04f, 0.045f, -0.63f), 0.016f, Ruby);
        }
        return h.ToMesh("Hilt Dragon");
    }
}
