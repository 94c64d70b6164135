using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Heating;

/// <summary>
/// The game's scene on the headless host with the first round put at the crucible: four nuggets in the
/// pot, the line in <see cref="GameStageHandler.Phase.Heating"/>. Frames are 1/64 s so that held time
/// adds up exactly (one second is 64 frames).
/// </summary>
public sealed class CrucibleFixture : IDisposable
{
    public const float Frame = 1f / 64f;
    public const int FramesPerSecond = 64;
    public static readonly Vector2 TouchPoint = new(270f, 430f);

    public readonly HeadlessHost Host;
    public ForgeSceneContext Ctx = null!;
    public readonly List<OreNugget> Nuggets = new();
    public readonly List<(GameStageHandler.Phase phase, int frame)> Phases = new();
    int frame;

    public CrucibleFixture(int nuggets = 4)
    {
        Log.ClearWarnings();
        Haptics.Clear();
        Host = new HeadlessHost(w =>
        {
            Ctx = ForgeScene.Build(w);
            // The anvil station frames its own view; where it is not in the scene, a plain one stands in.
            if (Ctx.CameraMoves.hammerPos == null)
                Ctx.AddViewpoint(CamTransitionController.CamPosition.Hammer, StationLayout.Anvil + new Vector3(0f, 2.5f, 3f), StationLayout.Anvil);
        }, new HeadlessOptions { FrameTime = Frame });
        Host.AfterFrame += () =>
        {
            frame++;
            if (Phases.Count == 0 || Phases[^1].phase != Line.currentPhase) Phases.Add((Line.currentPhase, frame));
        };
        // Wait for the round's camera move to the rocks to end, so its arrival does not land mid-test.
        if (!Host.RunUntil(() => Line.currentPhase == GameStageHandler.Phase.Mining && !CamTransitionController.transitioning, 120))
            throw new InvalidOperationException("The first round did not start.");
        Stage(nuggets);
    }

    public GameStageHandler Line => Ctx.Line;
    public Transform Crucible => Line.Heating.crucible!.Transform;
    public GameObject Pool => Line.Heating.fluidSurface!;
    public ParticleSystem Stream => Line.Pouring.moltenMetalSystem!;
    public int FrameCount => frame;

    /// <summary>What mining leaves behind: nuggets in the pot, the fire lit, the line heating.</summary>
    void Stage(int count)
    {
        var line = Line;
        var materials = MaterialDatabase.instance!.forgeMaterials;
        var item = new ForgedItem { name = "Sword", blade = GameStageHandler.currentBlade, hilt = GameStageHandler.currentHilt };
        var mesh = MeshBuilder.Icosphere(0.5f, 0);
        for (int i = 0; i < count; i++)
        {
            var material = materials[i % materials.Length];
            item.AddMaterials(material, 1);
            var go = new GameObject("Nugget " + i, null, Host.World) { Layer = Layers.Nuggets };
            go.Transform.Position = new Vector3(-0.3f + 0.2f * i, -0.7f, 0f);
            go.Transform.LocalScale = new Vector3(BreakableRock.oreNuggetSize);
            var renderer = go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(ShaderKind.Lit, "Nugget"); });
            var nugget = go.AddComponent<OreNugget>(n => { n.mr = renderer; n.forgeMaterial = material; n.rockDestroyed = true; n.triggerEntered = true; });
            line.Mining.oreNuggets.Add(nugget);
            Nuggets.Add(nugget);
        }
        line.currentItem = item;
        EnsureMould(line);
        line.Mining.rockPlatform?.SetActive(false);
        line.Mining.rockPlatformSides?.SetActive(false);
        line.Heating.crucibleRimCollide?.SetActive(false);
        line.Heating.crucible!.SetActive(true);
        line.Heating.fireSystemObject!.SetActive(true);
        line.Heating.heatSpeed = line.Heating.defaultHeatSpeed;
        UIHandler.instance!.ToggleUpgradeMode(false, true);
        line.upgradedThisPhase = true;
        line.currentPhase = GameStageHandler.Phase.Heating;
        Host.Step();
    }

    /// <summary>The anvil station builds the mould; where it is not in the scene, a plain one stands in.</summary>
    void EnsureMould(GameStageHandler line)
    {
        if (line.Pouring.castingTable == null)
        {
            var table = new GameObject("Casting Table", Ctx.Root, Host.World);
            table.Transform.Position = StationLayout.CastingTable;
            new GameObject("Mould", table.Transform, Host.World).AddComponent<CastingTable>();
            table.SetActive(false);
            line.Pouring.castingTable = table;
        }
        if (line.Pouring.castLiquidObject == null)
        {
            var liquid = new GameObject("Cast Liquid", line.Pouring.castingTable.Transform, Host.World);
            liquid.AddComponent<MeshRenderer>(r => r.Material = new Material(ShaderKind.Lit, "Cast"));
            line.Pouring.castLiquidObject = liquid;
            line.Pouring.minCastLiquidLevel = -0.06f;
            line.Pouring.maxCastLiquidLevel = 0.02f;
            liquid.Transform.LocalPosition = new Vector3(0f, line.Pouring.minCastLiquidLevel, 0f);
        }
    }

    public void Hold(int frames)
    {
        Host.Touch.Press(TouchPoint).Hold(frames - 1);
        Host.RunScript();
    }

    public void Release(int frames)
    {
        Host.Touch.Release().Wait(frames - 1);
        Host.RunScript();
    }

    /// <summary>Holds until <paramref name="done"/>, one frame at a time; false if it did not happen in time.</summary>
    public bool HoldUntil(Func<bool> done, int maxFrames = 64 * 10)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Hold(1);
        }
        return done();
    }

    public bool ReleaseUntil(Func<bool> done, int maxFrames = 64 * 10)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Release(1);
        }
        return done();
    }

    /// <summary>Heats the charge through, then lets go for the camera move to the casting table.</summary>
    public void HeatThrough()
    {
        if (!HoldUntil(() => Line.currentPhase == GameStageHandler.Phase.Pouring))
            throw new InvalidOperationException("Heating did not finish.");
        Release(FramesPerSecond);
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        CamTransitionController.ResetStatics();
        FluidSurface.ResetStatics();
        Haptics.Clear();
        Log.ClearWarnings();
    }
}
