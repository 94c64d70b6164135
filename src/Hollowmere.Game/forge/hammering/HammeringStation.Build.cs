using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The anvil on its stump, the hammer with its striking face and sparks, and the two viewpoints.
public sealed partial class HammeringStation
{
    /// <summary>Where the sword lies on the anvil: along world +z, its blade's base here.</summary>
    public static readonly Vector3 SwordOnAnvil = StationLayout.Anvil + new Vector3(0, 0.045f, -0.9f);

    public override void Build(ForgeSceneContext ctx)
    {
        var line = ctx.Line;
        var anvil = BuildAnvil(ctx);
        this.anvil = anvil;
        originalAnvilPos = anvil.Transform.Position;
        hammerItemEndPos = SceneKit.Marker("Sword On Anvil", ctx.Root, SwordOnAnvil, Quaternion.Identity);

        var hammer = this.hammer ?? throw new InvalidOperationException("The game's components come without a hammer.");
        BuildHammerModel(hammer);
        hammer.anvil = anvil;
        hammer.sword = line.hammerItem?.GameObject;
        hammer.hammerRestPos = SceneKit.Marker("Hammer Rest", ctx.Root,
            StationLayout.Anvil + new Vector3(0.95f, StationLayout.FloorY - StationLayout.Anvil.Y + 0.62f, -0.55f),
            Euler.ToQuaternion(-62f, 200f, 90f));
        hammer.sparks = BuildSparks(ctx);
        hammer.TurnOff();

        // From above the sword, leaning in a little from the left (away from the hammer), with screen up
        // along the blade. The hammer aims at the point 3.8 units along the pointer's ray, so the blade lies
        // about that far away, around its middle: then the spot under the pointer is the spot the hammer
        // strikes, from the guard to the tip of every blade (within a tenth of a bend row).
        Vector3 bladeTop = new(SwordOnAnvil.X + 0.05f, SwordOnAnvil.Y + 0.04f, 0.1f);
        var hammerView = ctx.AddViewpoint(CamTransitionController.CamPosition.Hammer, bladeTop + new Vector3(-1.25f, 3.5f, -0.3f), bladeTop);
        hammerView.Rotation = Euler.LookRotation(bladeTop - hammerView.Position, Vector3.UnitZ);
        Vector3 lookU = new(SwordOnAnvil.X + 0.9f, SwordOnAnvil.Y + 0.4f, 0.25f);
        var upgradeView = ctx.AddViewpoint(CamTransitionController.CamPosition.HammerU, lookU + new Vector3(-2.6f, 4.9f, -2.6f), lookU);
        upgradeView.Rotation = Euler.LookRotation(lookU - upgradeView.Position, Vector3.UnitZ);
        ctx.AddViewpoint(CamTransitionController.CamPosition.HammerUpgrade, StationLayout.Anvil + new Vector3(0f, 2.8f, -4.2f), StationLayout.Anvil);

        AddHammerSounds(ctx.Core.Master);
    }

