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
}
