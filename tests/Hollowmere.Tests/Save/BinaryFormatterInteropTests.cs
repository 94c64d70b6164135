/*
 * Checks that the game's save code and .NET's BinaryFormatter understand each other's player and
 * world files. Two tests save a sample through DataSerialization, take the raw bytes from the test
 * folder and decode them with BinaryFormatterOracle into the helper assembly's classes. The other
 * two encode a helper graph with the oracle, put the bytes in the folder and load them with
 * DataSerialization. The two sides are different types, so values are compared member by member,
 * and shared objects are checked by reference. The savehelpers alias keeps the helper's types
 * apart from the game's types of the same names.
 */
extern alias savehelpers;

using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Game.Story;
using OF = savehelpers::ForgeClasses;
using OS = savehelpers::StoryClasses;
using OM = savehelpers::SaveManager;

namespace Hollowmere.Tests.Save;

/// <summary>The classic serialiser, given classes of the same names, agrees with the game both ways.</summary>
public sealed class BinaryFormatterInteropTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a folder, and
    /// Dispose runs after a failed test too.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// DataSerialization is given only the bare file name, so the tests depend on it resolving that
    /// name to the same path as folder.File does.
    /// </summary>
    byte[] Saved(string name) => File.ReadAllBytes(folder.File(name));

    [Fact]
    public void BinaryFormatter_reads_the_player_file_with_equal_values()
    {
        var saved = SaveSamples.Player();
        DataSerialization.BinarySave(SaveSamples.PlayerFile, saved);

        // IsType wants the exact type, so this also proves that the root record's class name was
        // bound to the helper's PlayerData.
        var read = Assert.IsType<OM.PlayerData>(BinaryFormatterOracle.Read(Saved(SaveSamples.PlayerFile)));

        Assert.Equal(saved.timestamp, read.timestamp);
        // DateTime equality compares ticks and ignores Kind, so a stamp that lost its UTC mark
        // would pass the line above.
        Assert.Equal(DateTimeKind.Utc, read.timestamp.Kind);
        Assert.Equal(saved.money, read.money);
        Assert.Equal(saved.level, read.level);
        // The three numbers differ from one another, so two swapped fields would show up here.
        Assert.Equal(new[] { 3, 1, 2 }, new[] { read.curBlade, read.curHilt, read.curEtching });
        // The loop below runs to the saved count, so extra items at the end of the read list would
        // go unnoticed without this check.
        Assert.Equal(saved.shopItems.Count, read.shopItems!.Count);
        for (int i = 0; i < saved.shopItems.Count; i++) AssertSame(saved.shopItems[i], read.shopItems[i]);
        // Items 0 and 2 share one material object in the sample. The file has to keep that as a
        // reference to a single object; two equal copies would pass the value checks but fail
        // here.
        Assert.Same(read.shopItems[0]!.materials![0], read.shopItems[2]!.materials![0]);
        Assert.Equal(saved.upgrades.Select(u => (u.name, u.level, u.nextVideoLevel)),
            read.upgrades!.Select(u => (u.name!, u.level, u.nextVideoLevel)));
        // The unlocked lists are compared apart from the tuples above because a tuple would
        // compare its lists by reference, while Assert.Equal walks nested lists element by
        // element.
        Assert.Equal(saved.upgrades.Select(u => u.unlocked), read.upgrades!.Select(u => u.unlocked!));
        Assert.Equal("Mining Power", read.curBoost!.upgradeName);
        Assert.Equal(savehelpers::Master.BoostType.MiningPower, read.curBoost.boostType);
        Assert.Equal(42.25f, read.curBoost.timeLeft);
        Assert.Equal(2f, read.curBoost.boostAmount);
    }

    /// <summary>
    /// Compares one shop slot across the two type families. A null slot is legal and must come back
    /// as null, in the same position.
    /// </summary>
    static void AssertSame(ForgedItem? expected, OF.ForgedItem? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.Equal((expected.name, expected.slotIndex, expected.blade, expected.hilt, expected.etching),
            (actual!.name!, actual.slotIndex, actual.blade, actual.hilt, actual.etching));
        // The game holds the colour as a vector and the helper as separate r, g and b, so X, Y and
        // Z are matched to those; W has no counterpart in the comparison.
        Assert.Equal(expected.materials.Select(m => (m.name, m.color.X, m.color.Y, m.color.Z, m.rarity, m.value, m.weight, m.unlockLevel, m.seen)),
            actual.materials!.Select(m => (m.name!, m.r, m.g, m.b, m.rarity, m.value, m.weight, m.unlockLevel, m.seen)));
    }

    [Fact]
    public void BinaryFormatter_reads_the_world_file_with_equal_values()
    {
        var saved = SaveSamples.World();
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, saved);

        var read = Assert.IsType<OM.WorldData>(BinaryFormatterOracle.Read(Saved(SaveSamples.WorldFile)));

        var m = read.storyMission!;
        var e = saved.storyMission!;
        // The mission's main character is also the first entry of the character list, and must be
        // one object after reading, not an equal copy.
        Assert.Same(read.storyCharacters![0], m.mainCharacter);
        Assert.Equal((e.quest, e.dialogue, e.deadly, e.active, e.timeActive, e.fulfilled, e.timeAway, e.charReturned),
            (m.quest!, m.dialogue!, m.deadly, m.active, m.timeActive, m.fulfilled, m.timeAway, m.charReturned));
        // The enums of the two assemblies are distinct types, so they are cast to int and matched
        // by their underlying numbers, here and in the tuples below.
        Assert.Equal((e.swordScore, e.killedEnemy, e.died, (int)e.outcome), (m.swordScore, m.killedEnemy, m.died, (int)m.outcome));
        var r = e.request!;
        Assert.Equal(((int)r.requestType, (int)r.requestTypeTwo, r.targetRarity, r.materialName, r.timeToComplete, r.bladeStyle, r.hiltStyle),
            ((int)m.request!.requestType, (int)m.request.requestTypeTwo, m.request.targetRarity, m.request.materialName!,
                m.request.timeToComplete, m.request.bladeStyle, m.request.hiltStyle));
        Assert.Equal(saved.storyCharacters.Select(c => (c.name, c.male, (int)c.characterType, c.job, (int)c.residence, c.mood, c.lookSeed)),
            read.storyCharacters.Select(c => (c.name!, c.male, (int)c.characterType, c.job!, (int)c.residence, c.mood, c.lookSeed)));
        // Turning each dictionary into a list of pairs makes the comparison cover the order of the
        // entries as well as their keys and values.
        Assert.Equal(saved.storyCharacters.Select(c => c.relationships.ToList()),
            read.storyCharacters.Select(c => c.relationships!.ToList()));
        Assert.Equal(saved.ledgerEntries, read.ledgerEntries);
    }

    /// <summary>
    /// Builds the helper graph that the player test writes. It gathers the awkward cases: an empty
    /// slot first, one steel object used three times across two items, a null unlocked list, names
    /// outside ASCII, and an item that leaves blade, hilt and etching at 0. The test repeats these
    /// values as literals, so change both together.
    /// </summary>
    static OM.PlayerData OraclePlayer()
    {
        var steel = new OF.ForgeMaterial { name = "Stahl ß", r = 0.3f, g = 0.4f, b = 0.5f, rarity = 1, value = 55.5, weight = 3, unlockLevel = 5, seen = true };
        // Written with its keys shuffled, a key the game does not know and four keys missing.
        var odd = new OF.ShuffledForgeMaterial { name = "Odd", value = 7, rarity = 2, seen = true, r = 1, weight = 9 };
        return new OM.PlayerData
        {
            timestamp = SaveSamples.Stamp,
            money = 99.25,
            level = 12,
            shopItems = new List<OF.ForgedItem?>
            {
                null,
                new() { name = "Éclat", materials = new List<OF.ForgeMaterial> { steel, odd, steel }, slotIndex = 1, blade = 4, hilt = 2, etching = 1 },
                new() { name = "Twin", materials = new List<OF.ForgeMaterial> { steel }, slotIndex = 2 },
            },
            upgrades = new List<OF.Upgrade>
            {
                new() { name = "Hammer Power", level = 3, unlocked = new List<int> { 0, 2 }, nextVideoLevel = 8 },
                new() { name = "Shine Speed", level = 1, unlocked = null, nextVideoLevel = 0 },
            },
            curBlade = 4,
            curHilt = 2,
            curEtching = 1,
            curBoost = new OF.Boost { upgradeName = "Sword Value", boostAmount = 2, timeLeft = 17.5f, boostType = savehelpers::Master.BoostType.SwordValue },
        };
    }

    [Fact]
    public void A_player_file_written_by_BinaryFormatter_loads_in_the_game()
    {
        byte[] bytes = BinaryFormatterOracle.Write(OraclePlayer());
        // The records name the game's library, as the game's own files do (the binder is not asked
        // about the element type of a list's array, so the helper's name shows up there too).
        Assert.Contains(SaveNames.Library, System.Text.Encoding.UTF8.GetString(bytes));
        File.WriteAllBytes(folder.File(SaveSamples.PlayerFile), bytes);

        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false);

        Assert.NotNull(loaded);
        // Loading without a warning shows that the odd material's unknown and missing keys are
        // accepted quietly, not treated as damage.
        Assert.Empty(Log.Warnings);
        Assert.Equal((SaveSamples.Stamp, 99.25, 12L, 4, 2, 1), (loaded!.timestamp, loaded.money, loaded.level, loaded.curBlade, loaded.curHilt, loaded.curEtching));
        Assert.Null(loaded.shopItems[0]);
        var sword = loaded.shopItems[1]!;
        Assert.Equal(("Éclat", 1, 4, 2, 1), (sword.name, sword.slotIndex, sword.blade, sword.hilt, sword.etching));
        // Steel was entries 0 and 2 of this item and entry 0 of the next, so the loader must give
        // one object in all three places.
        Assert.Same(sword.materials[0], sword.materials[2]);
        Assert.Same(sword.materials[0], loaded.shopItems[2]!.materials[0]);
        SaveAssert.Equal(new ForgeMaterial("Stahl ß", new Vector4(0.3f, 0.4f, 0.5f, 0f), 1, 55.5, 3, 5, true), sword.materials[0]);
        // OraclePlayer sets r = 1 and weight = 9 on this material, yet a zero colour and zero
        // weight are expected. Name, rarity, value and seen must still arrive in the right members
        // despite the shuffled order.
        SaveAssert.Equal(new ForgeMaterial("Odd", Vector4.Zero, 2, 7, 0, 0, true), sword.materials[1]);
        SaveAssert.Equal(new Upgrade { name = "Hammer Power", level = 3, unlocked = new List<int> { 0, 2 }, nextVideoLevel = 8 }, loaded.upgrades[0]);
        // The list was written as null and is expected as an empty list.
        SaveAssert.Equal(new Upgrade { name = "Shine Speed", level = 1, unlocked = new List<int>(), nextVideoLevel = 0 }, loaded.upgrades[1]);
        Assert.Equal(("Sword Value", 2f, 17.5f, Master.BoostType.SwordValue),
            (loaded.curBoost!.upgradeName, loaded.curBoost.boostAmount, loaded.curBoost.timeLeft, loaded.curBoost.boostType));
    }

    [Fact]
    public void A_world_file_written_by_BinaryFormatter_loads_in_the_game()
    {
        // This one object goes into both the mission and the character list, which lets the test
        // check that the identity survives loading.
        var hero = new OS.StoryCharacter
        {
            name = "Zoë", male = false, characterType = savehelpers::StoryUtilities.CharacterType.Hero, job = "Bard",
            residence = savehelpers::StoryUtilities.StoryLocation.East, mood = 0.25f, lookSeed = 77,
            relationships = new Dictionary<string, float> { ["Ana"] = 0.5f },
        };
        var quiet = new OS.StoryCharacter { name = "Ana", job = "Smith", relationships = new Dictionary<string, float>() };
        var world = new OM.WorldData
        {
            storyMission = new OS.StoryMission
            {
                mainCharacter = hero,
                request = new OS.MissionRequest { requestType = OS.MissionRequest.Type.Time, requestTypeTwo = OS.MissionRequest.Type.None, timeToComplete = 3, materialName = "" },
                quest = "hunt a dragon for fame", dialogue = "Hello", active = true, timeActive = 4,
                outcome = savehelpers::StoryUtilities.OutcomeResult.Success,
            },
            storyCharacters = new List<OS.StoryCharacter> { hero, quiet },
            ledgerEntries = new List<string> { "one", "two\nlines" },
        };
        File.WriteAllBytes(folder.File(SaveSamples.WorldFile), BinaryFormatterOracle.Write(world));

        var loaded = DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false);

        Assert.NotNull(loaded);
        Assert.Empty(Log.Warnings);
        Assert.Same(loaded!.storyCharacters[0], loaded.storyMission!.mainCharacter);
        var z = loaded.storyCharacters[0];
        Assert.Equal(("Zoë", false, StoryUtilities.CharacterType.Hero, "Bard", StoryUtilities.StoryLocation.East, 0.25f, 77),
            (z.name, z.male, z.characterType, z.job, z.residence, z.mood, z.lookSeed));
        Assert.Equal(new[] { KeyValuePair.Create("Ana", 0.5f) }, z.relationships);
        // An empty dictionary must load as an empty one, beside the hero's with a single entry.
        Assert.Empty(loaded.storyCharacters[1].relationships);
        Assert.Equal((MissionRequest.Type.Time, MissionRequest.Type.None, 3f),
            (loaded.storyMission.request!.requestType, loaded.storyMission.request.requestTypeTwo, loaded.storyMission.request.timeToComplete));
        Assert.Equal(("hunt a dragon for fame", true, 4f, StoryUtilities.OutcomeResult.Success),
            (loaded.storyMission.quest, loaded.storyMission.active, loaded.storyMission.timeActive, loaded.storyMission.outcome));
        // The second entry contains a line break, which must stay inside one string and not split
        // it into two entries.
        Assert.Equal(new[] { "one", "two\nlines" }, loaded.ledgerEntries);
    }
}
