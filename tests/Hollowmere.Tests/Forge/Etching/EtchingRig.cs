using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Etching;

/// <summary>
/// The game's scene on the headless host with the straight sword brought to the etching bench the way the
/// anvil hands it over: the camera at the bench, the stencil of the chosen pattern on the blade.
/// </summary>
sealed class EtchingRig : IDisposable
{
    public readonly HeadlessHost Host;
    public ForgeSceneContext Ctx = null!;

    public EtchingRig(int seed = 777)
    {
        Host = new HeadlessHost(w => Ctx = ForgeScene.Build(w), new HeadlessOptions { Seed = seed });
        Host.RunUntil(() => Line.currentPhase != GameStageHandler.Phase.None && !CamTransitionController.transitioning, 60);
        Haptics.Clear();
    }

    public GameStageHandler Line => Ctx.Line;
    public Sword Sword => Line.hammerItem!;
    public EtchingTool Tool => Line.Etching.etchingTool!.GetComponent<EtchingTool>()!;
    public GameObject Pattern => Line.Etching.currentPatternObject!;
    public BoxCollider PatternCollider => Pattern.GetComponent<BoxCollider>()!;

    /// <summary>Brings the sword to the bench with <paramref name="pattern"/> on blade <paramref name="blade"/>.</summary>
    public EtchingRig Arrive(int blade = 0, int pattern = 2, bool tutorial = false)
    {
        Master.Tutorial = tutorial;
        GameStageHandler.UpdateCurrentBladeAndHilt(blade, 0);
        GameStageHandler.UpdateCurrentEtchPattern(pattern);
        // Only a bought pattern is etched: the player owns the one this bench is given.
        var patterns = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Etch)[0];
        if (!patterns.unlocked.Contains(pattern)) patterns.unlocked.Add(pattern);
        var line = Line;
        line.currentItem = new ForgedItem { blade = blade, hilt = 0, etching = pattern };
        line.Mining.rockPlatform?.SetActive(false);
        line.Heating.crucible?.SetActive(false);
        line.Mining.pickaxe!.Enabled = false;
        Sword.GameObject.SetActive(true);
        Sword.SetSwordAndHilt(blade, 0);
        Sword.GetComponent<HammerItem>()!.FixDamage();
        line.upgradedThisPhase = true;
        line.Hammering.HammerToEtchTransitionEnd();
        var view = Ctx.CameraMoves.GetCamPosition(CamTransitionController.CamPosition.Etch)!;
        Ctx.CameraMoves.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        Ctx.CameraMoves.currentPosition = CamTransitionController.CamPosition.Etch;
        Host.Step();
        return this;
    }

    /// <summary>The screen point over the pattern's top face at (<paramref name="u"/>, <paramref name="v"/>) of its width and length.</summary>
    public Vector2 ScreenPointOnPattern(float u, float v)
    {
        var b = PatternCollider.Bounds;
        var p = new Vector3(b.Min.X + u * b.Size.X, b.Max.Y, b.Min.Z + v * b.Size.Z);
        var s = Ctx.Camera.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Drags over the stencil as the scripted player does until <paramref name="until"/> holds; false if it never did.</summary>
    public bool Etch(Func<bool> until, int maxFrames = 60 * 30)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            Host.Touch.Clear();
            if (EtchStroke.TouchAt(Line.Etching, f) is { } at) Host.Touch.Press(at);
            Host.Step();
            if (until()) { Release(); return true; }
        }
        Release();
        return false;
    }

    public void Release()
    {
        Host.Touch.Clear();
        Host.Touch.Release();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        Haptics.Clear();
    }
}
