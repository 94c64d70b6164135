using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Xunit;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>
/// The game's scene on the headless host with the camera at the rocks, as the developer scene "mining"
/// builds it. Every game-wide static is reset before and after.
/// </summary>
internal sealed class MiningScene : IDisposable
{
    public readonly HeadlessHost Host;
    public ForgeSceneContext Context = null!;

    public MiningScene(int seed = 4242)
    {
        Reset();
        Host = new HeadlessHost(w =>
        {
            Context = MiningDevScene.Build(w);
        }, new HeadlessOptions { Seed = seed });
    }

    public World World => Host.World;
    public GameStageHandler Line => Context.Line;
    public Pickaxe Pickaxe => Line.Mining.pickaxe!;
    public Camera Camera => Context.Camera;

    static void Reset()
    {
        ProcessState.Reset();
        CamTransitionController.ResetStatics();
        BreakableRock.oreNuggetSize = 0.35f;
        OreNugget.SelfDestruct = false;
        MiningStation.DroppedNugget = null;
        Haptics.Clear();
        Log.ClearWarnings();
    }

    /// <summary>Runs until the camera stands at the rocks and the pickaxe has been placed.</summary>
    public void Settle()
    {
        Assert.True(Host.RunUntil(() => Master.Initialized && Pickaxe.Enabled && !Pickaxe.waiting && !CamTransitionController.transitioning, 300),
            "the pickaxe was never placed");
    }

    /// <summary>Leaves the first round's tutorial, and re-enables the tool so it reads its multipliers again.</summary>
    public void EndTutorial()
    {
        Master.Tutorial = false;
        Pickaxe.Enabled = false;
        Pickaxe.Enabled = true;
        Host.Step();
    }

    /// <summary>Runs until <paramref name="count"/> rocks have landed on the platform (lost their bodies).</summary>
    public List<BreakableRock> WaitForSettledRocks(int count)
    {
        Assert.True(Host.RunUntil(() => SettledRocks().Count >= count, 60 * 10), $"{count} rocks never settled");
        return SettledRocks();
    }

    public List<BreakableRock> SettledRocks() => Line.Mining.currentRocks.Where(r => r.IsAlive && r.GetComponent<Rigidbody>() == null).ToList();

    public Collider CrucibleTrigger => World.Find(StationLayout.CrucibleTriggerName)!.GetComponent<Collider>()!;

    /// <summary>A free nugget of <paramref name="material"/> lying at <paramref name="at"/>, as a broken rock leaves it.</summary>
    public OreNugget FreeNugget(ForgeMaterial material, Vector3 at)
    {
        var go = new GameObject("Test Nugget", null, World);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(BreakableRock.oreNuggetSize);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cube(); r.Material = new Material(); });
        var nugget = go.AddComponent<OreNugget>();
        nugget.SetMaterial(material);
        nugget.SetRockDestroyed();
        // Held where it was put: the tests hand it to the crucible themselves.
        go.GetComponent<Rigidbody>()!.IsKinematic = true;
        return nugget;
    }

    /// <summary>Where the finger goes so that the pickaxe's head comes down on <paramref name="world"/>.</summary>
    public Vector2 FingerFor(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y - Pickaxe.TouchLift);
    }

    public void Dispose()
    {
        Host.Dispose();
        Reset();
    }
}
