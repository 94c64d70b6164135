using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.Forge.Mining;

// The mining station: a sloping wooden ore chute beside the crucible, the rocks that drop onto it,
// their nuggets, the pickaxe and the two viewpoints that look down the chute into the crucible.
public sealed partial class MiningStation
{
    /// <summary>The chute falls towards the crucible (+x) by this many degrees.</summary>
    public const float PlatformSlope = 12f;
    /// <summary>Top surface in the platform's own space: x from the upper end to the lip, z across.</summary>
    public const float PlatformUpperX = -2.1f, PlatformLowerX = 1.6f, LipEndX = 1.98f, PlatformHalfWidth = 1.8f;
    public const float SlabThickness = 0.3f;
    public const float WallHeight = 0.38f, WallThickness = 0.16f;
    /// <summary>The funnel boards start this far down the chute and end at the lip's edges.</summary>
    public const float FunnelStartX = 0.3f, LipHalfWidth = 0.56f;

    /// <summary>The fragments sit on the corners of an icosahedron around the nugget.</summary>
    public const float FragmentShellRadius = 0.3f;
    public const float FragmentRadius = 0.24f;
    public const float RockMass = 4f;

    /// <summary>Both mining views look down the chute towards the crucible.</summary>
    public const float ViewYaw = 90f;

    public static readonly PhysicsMaterial NuggetPhysics = new("Nugget", friction: 0.35f, bounciness: 0.15f);

    /// <summary>A fresh rock template with its nugget template, as the station wires them.</summary>
    public static Template CreateRockTemplate() => CreateRockTemplate(RockLooks.FromGameRandom());

    /// <summary>A rock template whose rocks take their looks from <paramref name="looks"/>.</summary>
    public static Template CreateRockTemplate(RockLooks looks) => RockTemplate(NuggetTemplate(), looks);

    public override void Build(HallContext ctx)
    {
        var line = ctx.Line;
        var platform = BuildRockPlatform(ctx.Root);
        rockPlatform = platform;
        rockPlatformSides = BuildPlatformSides(ctx.Root, platform.Transform);

        var nuggetTemplate = NuggetTemplate();
        rockLooks = RockLooks.FromGameRandom();
        // The first rock's meshes are built with the scene; later ones on the frames before they are needed,
        // into meshes made now for the rocks (and falling pieces) the platform holds at once.
        rockLooks.Reserve(maxRocksSpawnedAtOnce + 1);
        rockLooks.Prepare(RockLooks.FragmentDirections.Count);
        rockTemplate = RockTemplate(nuggetTemplate, rockLooks);
        // Rocks drop over the middle of the chute, up the slope from the funnel. The deck is wide enough
        // that most probes (a sphere of 0.75 at up to 1.3 off this point) meet the deck before a wall.
        rockSpawnPos = platform.Transform.TransformPoint(new Vector3(-0.45f, 0f, 0f));

        BuildPickaxe(ctx, line);
        // The count of nuggets in the crucible, over the middle of its mouth.
        line.GameObject.AddComponent<NuggetCount>(c => c.mouth = StationLayout.Crucible + new Vector3(0f, StationLayout.CrucibleRimY, 0f));
        AddMiningViews(ctx, platform.Transform);
        ctx.AddViewpoint(CamTransitionController.CamPosition.PickUpgrade, StationLayout.RockPlatform + new Vector3(1.2f, 2.4f, -4.5f), StationLayout.RockPlatform);
    }

    // ---- the platform ---------------------------------------------------------------------------

    static readonly Color DarkWood = Color.FromHex("#4A2F1C");
    static readonly Color Wood = Color.FromHex("#6B4428");
    static readonly Color LightWood = Color.FromHex("#85582F");
    static readonly Color Iron = Color.FromHex("#3E434B");

    static Quaternion PlatformRotation => Euler.ToQuaternion(new Vector3(0f, 0f, -PlatformSlope));

