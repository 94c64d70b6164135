/*
 * Writes sample player and world data through DataSerialization, reads it back and compares the
 * result with what went in. SaveSamples builds the objects, SaveFolder supplies a temporary place
 * on disk for them, and SaveAssert compares the values. Whether two places still point at one
 * object is tested apart with Assert.Same, since a comparison by value cannot tell a shared object
 * from a copy. The loads pass false for fromBackup, so it is the file just written that is read.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Game.Story;

namespace Hollowmere.Tests.Save;

public sealed class SaveRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and its services are in
    /// place before the test body runs and go away with Dispose after it.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Player_file_comes_back_with_every_value()
    {
        var saved = SaveSamples.Player();
        DataSerialization.BinarySave(SaveSamples.PlayerFile, saved);

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, fromBackup: false);

        Assert.NotNull(loaded);
        SaveAssert.Equal(saved, loaded!);
        // SaveFolder cleared the log when it was made, so a warning found here was raised during
        // this test.
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Swords_that_shared_a_material_share_one_restored_material()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;

        var first = loaded.shopItems[0]!;
        var second = loaded.shopItems[2]!;
        // The sample's first sword is made of iron, mithril and iron, and the one in slot 2 of
        // iron alone, so these three places must hold one object. The NotSame check below catches
        // a reader that hands out a single material for everything.
        Assert.Same(first.materials[0], first.materials[2]);
        Assert.Same(first.materials[0], second.materials[0]);
        Assert.NotSame(first.materials[0], first.materials[1]);
    }

    [Fact]
    public void Empty_rack_slots_stay_null_in_place()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        var shop = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.shopItems;

        // The sample has swords in slots 0 and 2 of five. A reader that dropped the nulls would
        // move the second sword to slot 1 and shorten the list, which changes this sequence.
        Assert.Equal(new[] { false, true, false, true, true }, shop.Select(s => s is null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boost_is_kept_or_absent(bool running)
    {
        var saved = SaveSamples.Player();
        if (!running) saved.curBoost = null;
        DataSerialization.BinarySave(SaveSamples.PlayerFile, saved);

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;

        if (running)
        {
            Assert.Equal(Master.BoostType.MiningPower, loaded.curBoost!.boostType);
            // The sample passes Boost just its type and the time left, so this name and the amount
            // of 2 below are not among the values it was given.
            Assert.Equal("Mining Power", loaded.curBoost.upgradeName);
            Assert.Equal(42.25f, loaded.curBoost.timeLeft);
            Assert.Equal(2f, loaded.curBoost.boostAmount);
        }
        else
        {
            Assert.Null(loaded.curBoost);
        }
    }

    [Fact]
    public void Empty_player_lists_round_trip()
    {
        // Empty lists and a null boost together: the lists must return with a count of zero and
        // not as null, or SaveAssert fails on them.
        var saved = new PlayerData(SaveSamples.Stamp, 0, 1, new List<ForgedItem?>(), new List<Upgrade>(), 0, 0, 0, null);
        DataSerialization.BinarySave(SaveSamples.PlayerFile, saved);

        SaveAssert.Equal(saved, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!);
    }

    [Fact]
    public void World_file_comes_back_with_every_value_and_its_cast_shared()
    {
        var saved = SaveSamples.World();
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, saved);

        var loaded = DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false);

        Assert.NotNull(loaded);
        SaveAssert.Equal(saved, loaded!);
        // The customer is a member of the cast, not a copy.
        Assert.Same(loaded!.storyCharacters[0], loaded.storyMission!.mainCharacter);
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Empty_and_filled_relationships_round_trip()
    {
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, SaveSamples.World());

        var cast = DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false)!.storyCharacters;

        // The pairs are compared as a sequence, so their order counts too. The second character
        // was given no relationships and must come back with an empty dictionary; Assert.Empty
        // fails on null.
        Assert.Equal(new[] { ("Bjørn", 0.5f), ("Zoë", 1f) }, cast[0].relationships.Select(p => (p.Key, p.Value)));
        Assert.Empty(cast[1].relationships);
    }

    [Fact]
    public void World_without_a_mission_or_ledger_entries_round_trips()
    {
        var saved = new WorldData(null, new List<StoryCharacter>(), new List<string>());
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, saved);

        var loaded = DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false)!;

        // A null mission must stay null, while the two empty lists must come back as lists.
        Assert.Null(loaded.storyMission);
        Assert.Empty(loaded.storyCharacters);
        Assert.Empty(loaded.ledgerEntries);
    }

    [Fact]
    public void Saving_nothing_writes_nothing()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, null);
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, null);

        Assert.False(DataSerialization.FileExists(SaveSamples.PlayerFile));
        Assert.False(DataSerialization.FileExists(SaveSamples.WorldFile));
    }
}
