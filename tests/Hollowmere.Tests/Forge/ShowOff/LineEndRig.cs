using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.ShowOff;

/// <summary>
/// The game's scene on the headless host with the line put at the grinding wheel as etching leaves it:
/// the etched sword at the wheel, the camera at the wheel's viewpoint, the shining station set up.
/// </summary>
sealed class LineEndRig : IDisposable
{
    public readonly HeadlessHost Host;
    public ForgeSceneContext Ctx = null!;

    public LineEndRig(int seed = 12345)
    {
        Host = new HeadlessHost(w => Ctx = ForgeScene.Build(w), new HeadlessOptions { Seed = seed });
        Host.RunUntil(() => Line.currentPhase != GameStageHandler.Phase.None && !CamTransitionController.transitioning, 60);
        Haptics.Clear();
    }

    public GameStageHandler Line => Ctx.Line;
    public Sword Sword => Line.hammerItem!;
    public StrawMat Mat => Line.Cutting.strawMat!;

    /// <summary>Puts the line where etching hands over: the sword at the wheel and the shining phase.</summary>
    public LineEndRig BeginShining()
    {
        var line = Line;
        Sword.GameObject.SetActive(true);
        line.Hammering.anvil?.SetActive(false);
        line.Pouring.castingTable?.SetActive(false);
        PlaceCamera(CamTransitionController.CamPosition.Shine);
        line.Shining.EtchToShineTransitionEnd();
        Host.Step();
        return this;
    }

    /// <summary>Puts the line at the straw mat as the wheel hands over.</summary>
    public LineEndRig BeginCutting()
    {
        BeginShining();
        Line.Cutting.strawMat!.MakeNewCutMap();
        PlaceCamera(CamTransitionController.CamPosition.Cut);
        Line.Shining.ShineToCutTransitionEnd();
        Host.Step();
        return this;
    }

    public void PlaceCamera(CamTransitionController.CamPosition where)
    {
        var view = Ctx.CameraMoves.GetCamPosition(where)!;
        Ctx.CameraMoves.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        Ctx.CameraMoves.currentPosition = where;
    }

    /// <summary>A point on the mat's front at texture coordinates (u, v); outside 0 … 1 lies off the mat.</summary>
    public Vector3 MatPoint(float u, float v)
    {
        var b = Mat.meshRenderer!.Bounds;
        var foot = Mat.Transform.Position;
        return new Vector3(foot.X - b.Extents.X + u * b.Size.X, foot.Y + v * b.Size.Y, foot.Z - 1f);
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        CamTransitionController.ResetStatics();
    }
}