    static GameObject BuildRockPlatform(Transform root)
    {
        var go = new GameObject(BreakableRock.PlatformName, root);
        go.Transform.Position = StationLayout.RockPlatform;
        go.Transform.Rotation = PlatformRotation;
        const float t = SlabThickness;
        float lengthMain = PlatformLowerX - PlatformUpperX;
        SceneKit.AddBox(go, new Vector3(lengthMain, t, PlatformHalfWidth * 2f),
            new Vector3((PlatformUpperX + PlatformLowerX) * 0.5f, -t * 0.5f, 0f));
        // The iron lip over the crucible's rim: thin, so it clears the rim, and smooth under a rolling nugget.
        float lipLength = LipEndX - PlatformLowerX;
        SceneKit.AddBox(go, new Vector3(lipLength + 0.02f, 0.06f, LipHalfWidth * 2f), new Vector3(PlatformLowerX + lipLength * 0.5f - 0.01f, -0.03f, 0f));

        foreach (float side in new[] { -1f, 1f })
            SceneKit.AddBox(go, new Vector3(lipLength + 0.1f, 0.16f, 0.05f), new Vector3(PlatformLowerX + lipLength * 0.5f - 0.05f, 0.05f, side * (LipHalfWidth + 0.025f)));

        // Planks along the slope on cross beams, iron straps, and legs standing on the floor.
        var wood = new MeshBuilder();
        int planks = 7;
        float plankWidth = PlatformHalfWidth * 2f / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = -PlatformHalfWidth + plankWidth * (i + 0.5f);
            var shade = Color.Lerp(Wood, LightWood, ((i * 5 + 2) % 7) / 6f);
            float dip = (i % 2) * 0.012f;
            wood.Append(MeshBuilder.Box(new Vector3(lengthMain, 0.1f, plankWidth - 0.025f)),
                Matrix4x4.CreateTranslation((PlatformUpperX + PlatformLowerX) * 0.5f, -0.05f - dip, z), shade);
        }
        foreach (float x in new[] { PlatformUpperX + 0.25f, 0f, PlatformLowerX - 0.25f })
            wood.Append(MeshBuilder.Box(new Vector3(0.3f, 0.2f, PlatformHalfWidth * 2f + 0.1f)), Matrix4x4.CreateTranslation(x, -0.2f, 0f), DarkWood);

        var iron = new MeshBuilder();
        foreach (float x in new[] { PlatformUpperX + 0.25f, PlatformLowerX - 0.25f })
            iron.Append(MeshBuilder.Box(new Vector3(0.12f, 0.02f, PlatformHalfWidth * 2f + 0.02f)), Matrix4x4.CreateTranslation(x, 0.005f, 0f), Iron);
        // The lip: a shallow iron trough.
        iron.Append(MeshBuilder.Box(new Vector3(lipLength + 0.1f, 0.05f, LipHalfWidth * 2f)), Matrix4x4.CreateTranslation(PlatformLowerX + lipLength * 0.5f - 0.05f, -0.025f, 0f), Iron);
        foreach (float z in new[] { -LipHalfWidth - 0.025f, LipHalfWidth + 0.025f })
            iron.Append(MeshBuilder.Box(new Vector3(lipLength + 0.1f, 0.12f, 0.05f)), Matrix4x4.CreateTranslation(PlatformLowerX + lipLength * 0.5f - 0.05f, 0.03f, z), Iron);

        // Legs: vertical in the world, so they are built there and carried into the platform's space.
        var toLocal = go.Transform.WorldToLocal;
        float floor = StationLayout.FloorY;
        foreach (float lx in new[] { PlatformUpperX + 0.25f, PlatformLowerX - 0.25f })
            foreach (float z in new[] { -PlatformHalfWidth + 0.12f, PlatformHalfWidth - 0.12f })
            {
                var top = go.Transform.TransformPoint(new Vector3(lx, -0.3f, 0f));
                float height = top.Y - floor;
                var leg = Matrix4x4.CreateTranslation(top.X, floor + height * 0.5f, z);
                wood.Append(MeshBuilder.Box(new Vector3(0.22f, height, 0.22f)), leg * toLocal, DarkWood);
                iron.Append(MeshBuilder.Box(new Vector3(0.26f, 0.08f, 0.26f)), Matrix4x4.CreateTranslation(top.X, floor + 0.35f, z) * toLocal, Iron);
            }
        // A brace between the legs on each side.
        foreach (float z in new[] { -PlatformHalfWidth + 0.12f, PlatformHalfWidth - 0.12f })
        {
            var a = go.Transform.TransformPoint(new Vector3(PlatformUpperX + 0.25f, -0.3f, 0f));
            var b = go.Transform.TransformPoint(new Vector3(PlatformLowerX - 0.25f, -0.3f, 0f));
            var from = new Vector3(a.X, floor + 0.6f, z);
            var to = new Vector3(b.X, b.Y - 0.3f, z);
            wood.Append(Beam(from, to, 0.12f), toLocal, Wood);
        }

