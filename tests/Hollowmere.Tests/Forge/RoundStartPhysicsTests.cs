using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Engine.Physics;
using Hollowmere.Tests.Forge;

namespace Hollowmere.Tests.Forge;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>The physics of the real scene over a new game's first frames: the scene build and the round start.</summary>
public sealed class RoundStartPhysicsTests : RoundScenario
{
    PhysicsWorld Physics => PhysicsWorld.Of(host.World);

    // Every collider the physics holds is enabled in the scene, and each fixed one sits where its object is.
    void AssertStaticCollidersMatchTheScene()
    {
        int fixedOnes = 0;
        foreach (var c in Physics.Colliders)
        {
            Assert.True(c.IsActiveAndEnabled, $"{c.GameObject.Name} is in the physics while switched off.");
            if (c.attached != null) continue;
            fixedOnes++;
            Assert.NotNull(c.staticBody);
            Assert.Equal(c.Transform.Position, (Vector3)c.staticBody!.Position, new Vector3Comparer(1e-4f));
        }
        Assert.True(fixedOnes > 20, $"Only {fixedOnes} fixed colliders: the line's stations are missing.");
    }

    [Fact]
    public void The_scene_build_puts_the_fixed_colliders_in_and_the_round_start_builds_none_again()
    {
        int built = Physics.StaticBuilds;
        AssertStaticCollidersMatchTheScene();

        // The home screen leaves by itself and the round's reset puts the stations away and back; the
        // first rock is still on its way down.
        Assert.True(host.RunUntil(() => line.currentPhase == GameStageHandler.Phase.Mining, 30));
        host.RunFrames(20);

        Assert.Equal(built, Physics.StaticBuilds);
        AssertStaticCollidersMatchTheScene();
        var down = Physics.RaycastAll(line.Mining.rockSpawnPos + new Vector3(0, 5, 0), -Vector3.UnitY, 10f);
        Assert.Contains(down, h => h.GameObject.Name == BreakableRock.PlatformName);
    }

    [Fact]
    public void A_preference_set_in_play_lands_on_disk_without_holding_up_the_frame()
    {
        Assert.True(Services.Prefs.WriteBehind);
        Assert.True(host.RunUntil(() => StoryCore.CurrentMission != null, 60 * 8), "The first customer never came.");

        // Opening the store waits for the writes on their way, as a restart would find them.
        var reopened = new PreferenceStore(host.DataFolder);
        Assert.Equal(1, reopened.GetInt(StoryUtilities.HandCraftedMissionsKey));
    }
}
