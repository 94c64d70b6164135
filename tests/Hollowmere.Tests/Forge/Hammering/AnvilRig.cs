using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Hammering;

/// <summary>
/// The game's scene on the headless host, started, with the line put at the anvil as the pouring station
/// leaves it: the cast on the anvil, bent and hot, the camera at the hammer's viewpoint, the hammer on.
/// </summary>
sealed class AnvilRig : IDisposable
{
    public readonly HeadlessHost Host;
    public ForgeSceneContext Ctx = null!;

    readonly int seed;

    public AnvilRig(int seed = 12345, int screenWidth = 540, int screenHeight = 960)
    {
        this.seed = seed;
        Host = new HeadlessHost(w => Ctx = ForgeScene.Build(w),
            new HeadlessOptions { Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // The first frames run the start-up and leave the home screen; the round's first camera move
        // (to the rocks) must be over before the rig puts the camera at the anvil.
        Host.RunUntil(() => Line.currentPhase != GameStageHandler.Phase.None && !CamTransitionController.transitioning, 60);
        Haptics.Clear();
    }

    public GameStageHandler Line => Ctx.Line;
    public Hammer Hammer => Line.Hammering.hammer!;
    public Sword Sword => Line.hammerItem!;
    public HammerItem Item => Sword.GetComponent<HammerItem>()!;
    public Material BladeMaterial => Sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!.Material!;
    public Camera Camera => Ctx.Camera;

    public AnvilRig BeginHammering(int blade = 0, int hilt = 0)
    {
        GameStageHandler.UpdateCurrentBladeAndHilt(blade, hilt);
        var line = Line;
        line.Pouring.castingTable?.SetActive(false);
        Sword.GameObject.SetActive(true);
        Sword.SetSwordAndHilt(blade, hilt);
        // The rocks of the first frames re-seed the shared generator from the clock: the bend is the rig's seed's.
        GameRandom.Seed(seed);
        Item.Initialize();
        line.curBladeLengthDiff = 0.2f * Sword.GetBladeLengthDifference(blade);
        var end = line.Hammering.hammerItemEndPos!;
        Sword.Transform.SetPositionAndRotation(end.Position - Sword.Transform.Forward * line.curBladeLengthDiff, end.Rotation);
        line.Hammering.anvil!.SetActive(true);
        line.currentPhase = GameStageHandler.Phase.Hammering;
        line.upgradedThisPhase = true;
        var view = Ctx.CameraMoves.GetCamPosition(CamTransitionController.CamPosition.Hammer)!;
        Ctx.CameraMoves.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        Ctx.CameraMoves.currentPosition = CamTransitionController.CamPosition.Hammer;
        // Off and on again: enabling reads the blade's range, and the last blade's may still be in it.
        Hammer.Enabled = false;
        Hammer.Enabled = true;
        return this;
    }

    public MeshRenderer BladeRenderer => Sword.GetActiveBlade()!.GetComponent<MeshRenderer>()!;

    /// <summary>The world point on the blade's top, down its middle, a fraction of its length from the guard (0) to the tip (1).</summary>
    public Vector3 PointAlongBlade(float fraction)
    {
        var b = BladeRenderer.Bounds;
        return new Vector3(b.Center.X, b.Max.Y, b.Min.Z + fraction * b.Size.Z);
    }

    /// <summary>The screen point over a fraction of the blade's length (0 its base, 1 its tip).</summary>
    public Vector2 ScreenPointAlongBlade(float fraction)
    {
        var s = Camera.WorldToScreenPoint(PointAlongBlade(fraction));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Holds and drags from the guard to the tip and back, on the blade only, until <paramref name="until"/> holds.</summary>
    public bool HammerAlongBlade(Func<bool> until, int maxPasses = 40)
    {
        var ends = new[] { ScreenPointAlongBlade(0.01f), ScreenPointAlongBlade(0.99f) };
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