        SceneKit.Solid("Planks", go.Transform, wood.ToMesh("Rock platform"), SceneKit.Lit(Color.White, 0.15f), Vector3.Zero);
        SceneKit.Solid("Straps", go.Transform, iron.ToMesh("Rock platform iron"), SceneKit.Lit(Color.White, 0.55f, 0.7f), Vector3.Zero);
        return go;
    }

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>, built in world space.</summary>
    static Mesh Beam(Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        var rotation = Euler.LookRotation(d, Vector3.UnitY);
        return new MeshBuilder().Append(MeshBuilder.Box(new Vector3(thickness, thickness, length)),
            Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f)).ToMesh("Beam");
    }

    static GameObject BuildPlatformSides(Transform root, Transform platform)
    {
        var go = new GameObject("RockPlatformSides", root);
        go.Transform.Position = platform.Position;
        go.Transform.Rotation = platform.Rotation;
        float length = PlatformLowerX - PlatformUpperX + WallThickness;
        float centreX = (PlatformUpperX + PlatformLowerX - WallThickness) * 0.5f;
        float h = WallHeight, w = WallThickness;
        var boards = new MeshBuilder();
        var iron = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            float z = side * (PlatformHalfWidth + w * 0.5f);
            SceneKit.AddBox(go, new Vector3(length, h + SlabThickness, w), new Vector3(centreX, (h - SlabThickness) * 0.5f, z));
            boards.Append(MeshBuilder.Box(new Vector3(length, h * 0.5f, w)), Matrix4x4.CreateTranslation(centreX, h * 0.75f, z), Wood);
            boards.Append(MeshBuilder.Box(new Vector3(length, h * 0.5f + SlabThickness, w * 0.94f)),
                Matrix4x4.CreateTranslation(centreX, (h * 0.5f - SlabThickness) * 0.5f, z), DarkWood);
            boards.Append(MeshBuilder.Box(new Vector3(length + 0.02f, 0.05f, w + 0.04f)), Matrix4x4.CreateTranslation(centreX, h + 0.02f, z), LightWood);
            foreach (float x in new[] { PlatformUpperX + 0.25f, 0f, PlatformLowerX - 0.25f })
                iron.Append(MeshBuilder.Box(new Vector3(0.1f, h + 0.1f, w + 0.03f)), Matrix4x4.CreateTranslation(x, h * 0.5f, z), Iron);
        }
        // The back wall at the upper end keeps rocks that roll backwards on the chute.
        float backX = PlatformUpperX - w * 0.5f;
        float across = PlatformHalfWidth * 2f + w * 2f;
        SceneKit.AddBox(go, new Vector3(w, h + SlabThickness, across), new Vector3(backX, (h - SlabThickness) * 0.5f, 0f));
        boards.Append(MeshBuilder.Box(new Vector3(w, h + SlabThickness, across)), Matrix4x4.CreateTranslation(backX, (h - SlabThickness) * 0.5f, 0f), DarkWood);
        boards.Append(MeshBuilder.Box(new Vector3(w + 0.04f, 0.05f, across + 0.02f)), Matrix4x4.CreateTranslation(backX, h + 0.02f, 0f), LightWood);
        foreach (float z in new[] { -PlatformHalfWidth - w * 0.5f, PlatformHalfWidth + w * 0.5f })
            iron.Append(MeshBuilder.Box(new Vector3(w + 0.04f, h + 0.06f, w + 0.04f)), Matrix4x4.CreateTranslation(backX, h * 0.5f, z), Iron);

        // Near the lip two boards funnel whatever rolls down towards the middle, over the crucible's mouth.
        foreach (float side in new[] { -1f, 1f })
        {
            var from = new Vector3(FunnelStartX, 0f, side * PlatformHalfWidth);
            var to = new Vector3(PlatformLowerX + 0.02f, 0f, side * LipHalfWidth);
            var d = to - from;
            var board = new GameObject("Funnel", go.Transform);
            board.Transform.LocalPosition = (from + to) * 0.5f + new Vector3(0f, h * 0.5f, 0f);
            board.Transform.LocalRotation = Euler.LookRotation(d, Vector3.UnitY);
            // Thick, and set back behind its face, so a fast nugget cannot slip through at the corner.
            var outward = Vector3.Transform(new Vector3(0f, 0f, side), Quaternion.Conjugate(board.Transform.LocalRotation));
            SceneKit.AddBox(board, new Vector3(w * 2f, h, d.Length() + w), new Vector3(outward.X * w, 0f, 0f));
            var place = Matrix4x4.CreateFromQuaternion(board.Transform.LocalRotation) * Matrix4x4.CreateTranslation(board.Transform.LocalPosition);
            boards.Append(MeshBuilder.Box(new Vector3(w, h, d.Length() + w)), Matrix4x4.CreateTranslation(outward.X * w * 0.5f, 0f, 0f) * place, Wood);
            boards.Append(MeshBuilder.Box(new Vector3(w + 0.04f, 0.05f, d.Length() + w)), Matrix4x4.CreateTranslation(outward.X * w * 0.5f, h * 0.5f + 0.02f, 0f) * place, LightWood);
        }

        SceneKit.Solid("Boards", go.Transform, boards.ToMesh("Platform sides"), SceneKit.Lit(Color.White, 0.15f), Vector3.Zero);
        SceneKit.Solid("Brackets", go.Transform, iron.ToMesh("Platform brackets"), SceneKit.Lit(Color.White, 0.55f, 0.7f), Vector3.Zero);
        return go;
    }

    // ---- rocks and nuggets ----------------------------------------------------------------------

    static readonly Material FragmentMaterial = SceneKit.Lit(Color.White, 0.12f, 0f, "Rock fragment");
    static readonly Mesh NuggetMesh = GemMesh();

    /// <summary>A faceted gem: a squashed, slightly lopsided icosahedron.</summary>
    static Mesh GemMesh()
    {
        var ico = MeshBuilder.Icosphere(OreNugget.MeshRadius, 0);
        var v = ico.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            v[i] = new Vector3(p.X * 1.05f, p.Y * (p.Y > 0 ? 0.95f : 1.12f), p.Z * 0.92f);
        }
        ico.Vertices = v;
        return MeshBuilder.Faceted(ico);
    }

    static Template NuggetTemplate() => new("Ore nugget", parent =>
    {
        var go = new GameObject("Ore Nugget", parent) { Layer = Layers.Nuggets };
        var material = SceneKit.Lit(Color.White, 0.9f, 0.45f, "Ore nugget");
        material.SetColor(ShaderProperties.EmissionColor, new Color(1f, 0.95f, 0.8f));
        material.SetFloat(ShaderProperties.Emission, 0.08f);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = NuggetMesh; r.Material = material; });
        go.AddComponent<OreNugget>(n => n.physicMaterial = NuggetPhysics);
        return go;
    });

    /// <summary>
    /// A rock: a rigid body with twelve chunky fragments on the corners of an icosahedron around the
    /// nugget's place. Neighbouring fragments overlap, so each one's support box meets five others.
    /// </summary>
    static readonly System.Collections.Immutable.ImmutableArray<string> FragmentNames =
        [.. Enumerable.Range(0, RockLooks.FragmentDirections.Count).Select(i => "Ico " + i)];

    static Template RockTemplate(Template nugget, RockLooks looks) => new("Rock", parent =>
    {
        var go = new GameObject("Rock", parent) { Layer = Layers.Rocks };
        var meshes = looks.Take();
        var directions = RockLooks.FragmentDirections;
        for (int i = 0; i < directions.Count; i++)
        {
            var fragment = new GameObject(FragmentNames[i], go.Transform) { Layer = Layers.Rocks };
            fragment.Transform.LocalPosition = directions[i] * FragmentShellRadius;
            fragment.AddComponent<SphereCollider>(c => c.Radius = FragmentRadius);
            var mesh = meshes[i];
            var renderer = fragment.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = FragmentMaterial; });
            looks.Wear(mesh, renderer);
        }
        go.AddComponent<Rigidbody>(r => { r.Mass = RockMass; r.AngularDrag = 0.5f; });
        go.AddComponent<BreakableRock>(b => b.oreNuggetObject = nugget);
        return go;
    });

    // ---- the pickaxe ----------------------------------------------------------------------------

    static readonly float StrikeAngle = (90f - 30f + 40f) * Euler.Deg2Rad;

    /// <summary>
    /// The tool's model is designed as the camera sees it at the moment of a strike: r to the right,
    /// u up the screen, f into it, in world units from the tool's origin. This turns such a point into
    /// the model's own (unscaled) space, where the tool stands at (strike angle, 0, 90).
    /// </summary>
    static Vector3 ToolPoint(float r, float u, float f)
    {
        float c = MathF.Cos(StrikeAngle), s = MathF.Sin(StrikeAngle);
        return new Vector3(c * u + s * f, -r, -s * u + c * f) / Pickaxe.PlacedScale;
    }

    static Mesh Segment(Mesh along, Vector3 from, Vector3 to, Vector2 size, bool lengthIsY = true)
    {
        var d = to - from;
        float length = d.Length();
        var look = Euler.LookRotation(d, MathF.Abs(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitY)) > 0.95f ? Vector3.UnitX : Vector3.UnitY);
        // Primitives run along y; turn y onto z, then onto the segment.
        var toZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var scale = lengthIsY ? new Vector3(size.X, length, size.Y) : new Vector3(size.X, size.Y, length);
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(lengthIsY ? look * toZ : look) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        return new MeshBuilder().Append(along, m).ToMesh("Segment");
    }

    /// <summary>A truncated cone along y, centred, from radius <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    static Mesh Frustum(float bottom, float top) =>
        MeshBuilder.Lathe(new[] { new Vector2(0f, -0.5f), new Vector2(bottom, -0.5f), new Vector2(top, 0.5f), new Vector2(0f, 0.5f) }, 8, "Frustum");

    void BuildPickaxe(HallContext ctx, GameStageHandler line)
    {
        var pickaxe = this.pickaxe ?? new GameObject("Pickaxe", line.Transform).AddComponent<Pickaxe>();
        this.pickaxe = pickaxe;
        // The tool's angles are local: under a rig turned like the mining views, they hold for any view direction.
        var rig = new GameObject("Pickaxe Rig", ctx.Root);
        rig.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(0f, ViewYaw, 0f));
        var tool = pickaxe.Transform;
        tool.SetParent(rig.Transform, keepWorldPose: false);

        // Seen at the strike: the pick's point lands on the finger's line, the head crosses the handle like
        // a T, and the handle comes up from the lower right, towards the camera.
        var alongPick = Vector3.Normalize(new Vector3(-0.2f, -0.12f, 0.1f));
        var alongHandle = Vector3.Normalize(new Vector3(0.32f, -0.54f, -0.65f));
        var tipView = new Vector3(0f, 0.87f, 1.2f);
        var headView = tipView - alongPick * 0.36f - alongHandle * 0.06f;
        Vector3 View(Vector3 p) => ToolPoint(p.X, p.Y, p.Z);
        var tip = View(tipView);
        var head = View(headView);
        var pickBend = View(headView + alongPick * 0.19f + alongHandle * 0.012f);
        var adzeBend = View(headView - alongPick * 0.16f + alongHandle * 0.01f);
        var adze = View(headView - alongPick * 0.3f + alongHandle * 0.05f);
        var grip = View(headView + alongHandle * 0.9f);
        var handleAxis = Vector3.Normalize(head - grip);
        var handleEnd = head + handleAxis * 0.13f;

        var woodMesh = new MeshBuilder();
        var cylinder = MeshBuilder.Cylinder(0.5f, 1f, 8);
        woodMesh.Append(Segment(Frustum(0.5f, 0.42f), grip, handleEnd, new Vector2(0.26f, 0.26f)), Matrix4x4.Identity, Color.FromHex("#8A5A32"));
        woodMesh.Append(Segment(cylinder, grip - handleAxis * 0.03f, grip + (head - grip) * 0.3f, new Vector2(0.29f, 0.29f)), Matrix4x4.Identity, Color.FromHex("#3B2416"));
        woodMesh.Append(Segment(cylinder, grip - handleAxis * 0.1f, grip - handleAxis * 0.02f, new Vector2(0.33f, 0.33f)), Matrix4x4.Identity, Color.FromHex("#2E1C10"));
        var handleMaterial = SceneKit.Lit(Color.White, 0.25f, 0f, "Pickaxe handle");
        SceneKit.Solid("Handle", tool, woodMesh.ToMesh("Pickaxe handle"), handleMaterial, Vector3.Zero, castShadows: true);

        var ironMesh = new MeshBuilder();
        var steel = Color.FromHex("#A4ADB7");
        var dark = Color.FromHex("#575E68");
        // The pick and the adze curve a little towards the handle; an eye holds the head on the handle.
        ironMesh.Append(Segment(Frustum(0.5f, 0.36f), head, pickBend, new Vector2(0.3f, 0.3f)), Matrix4x4.Identity, steel);
        ironMesh.Append(Segment(MeshBuilder.Cone(0.5f, 1f, 6), pickBend, tip, new Vector2(0.22f, 0.22f)), Matrix4x4.Identity, steel);
        ironMesh.Append(Segment(MeshBuilder.Box(Vector3.One), head, adzeBend, new Vector2(0.3f, 0.22f)), Matrix4x4.Identity, steel);
        ironMesh.Append(Segment(MeshBuilder.Box(Vector3.One), adzeBend, adze, new Vector2(0.38f, 0.09f)), Matrix4x4.Identity, steel);
        var adzeAxis = Vector3.Normalize(adze - adzeBend);
        ironMesh.Append(Segment(MeshBuilder.Box(Vector3.One), adze - adzeAxis * 0.01f, adze + adzeAxis * 0.06f, new Vector2(0.42f, 0.05f)), Matrix4x4.Identity, Color.FromHex("#D2D8DE"));
        ironMesh.Append(Segment(MeshBuilder.Box(Vector3.One), head - handleAxis * 0.2f, head + handleAxis * 0.16f, new Vector2(0.38f, 0.38f)), Matrix4x4.Identity, dark);
        var headMaterial = SceneKit.Lit(Color.White, 0.65f, 0.75f, "Pickaxe head");
        SceneKit.Solid("Head", tool, ironMesh.ToMesh("Pickaxe head"), headMaterial, Vector3.Zero, castShadows: true);

        // Struck fragments are thrown up and to the right, away from the chute's middle.
        var castPos = new GameObject("Cast Pos", tool).Transform;
        castPos.LocalPosition = tip;
        castPos.LocalRotation = Euler.LookRotation(ToolPoint(0.55f, 0f, 0.45f), Vector3.UnitY);
        pickaxe.castPos = castPos;

        // Leaning against the chute's back corner while mining is not running.
        var rest = SceneKit.Marker("Pickaxe Rest", ctx.Root, StationLayout.RockPlatform + new Vector3(-1.9f, -0.2f, 1.85f),
            Euler.ToQuaternion(new Vector3(200f, 20f, 75f)));
        rest.LocalScale = new Vector3(Pickaxe.PlacedScale);
        pickaxe.restPos = rest;
        tool.SetPositionAndRotation(rest.Position, rest.Rotation);
        tool.LocalScale = rest.LossyScale;

        var dust = new GameObject("Pickaxe Dust", ctx.Root);
        pickaxe.hitDust = dust.AddComponent<ParticleSystem>(StrikeDust);
        pickaxe.Enabled = false;
        // Round start enables the tool; until then it rests.
    }

    /// <summary>A puff of stone dust, emitted where a strike lands.</summary>
    internal static void StrikeDust(ParticleSystem p)
    {
        p.PlayOnAwake = false; p.Looping = false; p.RateOverTime = 0f;
        p.Shape = ParticleShape.Sphere; p.ShapeRadius = 0.12f;
        p.StartLifetime = new MinMax(0.35f, 0.7f); p.StartSpeed = new MinMax(0.6f, 1.8f);
        p.StartSize = new MinMax(0.06f, 0.16f); p.GravityModifier = 0.6f; p.Drag = 1.5f;
        p.SimulationSpace = SimulationSpace.World;
        p.StartColor = new ColorRange(Color.FromHex("#B5A896"), Color.FromHex("#8C7F70"));
        p.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 1f, 1f, 0f));
        p.SizeOverLifetime = new FloatOverLifetime(1f, 1.8f);
        p.Material = new Material(ShaderKind.UnlitTransparent, "Dust");
        p.MaxParticles = 64;
        p.Seed = 11;
    }

    // ---- viewpoints -----------------------------------------------------------------------------

    static void AddMiningViews(HallContext ctx, Transform platform)
    {
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ViewYaw * Euler.Deg2Rad);
        // The rocks and the crucible's mouth in the middle; the table's front edge kept out of the bottom.
        var target = platform.TransformPoint(new Vector3(0.85f, 0f, 0f)) + new Vector3(0f, 0.5f, 0.15f);
        var eye = target + Vector3.Transform(new Vector3(0f, 7.0f, -4.4f), yaw);
        ctx.AddViewpoint(CamTransitionController.CamPosition.Rock, eye, target);
        var upgradeTarget = platform.TransformPoint(new Vector3(-0.2f, 0f, 0f)) + new Vector3(0f, 0.25f, 0f);
        ctx.AddViewpoint(CamTransitionController.CamPosition.RockU, upgradeTarget + Vector3.Transform(new Vector3(0f, 2.8f, -5.2f), yaw), upgradeTarget);
    }
}
