using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The show-off stand at the end of the line: a round plinth with a glowing ring, the finished sword
// turning upright above it, and the viewpoint that frames it.
public sealed partial class ShowOffStation
{
    public override void Build(ForgeSceneContext ctx)
    {
        float floor = StationLayout.FloorY;
        var root = new GameObject("Show Off Stand", ctx.Root, ctx.World).Transform;

        var s = StationLayout.ShowOff;
        var plinth = new MeshBuilder();
        plinth.Append(MeshBuilder.Cylinder(1.2f, 0.3f, 20), Matrix4x4.CreateTranslation(s.X, floor + 0.15f, s.Z), HallKit.WoodDark);
        plinth.Append(MeshBuilder.Cylinder(0.95f, 0.25f, 20), Matrix4x4.CreateTranslation(s.X, floor + 0.42f, s.Z), HallKit.StoneA);
        SceneKit.Solid("Show Off Plinth", root, plinth.ToMesh("Show Off Plinth"), SceneKit.Lit(Color.White, 0.25f), Vector3.Zero);
        SceneKit.Solid("Show Off Ring", root, MeshBuilder.Cylinder(0.8f, 0.03f, 24), new Material(ShaderKind.Unlit, "Show Off Ring") { Color = new Color(1f, 0.62f, 0.24f) },
            new Vector3(s.X, floor + 0.56f, s.Z), castShadows: false);
        // Upright, flat side to the camera: the sword turns about its own length.
        hammerItemShowOffPos = SceneKit.Marker("Hammer Item Show Off Pos", root, s, Euler.LookRotation(Vector3.UnitY, -Vector3.UnitZ));

        ctx.AddViewpoint(CamTransitionController.CamPosition.ShowOff, new Vector3(s.X, s.Y + 0.5f, s.Z - 6.4f), new Vector3(s.X, s.Y - 0.2f, s.Z));
    }
}
