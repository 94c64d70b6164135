using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The grinding wheel: a sandstone disc facing the camera on an oak stand, turning on its axle, with
// the sword standing upright in front of it and the sparks that fly where the blade meets the stone.
public sealed partial class ShiningStation
{
    /// <summary>The wheel's front face: the blade never comes further than this.</summary>
    public static Vector3 WheelFace => StationLayout.ShineWheel;
    public const float WheelRadius = 1.0f;
    public const float WheelThickness = 0.26f;
    /// <summary>Degrees per second the stone turns.</summary>
    public const float WheelSpin = 240f;

    public override void Build(ForgeSceneContext ctx)
    {
        float floor = StationLayout.FloorY;
        var w = WheelFace;
        var wheel = new GameObject("Grind Wheel", ctx.Root, ctx.World);
        wheel.Transform.Position = w;
        grindWheel = wheel;

        Vector3 hub = new(0.25f, 0.85f, WheelThickness * 0.5f);
        // Oak stand: a low bench under the stone, a post behind it holding the axle, a trough of water.
        var stand = new MeshBuilder();
        float top = hub.Y - WheelRadius - 0.12f;
        float standFloor = floor - w.Y;
        HallKit.Box(stand, new Vector3(2.0f, 0.14f, 1.3f), new Vector3(hub.X, top - 0.07f, 0.55f), HallKit.WoodMid);
        foreach (float sx in new[] { -0.85f, 0.85f })
            foreach (float sz in new[] { 0.05f, 1.05f })
                HallKit.Box(stand, new Vector3(0.14f, top - standFloor - 0.14f, 0.14f), new Vector3(hub.X + sx, (top - 0.14f + standFloor) / 2f, sz), HallKit.WoodDark);
        HallKit.Box(stand, new Vector3(0.22f, hub.Y - top + 0.35f, 0.22f), new Vector3(hub.X, (hub.Y + top + 0.35f) / 2f, 0.8f), HallKit.WoodDark);
        stand.Append(MeshBuilder.Cylinder(0.07f, 0.75f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(hub.X, hub.Y, 0.5f), HallKit.Iron);
        HallKit.Box(stand, new Vector3(1.3f, 0.3f, 0.5f), new Vector3(hub.X, top + 0.15f, 0.15f), Color.FromHex("#3A2A1E"));
        SceneKit.Solid("Grind Stand", wheel.Transform, stand.ToMesh("Grind Stand"), SceneKit.Lit(Color.White, 0.12f), Vector3.Zero);
        SceneKit.Solid("Trough Water", wheel.Transform, MeshBuilder.Box(new Vector3(1.18f, 0.02f, 0.4f)), SceneKit.Lit(new Color(0.24f, 0.36f, 0.42f), 0.85f),
            new Vector3(hub.X, top + 0.27f, 0.15f), castShadows: false);

        // The stone: a sandstone disc with darker grit bands, so its turning shows.
        var stone = new MeshBuilder();
        stone.Append(MeshBuilder.Cylinder(WheelRadius, WheelThickness, 28), Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.FromHex("#B9A58A"));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var band = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(0f, 0f, -WheelThickness * 0.5f - 0.004f);
            stone.Append(MeshBuilder.Box(new Vector3(WheelRadius * 1.7f, 0.07f, 0.01f)), band, Color.FromHex("#8C7A63"));
        }
        stone.Append(MeshBuilder.Cylinder(0.16f, WheelThickness + 0.06f, 12), Matrix4x4.CreateRotationX(MathF.PI / 2f), HallKit.Iron);
        // The stone casts no shadow: its grit bands lie too close to its face for the shadow map.
        var disc = SceneKit.Solid("Grind Stone", wheel.Transform, stone.ToMesh("Grind Stone"), SceneKit.Lit(Color.White, 0.1f), hub, castShadows: false);
        disc.AddComponent<WheelSpin>(s => s.degreesPerSecond = WheelSpin);

        // The sword stands upright in front of the stone, its flat to the camera.
        var upright = Euler.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        shineItemPos = SceneKit.Marker("Shine Item Pos", ctx.Root, w + new Vector3(-0.1f, 0.05f, -0.9f), upright);
        shineLightPos = SceneKit.Marker("Shine Light Pos", ctx.Root, w + new Vector3(-1.5f, 2.5f, -2f));
        shineSparkSystem = BuildGrindSparks(ctx, w + new Vector3(-0.1f, hub.Y - 0.25f, -0.03f));
        grindWheelSlideSpeed = ShineSlideSpeed;

        ctx.AddViewpoint(CamTransitionController.CamPosition.Shine, w + ShineViewOffset, w + new Vector3(0f, 0.55f, -0.9f));
    }

    /// <summary>Where the camera stands at the wheel: high and in front, so dragging up and down moves the sword in depth.</summary>
    public static readonly Vector3 ShineViewOffset = new(0f, 3.1f, -4.0f);
    /// <summary>Depth factor of the slide for that view: the finger's upper screen reaches the stone.</summary>
    public const float ShineSlideSpeed = 2.2f;

    static ParticleSystem BuildGrindSparks(ForgeSceneContext ctx, Vector3 at)
    {
        var go = new GameObject("Grind Sparks", ctx.Root, ctx.World);
        go.Transform.Position = at;
        // Thrown forward and down off the turning stone.
        go.Transform.Rotation = Euler.LookRotation(new Vector3(0.35f, -0.45f, -1f), Vector3.UnitY);
        var ps = SceneKit.Sparks(go, "Grind Sparks", p =>
        {
            p.Looping = true;
            p.RateOverTime = 140f;
            p.ShapeAngle = 28f;
            p.ShapeRadius = 0.05f;
            p.StartLifetime = new MinMax(0.2f, 0.55f);
            p.StartSpeed = new MinMax(2.5f, 6f);
            p.StartSize = new MinMax(0.03f, 0.06f);
            p.GravityModifier = 1.2f;
            p.Drag = 0.6f;
            p.LengthScale = 1.4f;
            p.MaxParticles = 200;
        });
        go.SetActive(false);
        return ps;
    }
}
