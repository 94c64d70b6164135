/*
 * Checks the mining station rule by rule in the headless game scene: setting up a round, dropping
 * and settling rocks, freeing and announcing nuggets, filling the crucible, and handing over to
 * heating. Tests that need the station ready call `Settle` first. They mostly set the state
 * directly instead of playing: `SetCapacity` writes the upgrade level, `FreeNugget` creates a
 * loose nugget, and `Drop` calls its trigger handler, after which a host step lets the station
 * count it. The fader is tested separately on a bare `World` that is advanced frame by frame.
 */
using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge.Mining;

using Services = Hollowmere.Engine.Platform.Services;

public sealed class MiningStationTests : IDisposable
{
    /// <summary>
    /// A new scene for each test case; disposing it also resets the static state that the tests
    /// change.
    /// </summary>
    readonly MiningScene scene = new();

    public void Dispose() => scene.Dispose();

    GameStageHandler Line => scene.Line;

    /// <summary>
    /// Builds a material that need not exist in the game's database. Only the red channel of its
    /// colour can be chosen; green, blue and alpha are fixed.
    /// </summary>
    static ForgeMaterial Metal(string name, int rarity = 0, double value = 5, float r = 0.5f) =>
        new(name, new Vector4(r, 0.4f, 0.3f, 1f), rarity, value, 1, 1);

    /// <summary>
    /// The level counts nuggets above the default capacity, so asking for the default writes level
    /// 0. A running round does not take this up by itself: the tests call `ResetMiningStation`
    /// afterwards.
    /// </summary>
    void SetCapacity(int capacity) =>
        scene.Context.Core.Upgrades.GetUpgradeByName("Crucible Capacity")!.level = capacity - Master.defaultCrucibleCapacity;

    /// <summary>
    /// The cases stand on both sides of the step in size: up to 5 nuggets are 0.35 wide in scale,
    /// from 6 on they are 0.32.
    /// </summary>
    [Theory]
    [InlineData(4, 0.35f)]
    [InlineData(5, 0.35f)]
    [InlineData(6, 0.32f)]
    [InlineData(9, 0.32f)]
    public void The_round_takes_its_nugget_count_and_size_from_the_crucible(int capacity, float size)
    {
        scene.Settle();
        SetCapacity(capacity);

        Line.Mining.ResetMiningStation();

        Assert.Equal(capacity, Line.Mining.oreRequiredToProgress);
        Assert.Equal(size, BreakableRock.oreNuggetSize);
        Assert.Equal(0, Line.Mining.rocksSpawned);
        Assert.Equal(2f, Line.Mining.rockSpawnTimer);
        Assert.False(OreNugget.SelfDestruct);
        Assert.True(Line.Mining.pickaxe!.Enabled);
        Assert.True(Line.Mining.rockPlatform!.ActiveSelf && Line.Mining.rockPlatformSides!.ActiveSelf);
    }

    [Fact]
    public void A_rock_starts_with_a_nugget_of_a_droppable_material_inside()
    {
        scene.Settle();
        var rock = Line.Mining.currentRocks[0];
        var nugget = rock.oreNuggetInstance!.GetComponent<OreNugget>()!;

        Assert.Contains(nugget.forgeMaterial, MaterialDatabase.CurrentLevelDropTable);
        Assert.Equal((Color)nugget.forgeMaterial!.color, nugget.mr!.Material!.GetColor(ShaderProperties.MainTextureTint));
        Assert.Equal(new Vector3(BreakableRock.oreNuggetSize), nugget.Transform.LocalScale);
        float noise = nugget.mr.Material.GetFloat(ShaderProperties.NoiseOffset);
        // Together these two checks say that the offset is a whole number from -10000 to 9999.
        Assert.InRange(noise, -10000f, 9999f);
        Assert.Equal(MathF.Round(noise), noise);
        Assert.Same(rock.Transform, nugget.rock);
        // Inside its rock the nugget rides along and is not yet a body of its own.
        Assert.Null(nugget.GetComponent<Rigidbody>());
        scene.Host.RunFrames(5);
        Assert.Equal(rock.Transform.Position, nugget.Transform.Position);
    }