    static GameObject BuildAnvil(ForgeSceneContext ctx)
    {
        var anvil = new GameObject("Anvil", ctx.Root, ctx.World);
        anvil.Transform.Position = StationLayout.Anvil;

        // Face, heel and a round horn tapering towards −x (away from the hammer), a narrow waist and broad
        // feet: read from above, where the camera looks from, as well as from the side.
        var iron = new Color(0.25f, 0.26f, 0.3f);
        var darkIron = new Color(0.2f, 0.21f, 0.24f);
        var body = new MeshBuilder();
        var box = MeshBuilder.Box(Vector3.One);
        void Box(Vector3 centre, Vector3 size, Color c) => body.Append(box, centre, Quaternion.Identity, size, c);
        Box(new Vector3(0.05f, -0.07f, 0), new Vector3(0.8f, 0.14f, 0.44f), iron);
        Box(new Vector3(0.5f, -0.05f, 0), new Vector3(0.14f, 0.1f, 0.34f), iron);
        body.Append(MeshBuilder.Cone(0.18f, 0.5f, 12), new Vector3(-0.6f, -0.08f, 0), SwordShapes.FromTo(Vector3.UnitY, -Vector3.UnitX), Vector3.One, iron);
        body.Append(MeshBuilder.Cone(0.2f, 0.3f, 4), new Vector3(0.05f, -0.24f, 0), Euler.ToQuaternion(180f, 45f, 0), new Vector3(1.7f, 1f, 1.2f), darkIron);
        Box(new Vector3(0.05f, -0.33f, 0), new Vector3(0.34f, 0.2f, 0.26f), darkIron);
        body.Append(MeshBuilder.Cone(0.3f, 0.16f, 4), new Vector3(0.05f, -0.47f, 0), Euler.ToQuaternion(0, 45f, 0), new Vector3(1.9f, 1f, 1.25f), darkIron);
        Box(new Vector3(0.05f, -0.54f, 0), new Vector3(0.86f, 0.05f, 0.56f), darkIron);
        SceneKit.Solid("Anvil Body", anvil.Transform, body.ToMesh("Anvil Body"), SceneKit.Lit(Color.White, 0.45f, 0.55f, "Anvil Iron"), Vector3.Zero);
        // The polished working face, with the hardy hole in the heel.
        var face = new MeshBuilder();
        face.Append(MeshBuilder.Box(new Vector3(0.78f, 0.02f, 0.42f)), new Vector3(0.05f, -0.005f, 0), Quaternion.Identity, Vector3.One);
        face.Append(MeshBuilder.Box(new Vector3(0.07f, 0.01f, 0.07f)), new Vector3(0.5f, 0.001f, 0), Quaternion.Identity, Vector3.One, new Color(0.08f, 0.08f, 0.09f));
        SceneKit.Solid("Anvil Face", anvil.Transform, face.ToMesh("Anvil Face"), SceneKit.Lit(new Color(0.62f, 0.64f, 0.68f), 0.8f, 0.85f, "Anvil Face"), Vector3.Zero);

        // A wooden stump down to the floor, with rings on its top and darker bark.
        float floor = StationLayout.FloorY - StationLayout.Anvil.Y;
        var stump = new MeshBuilder();
        float top = -0.56f, height = top - floor;
        stump.Append(MeshBuilder.Lathe(new[]
        {
            new Vector2(0.5f, -height / 2), new Vector2(0.44f, -height / 2 + 0.08f), new Vector2(0.42f, height / 2 - 0.04f), new Vector2(0.42f, height / 2),
        }, 14, "Stump"), new Vector3(0, floor + height / 2, 0), Quaternion.Identity, Vector3.One, new Color(0.33f, 0.2f, 0.12f));
        stump.Append(MeshBuilder.Disc(0.42f, 14), new Vector3(0, top + 0.001f, 0), Quaternion.Identity, Vector3.One, new Color(0.62f, 0.45f, 0.28f));
        foreach (float r in new[] { 0.3f, 0.18f, 0.08f })
            stump.Append(MeshBuilder.Cylinder(r, 0.004f, 14), new Vector3(0, top + 0.003f, 0), Quaternion.Identity, Vector3.One, new Color(0.5f, 0.34f, 0.2f));
        SceneKit.Solid("Stump", anvil.Transform, stump.ToMesh("Stump"), SceneKit.Lit(Color.White, 0.1f, 0f, "Wood"), Vector3.Zero);
        return anvil;
    }

