using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The etching bench where the sword lies after the anvil, and the viewpoints over it, the grinding
// wheel's place and the straw mat's.
public sealed partial class EtchingStation
{
    public override void Build(ForgeSceneContext ctx)
    {
        var line = ctx.Line;
        float floor = StationLayout.FloorY;
        var root = new GameObject("Etching Station", ctx.Root, ctx.World).Transform;

        // Etching bench: a heavy table whose top is level with the anvil's face.
        var bench = new MeshBuilder();
        var e = StationLayout.EtchBench;
        float top = e.Y;
        for (int i = 0; i < 4; i++)
            HallKit.Box(bench, new Vector3(0.46f, 0.16f, 3.8f), new Vector3(e.X - 0.71f + i * 0.475f, top - 0.08f, e.Z), Color.Lerp(HallKit.WoodMid, Color.FromHex("#8A5A33"), (i * 5 % 4) / 3f));
        HallKit.Box(bench, new Vector3(1.96f, 0.06f, 3.86f), new Vector3(e.X, top - 0.19f, e.Z), HallKit.WoodDark);
        foreach (float sx in new[] { -0.78f, 0.78f })
            foreach (float sz in new[] { -1.6f, 1.6f })
                HallKit.Box(bench, new Vector3(0.18f, top - floor - 0.2f, 0.18f), new Vector3(e.X + sx, (top - 0.2f + floor) / 2f, e.Z + sz), HallKit.WoodDark);
        HallKit.Box(bench, new Vector3(1.5f, 0.1f, 3.3f), new Vector3(e.X, floor + 0.35f, e.Z), HallKit.WoodMid);
        // A leather mat on the bench, and a pot of etching brushes at its far corner.
        HallKit.Box(bench, new Vector3(1.2f, 0.02f, 3.1f), new Vector3(e.X - 0.1f, top + 0.01f, e.Z), Color.FromHex("#2F3B33"));
        bench.Append(MeshBuilder.Cylinder(0.12f, 0.3f, 10), Matrix4x4.CreateTranslation(e.X + 0.7f, top + 0.15f, e.Z + 1.55f), HallKit.Iron);
        for (int i = 0; i < 3; i++)
            HallKit.Box(bench, new Vector3(0.025f, 0.38f, 0.025f), new Vector3(e.X + 0.66f + i * 0.04f, top + 0.42f, e.Z + 1.53f + (i - 1) * 0.03f), HallKit.WoodMid);
        SceneKit.Solid("Etch Bench", root, bench.ToMesh("Etch Bench"), SceneKit.Lit(Color.White, 0.15f), Vector3.Zero);

        // The sword lies on the bench as it lay on the anvil.
        var rest = line.Hammering.hammerItemEndPos?.Rotation ?? Quaternion.Identity;
        etchItemPos = SceneKit.Marker("Etch Item Pos", root, new Vector3(e.X - 0.1f, top + 0.06f, e.Z), rest);

        BuildEtchingTool(ctx, root, etchItemPos);
        paperTemplate = PaperTemplate(ctx.World);

        // Portrait framing: the camera stands in front of the bench (−z) and looks down at it.
        ctx.AddViewpoint(CamTransitionController.CamPosition.Etch, new Vector3(e.X, top + 3.4f, e.Z - 2.6f), new Vector3(e.X, top, e.Z + 0.2f));
    }

