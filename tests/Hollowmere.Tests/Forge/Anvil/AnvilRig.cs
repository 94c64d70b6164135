using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Anvil;

/// <summary>
/// The game's scene on the headless host, started, with the line put at the anvil as the pouring station
/// leaves it: the cast on the anvil, bent and hot, the camera at the hammer's viewpoint, the hammer on.
/// </summary>
sealed class AnvilRig : IDisposable
{
    public readonly HeadlessHost Host;
    public ForgeSceneContext Ctx = null!;

    public AnvilRig(int seed = 12345)
    {
        Host = new HeadlessHost(w => Ctx = ForgeScene.Build(w), new HeadlessOptions { Seed = seed });
        // The first frames run the start-up and leave the home screen; the round's first camera move
        // (to the rocks) must be over before the rig puts the camera at the anvil.
        Host.RunUntil(() => Line.currentPhase != GameStageHandler.Phase.None && !CamTransitionController.transitioning, 60);
        Haptics.Clear();
    }

    public GameStageHandler Line => Ctx.Line;
    public Hammer Hammer => Line.hammer!;
    public Sword Sword => Line.hammerItem!;
    public HammerItem Item => Sword.GetComponent<HammerItem>()!;
    public Material BladeMaterial => Sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!;
    public Camera Camera => Ctx.Camera;

    public AnvilRig BeginHammering(int blade = 0, int hilt = 0)
    {
        GameStageHandler.UpdateCurrentBladeAndHilt(blade, hilt);
        var line = Line;
        line.castingTable?.SetActive(false);
        Sword.GameObject.SetActive(true);
        Sword.SetSwordAndHilt(blade, hilt);
        Item.Initialize();
        line.curBladeLengthDiff = 0.2f * Sword.GetBladeLengthDifference(blade);
        var end = line.hammerItemEndPos!;
        Sword.Transform.SetPositionAndRotation(end.Position - Sword.Transform.Forward * line.curBladeLengthDiff, end.Rotation);
        line.anvil!.SetActive(true);
        line.currentPhase = GameStageHandler.Phase.Hammering;
        line.upgradedThisPhase = true;
        var view = Ctx.CameraMoves.GetCamPosition(CamTransitionController.CamPosition.Hammer)!;
        Ctx.CameraMoves.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        Ctx.CameraMoves.currentPosition = CamTransitionController.CamPosition.Hammer;
        Hammer.Enabled = true;
        return this;
    }

    /// <summary>The screen point over a fraction of the blade's length (0 its base, 1 its tip).</summary>
    public Vector2 ScreenPointAlongBlade(float fraction)
    {
        var blade = Sword.GetActiveBlade()!;
        var b = blade.GetComponent<MeshRenderer>()!.Bounds;
        var p = new Vector3(Sword.Transform.Position.X, Sword.Transform.Position.Y, b.Min.Z + fraction * b.Size.Z);
        var s = Camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Holds and drags up and down the blade until <paramref name="until"/> holds; false if it never did.</summary>
    public bool HammerAlongBlade(Func<bool> until, int maxPasses = 40)
    {
        // A little past both ends: the hammer aims at a fixed distance along the finger's ray and is held on
        // the blade, so only a drag beyond the tip on screen reaches the tip's row of the bend map.
        var ends = new[] { ScreenPointAlongBlade(-0.05f), ScreenPointAlongBlade(1.1f) };
        Host.Touch.Press(ends[0]);
        for (int pass = 0; pass < maxPasses; pass++)
        {
            Host.Touch.DragTo(ends[(pass + 1) % 2], 150);
            while (!Host.Touch.IsEmpty)
            {
                Host.Step();
                if (until()) { Host.Touch.Clear(); Host.Touch.Release(); Host.Step(); return true; }
            }
        }
        Host.Touch.Release();
        Host.Step();
        return false;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        CamTransitionController.ResetStatics();
        Haptics.Clear();
    }
}
