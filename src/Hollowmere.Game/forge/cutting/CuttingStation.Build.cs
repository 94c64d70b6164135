using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Hammering;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.Forge.Cutting;

// The straw mat standing upright on its post in front of the camera, the display sword the shop's test
// cuts use, the skip button and the viewpoint far enough back that the sword stays under the finger.
public sealed partial class CuttingStation
{
    public const float MatWidth = 2.4f, MatHeight = 3.4f, MatDepth = 0.3f;
    /// <summary>The mat's position: the middle of its bottom edge.</summary>
    public static Vector3 MatFoot => StationLayout.StrawMat + new Vector3(0f, -0.55f, 0f);
    /// <summary>The camera's distance in front of the mat: the sword, 1 in front of the mat, is then 8 along the finger's ray.</summary>
    public const float CutViewDistance = 7.2f;

    public override void Build(HallContext ctx)
    {
        var root = new GameObject("Cutting Station", ctx.Root, ctx.World).Transform;
        var foot = MatFoot;
        float floor = StationLayout.FloorY;

        // A heavy post on a cross foot holds the mat; beside it a rack of spare bundles.
        var stand = new MeshBuilder();
        HallKit.Box(stand, new Vector3(0.22f, foot.Y - floor + 0.6f, 0.22f), new Vector3(foot.X, (foot.Y + 0.6f + floor) / 2f, foot.Z + 0.3f), HallKit.WoodDark);
        HallKit.Box(stand, new Vector3(1.8f, 0.16f, 0.3f), new Vector3(foot.X, floor + 0.08f, foot.Z + 0.3f), HallKit.WoodMid);
        HallKit.Box(stand, new Vector3(0.3f, 0.16f, 1.6f), new Vector3(foot.X, floor + 0.08f, foot.Z + 0.3f), HallKit.WoodMid);
        HallKit.Box(stand, new Vector3(MatWidth + 0.2f, 0.12f, MatDepth + 0.2f), new Vector3(foot.X, foot.Y - 0.06f, foot.Z), HallKit.WoodMid);
        for (int i = 0; i < 3; i++)
            stand.Append(MeshBuilder.Cylinder(0.16f, 1.1f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(foot.X + 2.4f, floor + 0.18f + i * 0.3f, foot.Z + 0.6f - (i % 2) * 0.34f), Color.FromHex("#C9A54E"));
        SceneKit.Solid("Mat Stand", root, stand.ToMesh("Mat Stand"), SceneKit.Lit(Color.White, 0.12f), Vector3.Zero);

        var matObject = new GameObject("Straw Mat", root, ctx.World) { Layer = Layers.StrawMat };
        matObject.Transform.Position = foot;
        matObject.Transform.LocalScale = new Vector3(MatWidth, 1f, MatDepth);
        var open = StrawMesh(false);
        var material = SceneKit.Lit(Color.White, 0.08f, 0f, "Straw");
        material.MainTexture = StrawTexture();
        material.DoubleSided = true;
        matObject.AddComponent<MeshRenderer>(r => { r.Mesh = open; r.Material = material; });
        matObject.AddComponent<MeshSwitcher>(m => { m.solidMesh = StrawMesh(true); m.notSolidMesh = open; });
        SceneKit.AddBox(matObject, new Vector3(1f, MatHeight, 1f), new Vector3(0f, MatHeight / 2f, 0f));

        // The sword waits to the left of the mat, blade along +x and flat to the camera.
        var baseRotation = Euler.LookRotation(Vector3.UnitX, -Vector3.UnitZ);
        var start = SceneKit.Marker("Sword Start Pos", root, foot + new Vector3(-MatWidth * 0.5f - 1.3f, MatHeight * 0.45f, -1f), baseRotation);

        var display = BuildDisplaySword(ctx, root, start);
        var mat = matObject.AddComponent<StrawMat>(m =>
        {
            m.swordStartPos = start;
            m.swordBaseRotation = baseRotation;
            m.swordObj = display;
        });
        strawMat = mat;

        Physics.SetLayerCollision(Layers.CutPieces, Layers.StrawMat, false);
        Physics.SetLayerCollision(Layers.CutPieces, Layers.Sword, false);
        Physics.SetLayerCollision(Layers.CutPieces, Layers.CutPieces, false);

        // The sword beside the mat and the mat itself fill the middle of the picture, the floor kept short.
        var look = foot + new Vector3(-0.55f, MatHeight * 0.8f, 0f);
        ctx.AddViewpoint(CamTransitionController.CamPosition.Cut, look + new Vector3(0.1f, 0.35f, -CutViewDistance), look);
    }

    static GameObject? BuildDisplaySword(HallContext ctx, Transform root, Transform start)
    {
        if (ctx.Line.hammerItem is not { } lineSword) return null;
        // A copy of the line's sword model, hidden until the shop sends one for a test cut.
        var copy = GameObject.Instantiate(lineSword.GameObject, start.Position, start.Rotation, root,
            keep: c => c is not HammerItem && c is not ParticleSystem);
        copy.Name = "Display Sword";
        foreach (var t in copy.GetComponentsInChildren<ParticleSystem>(true)) t.GameObject.SetActive(false);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// The mat's mesh, one unit wide and deep and <see cref="MatHeight"/> tall from its foot; texture u runs
    /// across, v up, on every face, so the cut map hides the same straw front and back.
    /// </summary>
    static Mesh StrawMesh(bool solid)
    {
        var b = new MeshBuilder();
        float h = MatHeight;
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
        {
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            int i = b.AddVertex(p0, n, t0);
            b.AddVertex(p1, n, t1);
            b.AddVertex(p2, n, t2);
            b.AddVertex(p3, n, t3);
            b.AddTriangle(i, i + 1, i + 2);
            b.AddTriangle(i, i + 2, i + 3);
        }
        Vector2 uv(float x, float y) => new(x + 0.5f, y / h);
        // Front (towards −z) and back.
        Quad(new(-0.5f, 0, -0.5f), new(-0.5f, h, -0.5f), new(0.5f, h, -0.5f), new(0.5f, 0, -0.5f), uv(-0.5f, 0), uv(-0.5f, h), uv(0.5f, h), uv(0.5f, 0));
        Quad(new(0.5f, 0, 0.5f), new(0.5f, h, 0.5f), new(-0.5f, h, 0.5f), new(-0.5f, 0, 0.5f), uv(0.5f, 0), uv(0.5f, h), uv(-0.5f, h), uv(-0.5f, 0));
        if (solid)
        {
            Quad(new(-0.5f, 0, 0.5f), new(-0.5f, h, 0.5f), new(-0.5f, h, -0.5f), new(-0.5f, 0, -0.5f), uv(-0.5f, 0), uv(-0.5f, h), uv(-0.5f, h), uv(-0.5f, 0));
            Quad(new(0.5f, 0, -0.5f), new(0.5f, h, -0.5f), new(0.5f, h, 0.5f), new(0.5f, 0, 0.5f), uv(0.5f, 0), uv(0.5f, h), uv(0.5f, h), uv(0.5f, 0));
            Quad(new(-0.5f, h, -0.5f), new(-0.5f, h, 0.5f), new(0.5f, h, 0.5f), new(0.5f, h, -0.5f), uv(-0.5f, h * 0.999f), uv(-0.5f, h * 0.999f), uv(0.5f, h * 0.999f), uv(0.5f, h * 0.999f));
        }
        return b.ToMesh(solid ? "Straw Solid" : "Straw Open");
    }

    /// <summary>Golden straw stalks running up the mat, each a little different, with binding cords.</summary>
    static Texture2D StrawTexture()
    {
        const int w = 128, h = 256;
        var tex = new Texture2D(w, h, "Straw") { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Repeat };
        var light = Color.FromHex("#E2C36A");
        var dark = Color.FromHex("#9C7A32");
        var cord = Color.FromHex("#6B4A2A");
        for (int x = 0; x < w; x++)
        {
            uint seed = HallKit.Hash(x / 3, 7);
            float stalk = (seed % 1000) / 1000f;
            for (int y = 0; y < h; y++)
            {
                float edge = (x % 3 == 0) ? 0.55f : 1f;
                float grain = 0.9f + 0.1f * MathF.Sin(y * 0.35f + stalk * 12f);
                var c = Color.Lerp(dark, light, stalk * 0.7f + 0.3f);
                if (y % 64 is >= 30 and < 36) c = Color.Lerp(c, cord, 0.85f);
                float k = edge * grain;
                tex.SetPixel(x, y, new Color(c.R * k, c.G * k, c.B * k, 1f));
            }
        }
        tex.Apply();
        return tex;
    }
}