    /// <summary>
    /// The hammer's model around its pivot (the hand). Struck at angles (0, −90, 90), its handle runs
    /// along local +z to the head, which hangs over the blade with its face towards local −x (down).
    /// </summary>
    static void BuildHammerModel(Hammer hammer)
    {
        var t = hammer.Transform;
        var headCentre = new Vector3(-0.3f, 0, 1.2f);
        var handleDir = Vector3.Normalize(headCentre);
        float handleLength = headCentre.Length() + 0.15f;
        var handle = new MeshBuilder();
        handle.Append(MeshBuilder.Cylinder(0.045f, 1f, 8), headCentre - handleDir * (handleLength / 2 - 0.02f),
            SwordShapes.FromTo(Vector3.UnitY, handleDir), new Vector3(1f, handleLength, 1f), new Color(0.55f, 0.36f, 0.2f));
        // A leather wrap where the hand holds it.
        handle.Append(MeshBuilder.Cylinder(0.055f, 1f, 8), -handleDir * 0.02f + handleDir * 0.15f,
            SwordShapes.FromTo(Vector3.UnitY, handleDir), new Vector3(1f, 0.3f, 1f), new Color(0.25f, 0.15f, 0.09f));

        var head = new MeshBuilder();
        // The long axis runs along local x: the striking face is the −x end.
        head.Append(MeshBuilder.Box(new Vector3(0.34f, 0.18f, 0.18f)), headCentre + new Vector3(-0.06f, 0, 0), Quaternion.Identity, Vector3.One);
        head.Append(MeshBuilder.Cylinder(0.11f, 0.07f, 10), headCentre + new Vector3(-0.25f, 0, 0), Euler.ToQuaternion(0, 0, 90f), Vector3.One);
        head.Append(MeshBuilder.Box(new Vector3(0.13f, 0.13f, 0.13f)), headCentre + new Vector3(0.16f, 0, 0), Quaternion.Identity, Vector3.One);
        head.Append(MeshBuilder.Box(new Vector3(0.05f, 0.21f, 0.21f)), headCentre + new Vector3(0.04f, 0, 0), Quaternion.Identity, Vector3.One, new Color(0.7f, 0.7f, 0.72f));

        // The head first: the hammer's first material is the iron's (it carries "_Damage").
        SceneKit.Solid("Hammer Head", t, head.ToMesh("Hammer Head"), SceneKit.Lit(new Color(0.34f, 0.35f, 0.38f), 0.6f, 0.8f, "Hammer Iron"), Vector3.Zero);
        SceneKit.Solid("Hammer Handle", t, handle.ToMesh("Hammer Handle"), SceneKit.Lit(Color.White, 0.25f, 0f, "Hammer Wood"), Vector3.Zero);

        // Above the face, looking down through it: the strike's sphere cast starts clear of the blade.
        var cast = new GameObject("Cast Pos", t).Transform;
        cast.LocalPosition = headCentre + new Vector3(0.5f, 0, 0);
        cast.LocalRotation = Euler.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        hammer.castPos = cast;
    }

    static ParticleSystem BuildSparks(ForgeSceneContext ctx)
    {
        var go = new GameObject("Hammer Sparks", ctx.Root, ctx.World);
        go.Transform.Rotation = Euler.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return SceneKit.Sparks(go, "Sparks", p =>
        {
            p.Looping = false;
            p.Duration = 0.3f;
            p.RateOverTime = 0f;
            p.Bursts.Add(new Burst(0f, 40));
            p.ShapeAngle = 70f;
            p.ShapeRadius = 0.08f;
            p.StartLifetime = new MinMax(0.18f, 0.5f);
            p.StartSpeed = new MinMax(2.5f, 7f);
            p.StartSize = new MinMax(0.05f, 0.085f);
            p.GravityModifier = 1.4f;
            p.Drag = 0.8f;
            p.LengthScale = 1.2f;
            p.MaxParticles = 120;
        });
    }

    /// <summary>Ringing clangs for the strikes, unless the game already has its own.</summary>
    static void AddHammerSounds(Master master)
    {
        if (master.hammerClips.Count > 0) return;
        master.hammerClips.Add(AudioClip.Tone("Hammer Clang 1", 880f, 0.45f, decay: 9f, noise: 0.25f));
        master.hammerClips.Add(AudioClip.Tone("Hammer Clang 2", 990f, 0.4f, decay: 10f, noise: 0.3f));
        master.hammerClips.Add(AudioClip.Tone("Hammer Clang 3", 784f, 0.5f, decay: 8f, noise: 0.22f));
        master.SFXSource ??= new AudioSource();
    }
}