    /// <summary>
    /// The stylus: a wooden handle leaning to the right with a brass ferrule and a steel needle whose point
    /// is the tool's origin, a glowing ring where the needle points and a puff of dust while it scratches.
    /// </summary>
    void BuildEtchingTool(ForgeSceneContext ctx, Transform root, Transform etchItemPos)
    {
        var lean = Quaternion.Normalize(Euler.ToQuaternion(-10f, 0f, -24f));
        var look = new MeshBuilder();
        void Part(Mesh mesh, float from, float length, Color color, Quaternion? turn = null) =>
            look.Append(mesh, Vector3.Transform(new Vector3(0, from + length / 2f, 0), lean),
                turn is { } q ? Quaternion.Concatenate(q, lean) : lean, Vector3.One, color);
        // The needle's point is the tool's origin; the cone is turned over to point down.
        Part(MeshBuilder.Cone(0.012f, 0.07f, 10), 0f, 0.07f, Color.FromHex("#C9CED6"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        Part(MeshBuilder.Cylinder(0.022f, 0.05f, 12), 0.07f, 0.05f, Color.FromHex("#C8A04A"));
        Part(MeshBuilder.Cylinder(0.03f, 0.34f, 12), 0.12f, 0.34f, Color.FromHex("#7A4A2A"));
        Part(MeshBuilder.Cylinder(0.033f, 0.05f, 12), 0.3f, 0.05f, Color.FromHex("#5A3420"));
        Part(MeshBuilder.Icosphere(0.032f, 1), 0.45f, 0.02f, Color.FromHex("#C8A04A"));

        var tool = new GameObject("Etching Tool", root, ctx.World) { Layer = Layers.Tools };
        var body = tool.AddComponent<MeshRenderer>(r => { r.Mesh = look.ToMesh("Etching Tool"); r.Material = SceneKit.Lit(Color.White, 0.55f, 0.25f, "Etching Tool"); });

        var tip = new GameObject("Etching Tip", tool.Transform, ctx.World).Transform;
        tip.LocalPosition = new Vector3(0f, 0.004f, 0f);
        tip.Rotation = Euler.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        var ring = new MeshBuilder();
        ring.Append(MeshBuilder.Disc(0.05f, 20), Matrix4x4.Identity, new Color(1f, 0.7f, 0.3f, 0.55f));
        var circle = SceneKit.Solid("Etching Circle", tool.Transform, ring.ToMesh("Etching Circle"),
            new Material(ShaderKind.Additive, "Etching Circle") { Color = new Color(1f, 0.75f, 0.4f, 0.6f) }, Vector3.Zero, castShadows: false);
        circle.SetActive(false);

        var dust = new GameObject("Etching Dust", tip, ctx.World);
        var ps = dust.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = true;
            p.Shape = ParticleShape.Hemisphere;
            p.ShapeRadius = 0.02f;
            p.RateOverTime = 45f;
            p.StartLifetime = new MinMax(0.25f, 0.6f);
            p.StartSpeed = new MinMax(0.05f, 0.25f);
            p.StartSize = new MinMax(0.012f, 0.03f);
            p.StartColor = new ColorRange(new Color(0.92f, 0.9f, 0.86f), new Color(0.75f, 0.72f, 0.68f));
            p.ColorOverLifetime = new ColorOverLifetime(new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0));
            p.GravityModifier = 0.15f;
            p.SimulationSpace = SimulationSpace.World;
            p.MaxParticles = 60;
            p.Material = new Material(ShaderKind.UnlitTransparent, "Etching Dust") { Color = Color.White };
        });

        var stylus = tool.AddComponent<EtchingTool>(t =>
        {
            t.etchItemPos = etchItemPos;
            t.tipPoint = tip;
            t.circle = circle;
            t.dustSystem = ps;
            t.body = body;
        });
        etchingTool = tool;
        stylus.ResetPos();
        tool.SetActive(false);
    }

    static readonly Color PaperColor = Color.FromHex("#F6F0E2");

    /// <summary>A sheet of stencil paper: posed from its animator by <see cref="EtchPaper"/>.</summary>
    static Template PaperTemplate(World world) => new("Paper Stencil", parent =>
    {
        var go = new GameObject("Paper Stencil", parent, world);
        var material = SceneKit.Lit(PaperColor, 0.08f, 0f, "Paper Stencil");
        material.DoubleSided = true;
        var sheet = go.AddComponent<MeshRenderer>(r => { r.Material = material; r.CastShadows = true; });
        var animator = go.AddComponent<Animator>();
        go.AddComponent<EtchPaper>(p => { p.animator = animator; p.sheet = sheet; });
        return go;
    });
}
