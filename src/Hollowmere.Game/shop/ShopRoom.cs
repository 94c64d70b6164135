using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The shop: a warm room with a plank floor, a counter with the coin fountain, a door and the sword
// rack on the back wall. A sword stands in front of the rack behind the home screen.
public static partial class ShopRoom
{
    public static void Build(ForgeSceneContext ctx)
    {
        var line = ctx.Line;
        var core = ctx.Core;
        var p = StationLayout.Shop;
        float floor = StationLayout.FloorY;
        // The room as the line knows it: hidden while a round is under way.
        var room = new GameObject("Shop Room", ctx.Root, ctx.World).Transform;
        line.shop = room.GameObject;

        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        const float halfWidth = 8f, back = 8f, front = -9f;

        // HallKit.Plank floor, running away from the counter.
        int n = 0;
        for (float x = -halfWidth; x < halfWidth; x += 0.5f, n++)
        {
            uint h = HallKit.Hash(n, 3);
            var c = Color.Lerp(HallKit.Plank, HallKit.PlankDark, (h % 9) / 8f);
            HallKit.Box(lit, new Vector3(0.47f, 0.12f, back - front), new Vector3(p.X + x + 0.25f, floor - 0.06f, p.Z + (back + front) / 2f), c);
        }
        // Walls: plaster above a wooden panel, with posts.
        HallKit.Box(lit, new Vector3(halfWidth * 2 + 0.6f, ForgeScene.HallHeight, 0.4f), new Vector3(p.X, floor + ForgeScene.HallHeight / 2f, p.Z + back + 0.2f), HallKit.Plaster);
        HallKit.Box(lit, new Vector3(halfWidth * 2, 1.5f, 0.1f), new Vector3(p.X, floor + 0.75f, p.Z + back - 0.05f), HallKit.PlankDark);
        foreach (float sx in new[] { -1f, 1f })
        {
            HallKit.Box(lit, new Vector3(0.4f, ForgeScene.HallHeight, back - front), new Vector3(p.X + sx * (halfWidth + 0.2f), floor + ForgeScene.HallHeight / 2f, p.Z + (back + front) / 2f), HallKit.Plaster);
            HallKit.Box(lit, new Vector3(0.1f, 1.5f, back - front), new Vector3(p.X + sx * (halfWidth - 0.05f), floor + 0.75f, p.Z + (back + front) / 2f), HallKit.PlankDark);
        }
        for (float x = -halfWidth + 0.3f; x <= halfWidth; x += 5.2f)
            HallKit.Box(lit, new Vector3(0.45f, ForgeScene.HallHeight, 0.45f), new Vector3(p.X + x, floor + ForgeScene.HallHeight / 2f, p.Z + back - 0.2f), HallKit.WoodDark);
        HallKit.Box(lit, new Vector3(halfWidth * 2, 0.4f, 0.5f), new Vector3(p.X, floor + 5.4f, p.Z + back - 0.25f), HallKit.WoodDark);

        // The door on the right wall, lit from the street outside.
        var door = new Vector3(p.X + halfWidth - 0.06f, floor, p.Z + 1.5f);
        HallKit.Box(lit, new Vector3(0.12f, 3.2f, 1.9f), door + new Vector3(-0.02f, 1.6f, 0), HallKit.WoodMid);
        HallKit.Box(lit, new Vector3(0.2f, 0.25f, 2.3f), door + new Vector3(-0.05f, 3.3f, 0), HallKit.WoodDark);
        HallKit.Box(lit, new Vector3(0.2f, 3.3f, 0.2f), door + new Vector3(-0.05f, 1.65f, -1.05f), HallKit.WoodDark);
        HallKit.Box(lit, new Vector3(0.2f, 3.3f, 0.2f), door + new Vector3(-0.05f, 1.65f, 1.05f), HallKit.WoodDark);
        HallKit.Box(glow, new Vector3(0.04f, 0.7f, 1.2f), door + new Vector3(-0.1f, 2.4f, 0), new Color(1f, 0.78f, 0.45f));
        HallKit.Box(lit, new Vector3(0.1f, 0.1f, 0.3f), door + new Vector3(-0.14f, 1.5f, -0.6f), Color.FromHex("#C9A227"));

        // The counter at the front left, with a cash box and a lamp.
        var counter = new Vector3(p.X - 3.6f, floor, p.Z + 0.2f);
        HallKit.Box(lit, new Vector3(4.2f, 1.7f, 1.2f), counter + new Vector3(0, 0.85f, 0), HallKit.WoodMid);
        HallKit.Box(lit, new Vector3(4.5f, 0.14f, 1.4f), counter + new Vector3(0, 1.77f, 0), HallKit.PlankDark);
        for (float x = -1.8f; x <= 1.8f; x += 0.9f)
            HallKit.Box(lit, new Vector3(0.1f, 1.5f, 0.04f), counter + new Vector3(x, 0.8f, -0.62f), HallKit.PlankDark);
        HallKit.Box(lit, new Vector3(0.8f, 0.45f, 0.55f), counter + new Vector3(1.2f, 2.07f, 0.1f), Color.FromHex("#3D2A1A"));
        HallKit.Box(lit, new Vector3(0.84f, 0.08f, 0.59f), counter + new Vector3(1.2f, 2.32f, 0.1f), Color.FromHex("#C9A227"));
        HallKit.Box(lit, new Vector3(0.06f, 0.7f, 0.06f), counter + new Vector3(-1.5f, 2.2f, 0.2f), HallKit.Iron);
        HallKit.Box(glow, new Vector3(0.34f, 0.42f, 0.34f), counter + new Vector3(-1.5f, 2.7f, 0.2f), new Color(1f, 0.7f, 0.32f));
        // Coin stacks by the cash box.
        for (int i = 0; i < 3; i++)
            lit.Append(MeshBuilder.Cylinder(0.13f, 0.08f + i * 0.06f, 10), Matrix4x4.CreateTranslation(counter + new Vector3(0.2f + i * 0.3f, 1.88f + i * 0.03f, -0.2f)), Color.FromHex("#E3B341"));

        // Shelves with pots on the left wall.
        for (int i = 0; i < 2; i++)
        {
            var shelf = new Vector3(p.X - halfWidth + 0.35f, floor + 2.6f + i * 1.1f, p.Z + 3f);
            HallKit.Box(lit, new Vector3(0.5f, 0.1f, 3f), shelf, HallKit.PlankDark);
            for (int j = 0; j < 4; j++)
                lit.Append(MeshBuilder.Lathe(new[] { new Vector2(0, 0), new Vector2(0.16f, 0), new Vector2(0.2f, 0.2f), new Vector2(0.1f, 0.38f), new Vector2(0, 0.38f) }, 10, "Pot"),
                    Matrix4x4.CreateTranslation(shelf + new Vector3(0.02f, 0.05f, -1.1f + j * 0.72f)), Color.Lerp(Color.FromHex("#8C5A3C"), Color.FromHex("#4F6B7A"), (j + i) % 3 / 2f));
        }

        SceneKit.Solid("Shop", room, lit.ToMesh("Shop Room"), SceneKit.Lit(Color.White, 0.12f, 0f, "Shop"), Vector3.Zero);
        SceneKit.Solid("Shop Lights", room, glow.ToMesh("Shop Lights"), HallKit.SelfLit("Shop Glow"), Vector3.Zero, castShadows: false);

        BuildRack(ctx, room, p, back, floor);
        BuildRackTemplates(ctx, new Vector3(0.7f));
        BuildCustomer(ctx, room, door, counter, floor);

        // The coin fountain over the counter.
        var fountain = new GameObject("Coin Fountain", room, ctx.World);
        fountain.Transform.Position = counter + new Vector3(1.2f, 2.4f, 0.1f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        fountain.AddComponent<AmbientMotion>();
        core.Shop.coinParticles = fountain.AddComponent<ParticleSystem>(ps =>
        {
            // Emits at the rate the rack's value sets; empty racks give nothing.
            ps.PlayOnAwake = true; ps.RateOverTime = Shop.GetEmissionRate(); ps.Duration = 1.2f; ps.Looping = true;
            ps.StartLifetime = new MinMax(0.7f, 1.1f); ps.StartSpeed = new MinMax(3f, 4.5f); ps.StartSize = new MinMax(0.12f, 0.18f);
            ps.ShapeAngle = 20; ps.GravityModifier = 0.9f; ps.SimulationSpace = SimulationSpace.World;
            ps.StartColor = new ColorRange(Color.FromHex("#F2C14E"), Color.FromHex("#FFE08A"));
            ps.Seed = 11;
        });

        // Viewpoints: the room from its open front, and closer to the rack for its upgrades.
        ctx.AddViewpoint(CamTransitionController.CamPosition.Shop, new Vector3(p.X, floor + 4.0f, p.Z - 13f), new Vector3(p.X - 0.5f, floor + 2.0f, p.Z + 3f));
        ctx.AddViewpoint(CamTransitionController.CamPosition.ShopU, new Vector3(p.X + 0.8f, floor + 3.6f, p.Z - 6.5f), new Vector3(p.X + 0.4f, floor + 2.2f, p.Z + back));
        ctx.AddViewpoint(CamTransitionController.CamPosition.ShopUpgrade, new Vector3(p.X - 1.5f, floor + 3.4f, p.Z - 7f), new Vector3(counter.X, floor + 1.6f, counter.Z));

        BuildHomeScreenSword(ctx, room, new Vector3(p.X, floor + 2.7f, p.Z - 1.2f));
    }

    /// <summary>The rack on the back wall: boards and pegs behind the six default slots, swords standing upright.</summary>
    /// <summary>The rack's turn in the room: its local x runs from right to left on screen.</summary>
    static readonly Quaternion RackTurn = Euler.ToQuaternion(0f, 180f, 0f);

    static readonly Mesh RackEndMesh = MeshBuilder.Box(new Vector3(0.22f, 3.9f, 0.6f));
    static Material RackEndLook() => SceneKit.Lit(HallKit.WoodMid, 0.2f, 0f, "Rack End");

    /// <summary>The back board, the shelf and the top rail of a stretch of rack, with a pair of pegs per slot.</summary>
    static void AddRackBoards(MeshBuilder b, float width, float overhang, IEnumerable<float> slotXs)
    {
        HallKit.Box(b, new Vector3(width + overhang, 3.6f, 0.16f), new Vector3(-width / 2f, 1.2f, -0.3f), HallKit.WoodDark);
        HallKit.Box(b, new Vector3(width + overhang * 1.5f, 0.22f, 0.5f), new Vector3(-width / 2f, -0.5f, -0.1f), HallKit.WoodMid);
        HallKit.Box(b, new Vector3(width + overhang * 1.5f, 0.22f, 0.3f), new Vector3(-width / 2f, 3.05f, -0.15f), HallKit.WoodMid);
        foreach (float x in slotXs)
        {
            HallKit.Box(b, new Vector3(0.5f, 0.12f, 0.4f), new Vector3(x, 1.4f, -0.05f), HallKit.Iron);
            HallKit.Box(b, new Vector3(0.6f, 0.1f, 0.36f), new Vector3(x, -0.38f, -0.05f), HallKit.Iron);
        }
    }

    static void BuildRack(ForgeSceneContext ctx, Transform room, Vector3 p, float back, float floor)
    {
        var rack = ctx.Core.Rack;
        float width = SwordRack.pieceWidth * SwordRack.defaultPieces;
        rack.Transform.SetParent(room, false);
        // Turned about the up axis so that its slots run left to right on screen and it grows to the
        // right: a drag to the left then brings the added pieces into view, under the finger.
        rack.Transform.Position = new Vector3(p.X - width / 2f, floor + 1.9f, p.Z + back - 0.6f);
        rack.Transform.Rotation = RackTurn;
        var upright = Euler.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        foreach (var slot in rack.defaultSlots)
        {
            slot.Rotation = upright;
            slot.LocalScale = new Vector3(0.7f);
        }

        var b = new MeshBuilder();
        AddRackBoards(b, width, 0.2f, rack.defaultSlots.Select(slot => slot.LocalPosition.X));
        SceneKit.Solid("Rack Boards", rack.Transform, b.ToMesh("Sword Rack"), SceneKit.Lit(Color.White, 0.2f), Vector3.Zero);
        // The fixed end, and the default end piece whose right side the first added piece hides.
        var (endMesh, endLook) = (RackEndMesh, RackEndLook());
        rack.leftCap = SceneKit.Solid("Left Cap", rack.Transform, endMesh, endLook, new Vector3(0.25f, 1.25f, -0.15f));
        var cap = new GameObject("Default End", rack.Transform, ctx.World);
        cap.Transform.LocalPosition = new Vector3(-(SwordRack.defaultPieces - 1) * SwordRack.pieceWidth, 0, 0);
        var capParts = cap.AddComponent<RackPiece>();
        capParts.rightSide = SceneKit.Solid("Right End", cap.Transform, endMesh, endLook, new Vector3(-SwordRack.pieceWidth - 0.25f, 1.25f, -0.15f));
        rack.rightCap = cap;
    }

    /// <summary>The sword shown behind the home screen, turning slowly.</summary>
    static void BuildHomeScreenSword(ForgeSceneContext ctx, Transform room, Vector3 at)
    {
        var holder = new GameObject("Home Screen Sword", room, ctx.World);
        holder.Transform.Position = at;
        holder.AddComponent<Turntable>(t => t.degreesPerSecond = 28f);
        // It and its embers only keep the home screen alive.
        holder.AddComponent<AmbientMotion>();
        // Sized for the shop's view from the open front of the room.
        holder.Transform.LocalScale = new Vector3(1.2f);
        var steel = SceneKit.Lit(new Color(0.86f, 0.89f, 0.95f), 0.9f, 0.35f, "Home Blade");
        var gold = SceneKit.Lit(Color.FromHex("#D9A441"), 0.6f, 0.6f, "Home Guard");
        var leather = SceneKit.Lit(Color.FromHex("#5A3020"), 0.2f, 0f, "Home Grip");
        var blade = MeshBuilder.Extrude(new[]
        {
            new Vector2(-0.14f, 0f), new Vector2(0.14f, 0f), new Vector2(0.12f, 2.2f), new Vector2(0f, 2.6f), new Vector2(-0.12f, 2.2f),
        }, 0.05f, "Home Blade");
        SceneKit.Solid("Blade", holder.Transform, blade, steel, new Vector3(0, -0.6f, 0));
        // A fuller still glowing from the forge.
        SceneKit.Solid("Fuller", holder.Transform, MeshBuilder.Box(new Vector3(0.05f, 1.8f, 0.06f)), SceneKit.Glow(new Color(1f, 0.55f, 0.18f), 1.3f, "Home Fuller"), new Vector3(0, 0.4f, 0), castShadows: false);
        var guard = MeshBuilder.Extrude(new[]
        {
            new Vector2(-0.62f, -0.05f), new Vector2(0.62f, -0.05f), new Vector2(0.7f, 0.08f), new Vector2(0f, 0.06f), new Vector2(-0.7f, 0.08f),
        }, 0.16f, "Home Guard");
        SceneKit.Solid("Guard", holder.Transform, guard, gold, new Vector3(0, -0.65f, 0));
        SceneKit.Solid("Grip", holder.Transform, MeshBuilder.Cylinder(0.075f, 0.65f, 10), leather, new Vector3(0, -1.05f, 0));
        SceneKit.Solid("Pommel", holder.Transform, MeshBuilder.Faceted(MeshBuilder.Icosphere(0.13f, 1)), gold, new Vector3(0, -1.42f, 0));
        // Embers drifting up around it.
        var embers = new GameObject("Embers", ctx.Root, ctx.World);
        embers.Transform.SetParent(holder.Transform, false);
        embers.Transform.LocalPosition = new Vector3(0f, -2.2f, 0f);
        embers.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        embers.AddComponent<ParticleSystem>(ps =>
        {
            ps.RateOverTime = 14; ps.Shape = ParticleShape.Box; ps.ShapeBoxSize = new Vector3(3.2f, 0.6f, 0.2f);
            ps.StartLifetime = new MinMax(2f, 3.2f); ps.StartSpeed = new MinMax(0.4f, 0.9f); ps.StartSize = new MinMax(0.04f, 0.08f);
            ps.StartColor = new ColorRange(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.8f, 0.35f));
            ps.ColorOverLifetime = new ColorOverLifetime(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
            ps.SimulationSpace = SimulationSpace.World; ps.Seed = 5;
        });
        ctx.Line.homeScreenSword = holder;
    }

    /// <summary>Turns its object about the world's up axis.</summary>
    sealed class Turntable : Component
    {
        public float degreesPerSecond = 30f;

        protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f), worldSpace: true);
    }
}
