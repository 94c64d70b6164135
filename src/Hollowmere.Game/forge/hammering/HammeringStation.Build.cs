using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;

namespace Hollowmere.Game.Forge.Hammering;

// The anvil on its stump, the hammer with its striking face and sparks, and the two viewpoints.
public sealed partial class HammeringStation
{
    /// <summary>Where the sword lies on the anvil: along world +z, its blade's base here.</summary>
    public static readonly Vector3 SwordOnAnvil = StationLayout.Anvil + new Vector3(0, 0.045f, -0.9f);

    public override void Build(HallContext ctx)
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
        // The upgrade view: the anvil with the hammer hanging over it, seen from the front and a little
        // from the horn's side, both above the upgrade panel (the view aims below them).
        Vector3 work = StationLayout.Anvil + new Vector3(0.55f, 1.0f, 0f);
        Vector3 lookU = work + new Vector3(0f, -1.1f, 0f);
        ctx.AddViewpoint(CamTransitionController.CamPosition.HammerU, work + new Vector3(-2.9f, 1.1f, -6.0f), lookU);
        ctx.AddViewpoint(CamTransitionController.CamPosition.HammerUpgrade, StationLayout.Anvil + new Vector3(0f, 2.8f, -4.2f), StationLayout.Anvil);
    }

    static GameObject BuildAnvil(HallContext ctx)
    {
        var anvil = new GameObject("Anvil", ctx.Root, ctx.World);
        anvil.Transform.Position = StationLayout.Anvil;

        // Face, heel and a round horn curving to a point towards −x (away from the hammer), a narrow waist
        // and broad feet, bevelled edges along the face: read from above, where the camera looks from, as
        // well as from the side.
        SceneKit.Solid("Anvil Body", anvil.Transform, AnvilModel.Body(), SceneKit.Lit(Color.White, 0.5f, 0.6f, "Anvil Iron"), Vector3.Zero);
        // The polished working face, with the hardy and pritchel holes in the heel.
        SceneKit.Solid("Anvil Face", anvil.Transform, AnvilModel.Face(), SceneKit.Lit(new Color(0.7f, 0.72f, 0.76f), 0.85f, 0.9f, "Anvil Face"), Vector3.Zero);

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
        // The head first: the hammer's first material is the iron's (it carries "_Damage").
        SceneKit.Solid("Hammer Head", t, HammerModel.Head(headCentre), SceneKit.Lit(new Color(0.42f, 0.43f, 0.47f), 0.65f, 0.85f, "Hammer Iron"), Vector3.Zero);
        // The handle starts a little behind the hand and ends just through the head's eye.
        SceneKit.Solid("Hammer Handle", t, HammerModel.Handle(handleDir, handleLength), SceneKit.Lit(Color.White, 0.25f, 0f, "Hammer Wood"), -handleDir * 0.13f);

        // Above the face, looking down through it: the strike's sphere cast starts clear of the blade.
        var cast = new GameObject("Cast Pos", t).Transform;
        cast.LocalPosition = headCentre + new Vector3(0.5f, 0, 0);
        cast.LocalRotation = Euler.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        hammer.castPos = cast;
    }

    static ParticleSystem BuildSparks(HallContext ctx)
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
}
