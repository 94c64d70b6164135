/*
 * Builds the static hall in one pass: BuildWorkshop sets the world's ambient light and fog and the
 * camera's background, then appends coloured pieces to two mesh builders and hangs the finished
 * meshes under one Workshop object. HallKit holds the palette and the piece helpers, which append
 * to the builder they are given, so the caller decides whether a piece is lit or glows. Heights
 * are measured from StationLayout.FloorY, and the back wall's details step toward negative z from
 * HallBackZ. Stone variation comes from a position hash, so the same dimensions give the same
 * hall.
 */
using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The forge's hall around the line: stone floor, wooden posts and beams, stone walls with a wooden
// wainscot, windows glowing with the evening outside, lanterns, barrels and crates. Everything static
// is merged into two meshes (lit and glowing) so the hall costs two draw calls.
public static partial class ForgeScene
{
    /// <summary>The hall's extent: stations stand between the side walls, in front of the back wall.</summary>
    public const float HallMinX = -9.5f, HallMaxX = 36f, HallBackZ = 5.5f, HallFrontZ = -14f;
    public const float HallHeight = 8f;

    static void BuildWorkshop(ForgeSceneContext ctx)
    {
        var settings = RenderSettings.Of(ctx.World);
        settings.AmbientSkyColor = new Color(0.44f, 0.38f, 0.40f);
        settings.AmbientGroundColor = new Color(0.30f, 0.18f, 0.10f);
        settings.AmbientIntensity = 1f;
        settings.Fog = true;
        // Close to the camera's background colour set below, so distant geometry fades into the
        // backdrop; change the two together.
        settings.FogColor = new Color(0.13f, 0.085f, 0.06f);
        settings.FogDensity = 0.022f;
        settings.Vignette = 0.5f;
        ctx.Camera.BackgroundColor = new Color(0.11f, 0.07f, 0.05f);

        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        float floor = StationLayout.FloorY;

        HallKit.Flagstones(lit, HallMinX, HallMaxX, HallFrontZ, HallBackZ, floor, 1.6f);

        // Back wall with a wooden wainscot and a beam along its top.
        float width = HallMaxX - HallMinX, midX = (HallMinX + HallMaxX) / 2f;
        // The centre lies 0.3 behind HallBackZ, half the thickness, so the inner face is at
        // HallBackZ. The extra width carries the wall 0.5 past each side limit, behind the ends of
        // the side walls.
        HallKit.Box(lit, new Vector3(width + 1f, HallHeight, 0.6f), new Vector3(midX, floor + HallHeight / 2f, HallBackZ + 0.3f), HallKit.WallStone);
        HallKit.StoneCourses(lit, HallMinX, HallMaxX, HallBackZ - 0.02f, floor);
        HallKit.Box(lit, new Vector3(width, 1.3f, 0.12f), new Vector3(midX, floor + 0.65f, HallBackZ - 0.06f), HallKit.WoodDark);
        HallKit.Box(lit, new Vector3(width, 0.14f, 0.2f), new Vector3(midX, floor + 1.36f, HallBackZ - 0.1f), HallKit.WoodMid);
        HallKit.Box(lit, new Vector3(width, 0.45f, 0.45f), new Vector3(midX, floor + 5.2f, HallBackZ - 0.25f), HallKit.WoodDark);

        // Side walls.
        float depth = HallBackZ - HallFrontZ, midZ = (HallBackZ + HallFrontZ) / 2f;
        foreach (float x in new[] { HallMinX - 0.3f, HallMaxX + 0.3f })
        {
            HallKit.Box(lit, new Vector3(0.6f, HallHeight, depth), new Vector3(x, floor + HallHeight / 2f, midZ), HallKit.WallStone);
            // Steps from the wall's centre into the hall: 0.3 to its face plus half the panel's
            // 0.12. The left wall at -9.8 gives -9.44, the right one at 36.3 gives 35.94. The sign
            // test works only while the left wall has a negative x and the right one does not.
            float inner = x < 0 ? x + 0.36f : x - 0.36f;
            HallKit.Box(lit, new Vector3(0.12f, 1.3f, depth), new Vector3(inner, floor + 0.65f, midZ), HallKit.WoodDark);
        }

        // Posts along the back wall and the beams they carry across the hall.
        for (float x = HallMinX + 1.5f; x <= HallMaxX - 1f; x += 6f)
        {
            // Posts stand at -8, -2, 4 and so on to 34. The window and lantern loops repeat this
            // spacing in their own numbers, so moving the posts means changing those loops too.
            HallKit.Box(lit, new Vector3(0.55f, HallHeight, 0.55f), new Vector3(x, floor + HallHeight / 2f, HallBackZ - 0.35f), HallKit.WoodMid);
            HallKit.Box(lit, new Vector3(0.8f, 0.25f, 0.8f), new Vector3(x, floor + 0.12f, HallBackZ - 0.35f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(0.45f, 0.5f, depth), new Vector3(x, floor + HallHeight - 0.6f, midZ), HallKit.WoodDark);
            // A knee brace under each beam.
            var brace = Matrix4x4.CreateScale(0.25f, 2.2f, 0.25f) * Matrix4x4.CreateRotationX(0.75f) *
                        Matrix4x4.CreateTranslation(x, floor + HallHeight - 1.65f, HallBackZ - 1.1f);
            // System.Numerics applies the factors left to right: the unit cube is stretched,
            // tilted about its own centre by 0.75 radians (about 43 degrees), then moved.
            // Translating first would swing it around the origin.
            lit.Append(MeshBuilder.Box(Vector3.One), brace, HallKit.WoodMid);
        }

        // Windows: deep frames with the evening sky glowing through.
        for (float x = HallMinX + 4.5f; x <= HallMaxX - 3f; x += 6f)
        {
            // Starting 3 after the first post centres each window between two posts: -5 is midway
            // between -8 and -2. The pane stands ahead of the stone blocks, whose fronts are at
            // HallBackZ - 0.1.
            var centre = new Vector3(x, floor + 3.6f, HallBackZ - 0.16f);
            HallKit.Box(glow, new Vector3(1.5f, 1.9f, 0.05f), centre, new Color(0.42f, 0.46f, 0.70f));
            HallKit.Box(lit, new Vector3(1.8f, 0.16f, 0.2f), centre + new Vector3(0, 1.03f, -0.06f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(1.8f, 0.2f, 0.3f), centre + new Vector3(0, -1.05f, -0.1f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(0.14f, 2.1f, 0.2f), centre + new Vector3(-0.83f, 0, -0.06f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(0.14f, 2.1f, 0.2f), centre + new Vector3(0.83f, 0, -0.06f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(0.08f, 1.9f, 0.1f), centre + new Vector3(0, 0, -0.05f), HallKit.WoodDark);
            HallKit.Box(lit, new Vector3(1.5f, 0.08f, 0.1f), centre + new Vector3(0, 0.1f, -0.05f), HallKit.WoodDark);
        }

        // Lanterns on the posts: iron caps around a warm glowing pane.
        for (float x = HallMinX + 1.5f; x <= HallMaxX - 1f; x += 12f)
        {
            // A step of 12 is two post spacings, so every second post gets a lantern: -8, 4, 16
            // and 28.
            var at = new Vector3(x, floor + 2.9f, HallBackZ - 0.85f);
            HallKit.Box(lit, new Vector3(0.08f, 0.08f, 0.5f), at + new Vector3(0, 0.5f, 0.25f), HallKit.Iron);
            HallKit.Box(lit, new Vector3(0.42f, 0.1f, 0.42f), at + new Vector3(0, 0.33f, 0), HallKit.Iron);
            HallKit.Box(lit, new Vector3(0.46f, 0.08f, 0.46f), at + new Vector3(0, -0.3f, 0), HallKit.Iron);
            HallKit.Box(glow, new Vector3(0.3f, 0.52f, 0.3f), at, new Color(1f, 0.68f, 0.30f));
        }

        // Barrels and crates along the walls, out of the stations' way.
        HallKit.Barrel(lit, new Vector3(-8.2f, floor, 4.3f), 0.55f);
        HallKit.Barrel(lit, new Vector3(-7.0f, floor, 4.5f), 0.5f);
        HallKit.Barrel(lit, new Vector3(9.2f, floor, 4.4f), 0.55f);
        HallKit.Barrel(lit, new Vector3(21.3f, floor, 4.5f), 0.5f);
        HallKit.Barrel(lit, new Vector3(34.6f, floor, 4.2f), 0.55f);
        HallKit.Crate(lit, new Vector3(-8.4f, floor, 2.6f), 1.1f, 0.2f);
        // Stacked: its foot is raised by the 1.1 size of the crate below, so the two values have
        // to change together.
        HallKit.Crate(lit, new Vector3(-8.4f, floor + 1.1f, 2.7f), 0.8f, -0.3f);
        HallKit.Crate(lit, new Vector3(15.2f, floor, 4.6f), 1f, 0.1f);
        HallKit.Crate(lit, new Vector3(27.6f, floor, 4.5f), 1.2f, -0.15f);
        HallKit.Crate(lit, new Vector3(34.8f, floor, 2.6f), 0.9f, 0.35f);

        // A tool rack on the back wall: tongs and hammers on a board.
        for (int i = 0; i < 2; i++)
        {
            float x = 3.2f + i * 6f;
            HallKit.Box(lit, new Vector3(2.2f, 0.9f, 0.08f), new Vector3(x, floor + 2.4f, HallBackZ - 0.1f), HallKit.WoodMid);
            for (int t = 0; t < 4; t++)
            {
                float tx = x - 0.75f + t * 0.5f;
                HallKit.Box(lit, new Vector3(0.06f, 0.8f, 0.06f), new Vector3(tx, floor + 2.2f, HallBackZ - 0.2f), HallKit.WoodDark);
                HallKit.Box(lit, new Vector3(t % 2 == 0 ? 0.3f : 0.14f, 0.16f, 0.14f), new Vector3(tx, floor + 2.6f, HallBackZ - 0.22f), HallKit.Iron);
            }
        }

        var hall = new GameObject("Workshop", ctx.Root, ctx.World);
        // The pieces already carry hall coordinates, so both solids sit at zero offset. White
        // leaves the tint to the colour appended with each piece.
        SceneKit.Solid("Hall", hall.Transform, lit.ToMesh("Workshop Hall"), SceneKit.Lit(Color.White, 0.12f, 0f, "Workshop"), Vector3.Zero);
        SceneKit.Solid("Hall Lights", hall.Transform, glow.ToMesh("Workshop Lights"), HallKit.SelfLit("Workshop Glow"), Vector3.Zero, castShadows: false);
    }

    /// <summary>The colours and pieces of the hall, the shop room and the later stations.</summary>
    static partial class HallKit
    {
        internal static readonly Color StoneA = Color.FromHex("#5B6470");
        internal static readonly Color StoneB = Color.FromHex("#4C5460");
        internal static readonly Color WallStone = Color.FromHex("#474B53");
        internal static readonly Color WoodDark = Color.FromHex("#4A2F1C");
        internal static readonly Color WoodMid = Color.FromHex("#6B4427");
        internal static readonly Color Iron = Color.FromHex("#33363C");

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
                // Odd rows start half a tile to the left so that joints do not line up. With a 1.6
                // tile and minX at -9.5 they start at -10.3, and the clamp below trims the first
                // stone to the 0.8 from -9.5 to -8.7.
                float shift = row % 2 == 0 ? 0f : tile / 2f;
                for (float x = minX - shift; x < maxX; x += tile)
                {
                    float x0 = MathF.Max(x, minX), x1 = MathF.Min(x + tile, maxX), z1 = MathF.Min(z + tile, maxZ);
                    // A remainder under 0.05 is dropped, because taking off the 0.07 joint would
                    // give it a negative width.
                    if (x1 - x0 < 0.05f) continue;
                    uint h = HallKit.Hash((int)(x * 10), (int)(z * 10));
                    float shade = 0.82f + 0.22f * (h % 97) / 96f;
                    // Five heights, from 0 to 0.06 above top. Shade, lift and tint read
                    // differently shifted hash bits so that they do not vary in step.
                    float lift = 0.015f * ((h >> 8) % 5);
                    var color = Color.Lerp(HallKit.StoneA, HallKit.StoneB, ((h >> 4) % 7) / 6f) * shade;
                    // The slab is 0.2 tall and centred 0.1 below top, so its upper face ends at
                    // top + lift. Taking 0.07 off both sides opens the joints, where the grout
                    // lies 0.11 below top.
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
            for (float y = floor + 1.5f; y < floor + 5f; y += 0.7f, row++)
            {
                float shift = row % 2 == 0 ? 0f : 0.6f;
                for (float x = minX - shift; x < maxX; x += 1.2f)
                {
                    float x0 = MathF.Max(x, minX), x1 = MathF.Min(x + 1.2f, maxX);
                    if (x1 - x0 < 0.1f) continue;
                    uint h = HallKit.Hash((int)(x * 10), (int)(y * 10) + 7);
                    var color = Color.Lerp(HallKit.WallStone, Color.FromHex("#5A5F68"), (h % 11) / 10f);
                    HallKit.Box(b, new Vector3(x1 - x0 - 0.06f, 0.64f, 0.08f), new Vector3((x0 + x1) / 2f, y + 0.35f, z - 0.04f), color);
                }
            }
        }

        internal static void Barrel(MeshBuilder b, Vector3 foot, float radius)
        {
            // The profile is radius against height, turned around the vertical axis; radius 0 at
            // both ends closes bottom and top. The height stays 1.2 whatever the radius: 0.55
            // gives 0.473 at the ends and 0.55 at the belly.
            var staves = MeshBuilder.Lathe(new[]
            {
                new Vector2(0f, 0f), new Vector2(radius * 0.86f, 0f), new Vector2(radius, 0.6f), new Vector2(radius * 0.86f, 1.2f), new Vector2(0f, 1.2f),
            }, 12, "Barrel");
            b.Append(staves, Matrix4x4.CreateTranslation(foot), HallKit.WoodMid);
            // The hoops sit at mirrored heights, where the staves are about 0.91 of the radius, so
            // 0.97 keeps the iron outside the wood.
            foreach (float y in new[] { 0.22f, 0.98f })
                b.Append(MeshBuilder.Cylinder(radius * 0.97f, 0.07f, 12), Matrix4x4.CreateTranslation(foot + new Vector3(0, y, 0)), HallKit.Iron);
        }

        internal static void Crate(MeshBuilder b, Vector3 foot, float size, float turn)
        {
            // The foot is the centre of the crate's underside. Turning comes before moving, so the
            // crate spins about its own upright axis and stays on its foot.
            var m = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot + new Vector3(0, size / 2f, 0));
            b.Append(MeshBuilder.Box(new Vector3(size)), m, HallKit.WoodMid);
            // Darker slats on the faces.
            foreach (float s in new[] { -1f, 1f })
            {
                // The offset comes before m in the product, so the bands turn with the crate. At
                // 1.02 of its size they stand 1% proud on each side.
                b.Append(MeshBuilder.Box(new Vector3(size * 1.02f, size * 0.14f, size * 1.02f)),
                    Matrix4x4.CreateTranslation(0, s * size * 0.36f, 0) * m, HallKit.WoodDark);
            }
        }

        internal static uint Hash(int x, int y)
        {
            // Relies on C#'s default unchecked arithmetic: products wrap, and negative coordinates
            // become large unsigned values instead of throwing.
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
            // Folds high bits down, since callers take small remainders and low shifts of the
            // result.
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }
}
