/*
 * Plays the mining station to its end with a steered touch, then checks what it hands to heating
 * and what a reset clears away. Both tests settle the scene, let `MineUntilComplete` hold the
 * touch on the rocks until the phase changes, and run half a second more so the camera can reach
 * the crucible.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

/// <summary>The station played through in the game's scene, with scripted touches.</summary>
public sealed class MiningRoundTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no two tests share a scene.
    /// </summary>
    readonly MiningScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Holds the touch on the landed rock fragment nearest the camera, moving with it frame by frame, and
    /// lets go while no rock has landed; returns the frames it took, or −1.
    /// </summary>
    int MineUntilComplete(int maxFrames)
    {
        var host = scene.Host;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            // Checked before the step, so the result is the number of frames already run. A phase
            // change on the very last permitted step goes unseen and gives -1.
            if (scene.Line.currentPhase != GameStageHandler.Phase.Mining) return frame;
            Vector3? target = null;
            float best = float.MaxValue;
            // The target is chosen again each frame, because fragments vanish as they are struck.
            // Falling rocks still have a body and are left out by `SettledRocks`.
            foreach (var rock in scene.SettledRocks())
                foreach (var fragment in rock.Transform.Children)
                {
                    float d = Vector3.Distance(fragment.Position, scene.Camera.Transform.Position);
                    if (d < best) { best = d; target = fragment.Position; }
                }
            if (target is { } t) host.Touch.Press(scene.FingerFor(t));
            else host.Touch.Release();
            host.Step();
        }
        return -1;
    }

    [Fact]
    public void Holding_and_dragging_over_the_rocks_fills_the_crucible_with_four_nuggets()
    {
        scene.Settle();
        Haptics.Clear();

        int frames = MineUntilComplete(60 * 60);

        // The lower bound of 1 rejects both -1, when time ran out, and 0, when the scene was not
        // mining to begin with.
        Assert.InRange(frames, 1, 60 * 60);
        var line = scene.Line;
        Assert.Equal(GameStageHandler.Phase.Heating, line.currentPhase);
        Assert.Equal(4, line.Mining.oreNuggets.Count);
        Assert.All(line.Mining.oreNuggets, n => Assert.True(n.IsAlive && n.triggerEntered && n.rockDestroyed));
        // The nuggets lie in the crucible's cup.
        Assert.All(line.Mining.oreNuggets, n =>
        {
            // The bound is a square of half-width `r` around x = z = 0, not a circle, and lets a
            // nugget's centre lie up to 0.2 above the rim.
            var p = n.Transform.Position;
            float r = StationLayout.CrucibleInnerRadius;
            Assert.True(MathF.Abs(p.X) < r && MathF.Abs(p.Z) < r && p.Y < StationLayout.CrucibleRimY + 0.2f, $"nugget at {p}");
        });
        // The item lists its materials in the order in which the nuggets were counted.
        Assert.Equal(line.Mining.oreNuggets.Select(n => n.forgeMaterial), line.currentItem!.materials);
        Assert.All(line.currentItem.materials, m => Assert.Contains(m, MaterialDatabase.CurrentLevelDropTable));
        Assert.Contains(HapticKind.Medium, Haptics.Recorded);
        Assert.False(line.Mining.pickaxe!.Enabled);

        // Once the camera reaches the crucible the rocks' station is put away.
        scene.Host.RunSeconds(0.5f);
        Assert.Empty(line.Mining.currentRocks);
        Assert.False(line.Mining.rockPlatform!.ActiveInHierarchy);
        Assert.False(line.Mining.rockPlatformSides!.ActiveInHierarchy);
        Assert.Contains(SocialEventsHandler.LoggedEvents, e => e.eventName == "Stage Started" && (string)e.parameters["Name"] == "Melt");
        Assert.All(line.Mining.oreNuggets, n => Assert.True(n.IsAlive));
    }

    [Fact]
    public void A_new_round_clears_what_the_previous_one_left()
    {
        scene.Settle();
        Assert.InRange(MineUntilComplete(60 * 60), 1, 60 * 60);
        scene.Host.RunSeconds(0.5f);
        // A copy, because the reset empties the station's own list and the old nuggets must still
        // be reachable to prove them gone.
        var leftOver = scene.Line.Mining.oreNuggets.ToList();

        // The phase is set back by hand, so the reset is tested without playing through the
        // stations in between.
        scene.Line.currentPhase = GameStageHandler.Phase.Mining;
        scene.Line.Mining.ResetMiningStation();
        scene.Host.Step();

        Assert.All(leftOver, n => Assert.False(n.IsAlive));
        Assert.Empty(scene.Line.Mining.oreNuggets);
        Assert.Null(MiningStation.DroppedNugget);
        Assert.True(scene.Line.Mining.rockPlatform!.ActiveSelf);
        Assert.True(scene.Line.Mining.pickaxe!.Enabled);
        Assert.True(scene.Host.RunUntil(() => scene.Line.Mining.currentRocks.Count == 1, 5));
    }
}