    [Fact]
    public void An_empty_drop_table_is_rebuilt_before_a_nugget_is_given_its_material()
    {
        scene.Settle();
        MaterialDatabase.CurrentLevelDropTable = new List<ForgeMaterial>();
        // The rocks already there have nuggets with a material, so they are removed to force a new
        // one to draw from the emptied table. `ToList` is needed because each removal changes the
        // list being walked.
        foreach (var r in Line.Mining.currentRocks.ToList()) Line.Mining.RemoveAndDestroyRock(r);

        Assert.True(scene.Host.RunUntil(() => Line.Mining.currentRocks.Count > 0, 120));
        scene.Host.Step();

        Assert.NotEmpty(MaterialDatabase.CurrentLevelDropTable);
        Assert.NotNull(Line.Mining.currentRocks[0].oreNuggetInstance!.GetComponent<OreNugget>()!.forgeMaterial);
    }

    [Fact]
    public void Rocks_land_on_the_platform_and_stay_there()
    {
        var rocks = scene.WaitForSettledRocks(2);
        // The positions are values copied now, so the comparison two seconds later reveals any
        // drift, however small.
        var at = rocks.Select(r => r.Transform.Position).ToList();
        scene.Host.RunSeconds(2f);
        Assert.All(rocks, r => Assert.Null(r.GetComponent<Rigidbody>()));
        Assert.Equal(at, rocks.Select(r => r.Transform.Position));
        // Landed on the chute's deck, between its walls.
        var platform = Line.Mining.rockPlatform!.Transform;
        foreach (var p in at)
        {
            // Measured in the platform's own space, so its place and tilt in the world do not
            // matter. The upper end has the smaller X, and Z is taken as a distance from the
            // middle line.
            var local = platform.InverseTransformPoint(p);
            Assert.InRange(local.X, MiningStation.PlatformUpperX, MiningStation.PlatformLowerX);
            Assert.InRange(MathF.Abs(local.Z), 0f, MiningStation.PlatformHalfWidth);
        }
    }

    [Fact]
    public void Each_rock_drops_from_above_the_view_and_lands_clear_of_the_others()
    {
        scene.Settle();
        var line = scene.Line;
        var cam = scene.Camera;
        // Holds each rock's first seen position and also marks it as seen, so the visibility check
        // applies only to the frame in which a rock appears.
        var started = new Dictionary<BreakableRock, Vector3>();
        for (int f = 0; f < 60 * 8; f++)
        {
            scene.Host.Step();
            foreach (var rock in line.Mining.currentRocks.Where(r => !started.ContainsKey(r)))
            {
                started[rock] = rock.Transform.Position;
                // Nothing of it shows yet: every corner of its bounds lies beyond the top of the picture.
                foreach (var c in rock.GetComponentsInChildren<Collider>())
                    foreach (var corner in Corners(c.Bounds))
                        Assert.True(cam.WorldToViewportPoint(corner).Y > 1f, $"rock {started.Count} shows at {corner} as it starts (viewport {cam.WorldToViewportPoint(corner)})");
            }
        }
        Assert.True(started.Count >= 3, $"only {started.Count} rocks dropped");
        var landed = scene.SettledRocks();
        // All three must have landed by now; the message lists those that still have a body and
        // whether it is asleep.
        Assert.True(landed.Count == 3, "rocks still in the air: " + string.Join("; ", line.Mining.currentRocks.Where(r => r.GetComponent<Rigidbody>() != null).Select(r => $"{r.Transform.Position}, asleep {r.GetComponent<Rigidbody>()!.IsSleeping}")));
        foreach (var a in landed)
            foreach (var b in landed.Where(b => b != a))
            {
                // Height is ignored: only the distance across the ground plane counts, and it may
                // fall short of the nominal clearance by up to a fifth.
                float apart = Vector2.Distance(new Vector2(a.Transform.Position.X, a.Transform.Position.Z), new Vector2(b.Transform.Position.X, b.Transform.Position.Z));
                Assert.True(apart >= MiningStation.RockClearance * 0.8f, $"two rocks landed {apart:0.00} apart");
            }
    }

