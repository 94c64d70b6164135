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
/// The game's scene on the headless host with the camera at the rocks. Where the scene has no crucible
/// yet, a stand-in of the same size is added: walls of static boxes and the opening's trigger.
/// Every game-wide static is reset before and after.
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
            if (w.Find(StationLayout.CrucibleTriggerName) == null) BuildStandInCrucible(w);
            if (Context.CameraMoves.cruciblePos == null)
                Context.AddViewpoint(CamTransitionController.CamPosition.Crucible, new Vector3(0f, 3f, -4f), Vector3.Zero);
        }, new HeadlessOptions { Seed = seed });
    }

    public World World => Host.World;
    public GameStageHandler Line => Context.Line;
    public Pickaxe Pickaxe => Line.pickaxe!;
    public Camera Camera => Context.Camera;

    static void Reset()
    {
        GameCoreScene.ResetProcessState();
        CamTransitionController.ResetStatics();
        BreakableRock.oreNuggetSize = 0.35f;
        OreNugget.SelfDestruct = false;
        GameStageHandler.DroppedNugget = null;
        Haptics.Clear();
        Log.ClearWarnings();
    }

    /// <summary>A cup of static boxes around the origin, its opening a trigger just inside the rim.</summary>
    public static void BuildStandInCrucible(World world)
    {
        var root = new GameObject("Stand-in Crucible", null, world);
        float r = StationLayout.CrucibleInnerRadius, rim = StationLayout.CrucibleRimY, bottom = StationLayout.CrucibleBottomY;
        float height = rim - bottom;
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var go = new GameObject(name, root.Transform, world) { Layer = Layers.Crucible };
            go.Transform.Position = centre;
            go.AddComponent<BoxCollider>(c => c.Size = size);
        }
        Wall("Floor", new Vector3(0, bottom - 0.1f, 0), new Vector3(2 * r + 0.4f, 0.2f, 2 * r + 0.4f));
        Wall("Wall +x", new Vector3(r + 0.1f, bottom + height / 2, 0), new Vector3(0.2f, height, 2 * r + 0.4f));
        Wall("Wall -x", new Vector3(-r - 0.1f, bottom + height / 2, 0), new Vector3(0.2f, height, 2 * r + 0.4f));
        Wall("Wall +z", new Vector3(0, bottom + height / 2, r + 0.1f), new Vector3(2 * r, height, 0.2f));
        Wall("Wall -z", new Vector3(0, bottom + height / 2, -r - 0.1f), new Vector3(2 * r, height, 0.2f));
        var trigger = new GameObject(StationLayout.CrucibleTriggerName, root.Transform, world) { Layer = Layers.Crucible };
        trigger.Transform.Position = new Vector3(0, rim - 0.25f, 0);
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2 * r - 0.05f, 0.3f, 2 * r - 0.05f); c.IsTrigger = true; });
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

    public List<BreakableRock> SettledRocks() => Line.currentRocks.Where(r => r.IsAlive && r.GetComponent<Rigidbody>() == null).ToList();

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
        return new Vector2(s.X, s.Y - Pickaxe.pickAxePixelSize);
    }

    public void Dispose()
    {
        Host.Dispose();
        Reset();
    }
}
