using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Xunit.Abstractions;

namespace Hollowmere.Tests.Forge.Mining;

public sealed class MiningRoundTests(ITestOutputHelper output)
{
    /// <summary>Holds the touch on the nearest rock fragment, frame by frame, until the station completes.</summary>
    static int MineUntilComplete(MiningScene scene, int maxFrames)
    {
        var host = scene.Host;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (scene.Line.currentPhase != GameStageHandler.Phase.Mining) return frame;
            Vector3? target = null;
            float best = float.MaxValue;
            foreach (var rock in scene.Line.currentRocks)
            {
                if (rock.GetComponent<Rigidbody>() != null) continue; // still falling
                for (int i = 0; i < rock.Transform.ChildCount; i++)
                {
                    var p = rock.Transform.GetChild(i).Position;
                    float d = Vector3.Distance(p, scene.Camera.Transform.Position);
                    if (d < best) { best = d; target = p; }
                }
            }
            if (target is { } t) host.Touch.Press(scene.FingerFor(t));
            else host.Touch.Release();
            host.Step();
        }
        return -1;
    }

    [Fact]
    public void Probe()
    {
        using var scene = new MiningScene();
        scene.Host.RunFrames(60);
        var seen = new HashSet<OreNugget>();
        scene.Host.AfterFrame += () =>
        {
            foreach (var n in scene.World.FindObjectsOfType<OreNugget>())
                if (n.rockDestroyed && seen.Add(n)) output.WriteLine($"f{scene.World.FrameCount} nugget freed at {n.Transform.Position}");
            if (scene.World.FrameCount % 30 == 0)
                foreach (var n in seen) if (n.IsAlive && !n.triggerEntered) output.WriteLine($"   f{scene.World.FrameCount} free nugget at {n.Transform.Position}");
        };
        int frames = MineUntilComplete(scene, 60 * 60);
        output.WriteLine($"frames {frames} phase {scene.Line.currentPhase} nuggets {scene.Line.oreNuggets.Count} spawned {scene.Line.rocksSpawned} strikes {scene.Pickaxe.strikes}");
        output.WriteLine(string.Join(", ", scene.Line.currentItem!.GetMaterialNames()));
    }
}