    [Fact]
    public void A_piece_knocked_off_one_rock_lands_on_another_instead_of_falling_through_it()
    {
        scene.Settle();
        scene.EndTutorial();
        var rocks = scene.WaitForSettledRocks(2);
        var below = rocks[1];
        // The highest fragment of the lower rock is the surface that the loose piece has to be
        // stopped by.
        var top = Enumerable.Range(0, below.Transform.ChildCount).Select(below.Transform.GetChild).MaxBy(c => c.Position.Y)!;
        var piece = rocks[0].Transform.GetChild(0);
        // The piece is moved into place before it is detached, so its fall starts 0.9 above the
        // target.
        piece.Position = top.Position + new Vector3(0f, 0.9f, 0f);
        BreakableRock.Detach(piece);
        // Falling freely it would drop 1.8 units in 0.6 s: far through the rock below.
        scene.Host.RunFrames(36);
        Assert.True(piece.Position.Y > top.Position.Y, $"the piece fell to {piece.Position.Y:0.00}, through the rock's top at {top.Position.Y:0.00}");
    }

    /// <summary>
    /// Each bit of `i` picks the minimum or maximum on one axis: bit 0 for X, bit 1 for Y, bit 2
    /// for Z. For example, 5 is binary 101 and gives Max.X, Min.Y, Max.Z.
    /// </summary>
    static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    [Fact]
    public void A_rock_that_lands_on_anything_but_the_platform_keeps_its_body()
    {
        scene.Settle();
        var shelf = new GameObject("Shelf", null, scene.World);
        // Well away from the platform. The shelf is 0.2 thick, so its top is at y = -9.9 and the
        // rock starts 0.9 above it.
        shelf.Transform.Position = new Vector3(0f, -10f, 20f);
        shelf.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.2f, 4f));
        var rock = Line.Mining.rockTemplate!.Instantiate(new Vector3(0f, -9f, 20f), Quaternion.Identity);

        scene.Host.RunSeconds(1.5f);

        Assert.NotNull(rock.GetComponent<Rigidbody>());
        // The range shows that the rock came down on the shelf and did not fall past it, so it
        // kept its body despite a real landing.
        Assert.InRange(rock.Transform.Position.Y, -10f, -9f);
    }

    [Fact]
    public void No_more_than_three_rocks_lie_on_the_platform()
    {
        scene.Settle();
        Assert.True(scene.Host.RunUntil(() => Line.Mining.currentRocks.Count == 3, 60 * 8));
        // Three more seconds give a fourth rock the chance to appear if the limit did not hold.
        scene.Host.RunSeconds(3f);
        Assert.Equal(3, Line.Mining.currentRocks.Count);
        Assert.Equal(3, Line.Mining.rocksSpawned);

        // Removing a rock makes room for one replacement. `rocksSpawned` counts drops over the
        // round and goes to 4, while the list is back at 3.
        Line.Mining.RemoveAndDestroyRock(Line.Mining.currentRocks[0]);
        scene.Host.RunSeconds(1.05f);
        Assert.Equal(3, Line.Mining.currentRocks.Count);
        Assert.Equal(4, Line.Mining.rocksSpawned);
    }

    [Fact]
    public void Without_the_platform_no_rock_drops()
    {
        scene.Settle();
        foreach (var r in Line.Mining.currentRocks.ToList()) Line.Mining.RemoveAndDestroyRock(r);
        scene.Host.Step();
        // The platform is switched off and `SpawnRock` called directly, so the refusal comes from
        // the method itself and not from the timer. A refused drop must not raise the count
        // either.
        Line.Mining.rockPlatform!.SetActive(false);
        int spawned = Line.Mining.rocksSpawned;

        Line.Mining.SpawnRock();

        Assert.Empty(Line.Mining.currentRocks);
        Assert.Equal(spawned, Line.Mining.rocksSpawned);
    }

    [Fact]
    public void When_the_last_fragment_is_gone_the_nugget_drops_out_at_the_next_check()
    {
        var rock = scene.WaitForSettledRocks(1)[0];
        var nugget = rock.oreNuggetInstance!.GetComponent<OreNugget>()!;
        // The fragments are destroyed directly, without the pickaxe, so only the rock's own check
        // for remaining children can free the nugget.
        foreach (var child in rock.Transform.Children.ToList()) child.GameObject.Destroy();
        scene.Host.Step();

        // At 1/60 s a frame, 0.1 s is six frames; the seventh is slack.
        Assert.True(scene.Host.RunUntil(() => nugget.rockDestroyed, 7), "freed within 0.1 s");

        Assert.False(rock.IsAlive);
        Assert.DoesNotContain(rock, Line.Mining.currentRocks);
        var collider = nugget.GetComponent<SphereCollider>();
        Assert.NotNull(collider);
        Assert.Same(MiningStation.NuggetPhysics, collider!.Material);
        Assert.NotNull(nugget.GetComponent<Rigidbody>());
        // Having a body is not enough: the nugget must also move, which a kinematic or sleeping
        // one would not.
        var from = nugget.Transform.Position;
        scene.Host.RunSeconds(0.5f);
        Assert.NotEqual(from, nugget.Transform.Position);
    }

    /// <summary>
    /// Name, rarity, value and the expected text. The rows cover three rarity names, the thousands
    /// separators, and a value whose decimals are dropped: 1234567.4 is shown as 1,234,567.
    /// </summary>
    public static TheoryData<string, int, double, string> Discoveries => new()
    {
        { "Tin", 0, 5, "Discovered Tin - Common\nValue: 5" },
        { "Mithril", 3, 12500, "Discovered Mithril - Ultra Rare\nValue: 12,500" },
        { "Cobalt", 2, 1234567.4, "Discovered Cobalt - Rare\nValue: 1,234,567" },
    };

    [Theory]
    [MemberData(nameof(Discoveries))]
    public void A_material_found_for_the_first_time_is_announced_once(string name, int rarity, double value, string text)
    {
        scene.Settle();
        // Finds are not announced during the tutorial, so it has to be off here.
        Master.Tutorial = false;
        var ui = UIHandler.instance!;
        var metal = Metal(name, rarity, value);

        scene.FreeNugget(metal, new Vector3(0f, 20f, 30f));

        Assert.Equal(text, ui.fadeMessage);
        Assert.Equal(1.5f, ui.fadeMessageStayTime);
        Assert.Equal(1, Services.Prefs.GetInt(name + "Seen"));
        Assert.Equal(new[] { name }, UIHandler.NewMaterials);

        // The message is blanked first; otherwise the old text would hide whether the second
        // nugget had announced itself again.
        ui.ShowFadeMessage("", 0f);
        scene.FreeNugget(metal, new Vector3(0f, 20f, 30f));
        Assert.Equal("", ui.fadeMessage);
        Assert.Single(UIHandler.NewMaterials);
    }

    [Fact]
    public void The_first_rounds_finds_are_not_announced()
    {
        scene.Settle();
        Assert.True(Master.Tutorial);
        scene.FreeNugget(Metal("Tin"), new Vector3(0f, 20f, 30f));
        Assert.Equal("", UIHandler.instance!.fadeMessage);
        // No key is stored either, so a material met only in the tutorial is not marked as seen.
        Assert.False(Services.Prefs.HasKey("TinSeen"));
    }

    /// <summary>Hands <paramref name="nugget"/> to the crucible the way its trigger does.</summary>
    void Drop(OreNugget nugget) => nugget.OnTriggerEnter(scene.CrucibleTrigger);

    [Fact]
    public void The_fourth_nugget_fills_the_crucible_and_a_fifth_on_its_way_is_destroyed()
    {
        scene.Settle();
        Master.Tutorial = false;
        // Three different values, none of them zero, so a swapped or forgotten field in the
        // finished item would show.
        GameStageHandler.currentBlade = 2;
        GameStageHandler.currentHilt = 1;
        GameStageHandler.currentEtching = 3;
        var metals = new[] { Metal("Tin", r: 0.2f), Metal("Copper", r: 0.9f), Metal("Tin", r: 0.2f), Metal("Iron", r: 0.5f) };
        // Far from the crucible, and `FreeNugget` holds the nuggets in place, so none is counted
        // until the test drops it.
        var far = new Vector3(0f, 20f, 30f);
        var nuggets = metals.Select(m => scene.FreeNugget(m, far)).ToList();
        var fifth = scene.FreeNugget(Metal("Gold"), far);

        // Each nugget gets its own frame, which shows that the station keeps mining with one, two
        // and three counted and moves on only at the fourth.
        for (int i = 0; i < 3; i++)
        {
            Drop(nuggets[i]);
            scene.Host.Step();
            Assert.Equal(i + 1, Line.Mining.oreNuggets.Count);
            Assert.Equal(GameStageHandler.Phase.Mining, Line.currentPhase);
        }
        Drop(nuggets[3]);
        scene.Host.Step();

        Assert.Equal(GameStageHandler.Phase.Heating, Line.currentPhase);
        Assert.True(OreNugget.SelfDestruct);
        Assert.False(Line.Mining.pickaxe!.Enabled);
        Assert.Equal(nuggets, Line.Mining.oreNuggets);
        var item = Line.currentItem!;
        Assert.Equal("Sword", item.name);
        Assert.Equal(metals, item.materials);
        Assert.Equal((2, 1, 3), (item.blade, item.hilt, item.etching));
        Assert.True(CamTransitionController.transitioning);
        // The camera move is under way and must end at the crucible's viewpoint.
        Assert.Same(scene.Context.CameraMoves.cruciblePos, scene.Context.CameraMoves.currentTransition.end);

        // The fifth, still rolling, is gone before it could be counted; so are the rocks and their nuggets.
        scene.Host.Step();
        Assert.False(fifth.IsAlive);
        Assert.All(nuggets, n => Assert.True(n.IsAlive));
        Assert.Empty(Line.Mining.currentRocks);
        Assert.DoesNotContain(scene.World.FindObjectsOfType<BreakableRock>(), r => r.IsAlive);
        Assert.Equal(4, Line.Mining.oreNuggets.Count);
    }

    [Fact]
    public void Nuggets_arriving_in_the_same_frame_are_all_counted()
    {
        scene.Settle();
        var far = new Vector3(0f, 20f, 30f);
        var a = scene.FreeNugget(Metal("Tin"), far);
        var b = scene.FreeNugget(Metal("Copper"), far);
        // No frame runs between these calls, so both nuggets are waiting when the station next
        // updates. Keeping only the latest one would lose `a`.
        Drop(a);
        Drop(b);
        Drop(b); // a trigger reports a nugget once; a repeat must not count twice

        scene.Host.RunFrames(3);

        Assert.Equal(new[] { a, b }, Line.Mining.oreNuggets);
    }

    [Fact]
    public void A_nugget_that_arrives_after_the_crucible_is_full_goes()
    {
        scene.Settle();
        SetCapacity(4);
        Line.Mining.ResetMiningStation();
        var far = new Vector3(0f, 20f, 30f);
        // Fills the crucible one nugget per frame, which sets `SelfDestruct` before the late
        // nugget exists.
        for (int i = 0; i < 4; i++) { Drop(scene.FreeNugget(Metal("Tin"), far)); scene.Host.Step(); }
        Assert.True(OreNugget.SelfDestruct);
        var late = scene.FreeNugget(Metal("Tin"), far);
        // Makes sure the nugget counts as not yet having entered, so that `Drop` is not passed
        // over as a repeat.
        late.triggerEntered = false;

        Drop(late);
        scene.Host.Step();

        Assert.False(late.IsAlive);
        // The static reference must be empty as well, or a destroyed nugget would still be waiting
        // to be counted.
        Assert.Null(MiningStation.DroppedNugget);
        Assert.Equal(4, Line.Mining.oreNuggets.Count);
    }

    [Fact]
    public void Reaching_the_crucible_hides_the_rocks_station_and_reports_the_stage()
    {
        scene.Settle();
        Master.Tutorial = false;
        Line.upgradedThisPhase = false;
        // The logs already hold entries from building the scene. Their lengths are noted so that
        // the checks below see only what this call adds.
        int events = SocialEventsHandler.LoggedEvents.Count;
        int calls = PublisherAnalyticsHandler.Recorded.Count;

        // Called directly, so the hand-over is tested without filling the crucible or waiting for
        // the camera.
        Line.Mining.MiningToCrucible();

        Assert.False(Line.Mining.rockPlatform!.ActiveSelf);
        Assert.False(Line.Mining.rockPlatformSides!.ActiveSelf);
        Assert.True(Line.upgradedThisPhase);
        Assert.Equal(Line.Heating.defaultHeatSpeed, Line.Heating.heatSpeed);
        Assert.Equal(Upgrade.Station.Crucible, UIHandler.instance!.shownUpgradeStation);
        var sent = SocialEventsHandler.LoggedEvents.Skip(events).Select(e => (e.eventName, (string)e.parameters["Name"])).ToList();
        // The order matters: mining is reported complete before melting is reported started.
        Assert.Equal(new[] { ("Stage Complete", "Mine"), ("Stage Started", "Melt") }, sent);
        var progress = PublisherAnalyticsHandler.Recorded.Skip(calls)
            .Select(c => (c.name, (string)c.fields["progression1"], (string)c.fields["progression2"])).ToList();
        Assert.Equal(new[] { ("complete", "L1", "Mine"), ("start", "L1", "Melt") }, progress);
    }

    /// <summary>
    /// The first case has not skipped the upgrade view, so it opens; the second sets
    /// `skipMiningUpgrade`, so it stays shut.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Leaving_the_stations_upgrade_view_open_unless_the_player_just_saw_it(bool skip, bool opens)
    {
        scene.Settle();
        Master.Tutorial = false;
        Line.skipMiningUpgrade = skip;
        Line.upgradedThisPhase = false;
        // Closed beforehand, so an open menu after the call can only come from `RunMiningPhase`.
        UIHandler.UpgradeMenuOpen = false;

        Line.Mining.RunMiningPhase();

        Assert.Equal(opens, UIHandler.UpgradeMenuOpen);
        if (opens)
        {
            Assert.True(UIHandler.UpgradeInLineMode);
            Assert.Equal(Upgrade.Station.Pickaxe, UIHandler.instance!.shownUpgradeStation);
        }
    }

    [Fact]
    public void The_first_round_tells_the_player_what_to_do()
    {
        scene.Settle();
        Assert.True(Master.Tutorial);
        // The hint is shown through the round-end text, so a change to that label also affects the
        // tutorial.
        Assert.Equal("Hold & Drag to break rocks!", UIHandler.instance!.roundEndText);
        Assert.True(UIHandler.instance.roundEndPulse);
    }
}

/// <summary>
/// Advances the world by hand in steps of 1/60 s, so the fader's size can be checked at exact frame
/// counts.
/// </summary>
public sealed class FaderTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => ProcessState.Reset();

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Shrinks_to_nothing_in_one_second_and_is_gone(float startScale)
    {
        var go = new GameObject("Piece", null, world);
        go.Transform.LocalScale = new Vector3(startScale);
        var fader = go.AddComponent<Fader>();

        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        // After 30 frames, half a second, the size is 0.5 whatever the starting scale. The
        // object's scale is the product: 2.5 becomes 1.25.
        Assert.Equal(0.5f, fader.size, 3);
        Assert.Equal(startScale * 0.5f, go.Transform.LocalScale.X, 3);

        // This makes 59 frames, about 0.983 s, so the piece is tiny but must still exist.
        for (int i = 0; i < 29; i++) world.Frame(1f / 60f);
        Assert.True(go.IsAlive);
        // The 60th frame completes the second; one more leaves room for rounding in the summed
        // frame times.
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        Assert.True(go.IsDestroyed);
    }
}
