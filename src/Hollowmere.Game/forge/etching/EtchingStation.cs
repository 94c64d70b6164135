using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// The etching bench where the sword lies after the anvil, and the viewpoints over it, the grinding
// wheel's place and the straw mat's.
public static partial class ForgeScene
{
    private static partial void BuildEtchingStation(ForgeSceneContext ctx)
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
        var rest = line.hammerItemEndPos?.Rotation ?? Quaternion.Identity;
        line.etchItemPos = SceneKit.Marker("Etch Item Pos", root, new Vector3(e.X - 0.1f, top + 0.06f, e.Z), rest);

        // Portrait framings: the camera stands in front of the line (−z) and looks down at each place.
        ctx.AddViewpoint(CamTransitionController.CamPosition.Etch, new Vector3(e.X, top + 3.4f, e.Z - 2.6f), new Vector3(e.X, top, e.Z + 0.2f));
        var w = StationLayout.ShineWheel;
        ctx.AddViewpoint(CamTransitionController.CamPosition.Shine, new Vector3(w.X, w.Y + 2.6f, w.Z - 4.2f), new Vector3(w.X, w.Y + 0.4f, w.Z));
        var c = StationLayout.StrawMat;
        ctx.AddViewpoint(CamTransitionController.CamPosition.Cut, new Vector3(c.X, c.Y + 3.2f, c.Z - 3.6f), new Vector3(c.X, c.Y, c.Z + 0.3f));
    }
}
