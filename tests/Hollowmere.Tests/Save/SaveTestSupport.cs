/*
 * Supplies what the save tests share: a place to store files, sample data to put there and
 * comparisons for what comes back. A test creates a SaveFolder, which installs its storage in the
 * process-wide Services, then saves a graph from SaveSamples, loads it and passes both to
 * SaveAssert. MemoryStorage is another IStorage, which keeps its files in a dictionary instead of
 * on disk. SaveAssert looks at values alone, so tests that care about shared objects must check
 * identity themselves.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>A fresh data folder installed as the game's storage; restores the services afterwards.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Path { get; }

    public SaveFolder()
    {
        // The system adds a random part to the prefix, so two instances get different folders.
        Path = Directory.CreateTempSubdirectory("hollowmere-save-").FullName;
        // No log file: tests read warnings from memory.
        Services.Install(new FakeClock(), new PreferenceStore(), new DataFolderStorage(Path));
        // The log is static and may still hold warnings from an earlier test, which would break
        // checks that it is empty.
        Log.ClearWarnings();
    }

    /// <summary>
    /// Inside this class Path is the property above, so the system class must be named in full.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Waiting comes first: a write still under way needs this folder and the storage installed
        // for it, and both go away in the steps below.
        DataSerialization.WaitForWrites();
        Services.Reset();
        Log.ClearWarnings();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>Files kept in memory, for tests that load thousands of variants.</summary>
public sealed class MemoryStorage : IStorage
{
    /// <summary>
    /// Names are compared exactly, upper and lower case included, whatever the real file system
    /// does.
    /// </summary>
    readonly Dictionary<string, byte[]> files = new();

    public string Root => "/memory";
    /// <summary>
    /// Keeps the caller's array itself, so a test that alters the array afterwards alters the
    /// stored file. ReadAllBytes hands out that same array.
    /// </summary>
    public void Put(string name, byte[] bytes) => files[name] = bytes;
    public bool Exists(string name) => files.ContainsKey(name);
    /// <summary>
    /// A missing file throws FileNotFoundException, as it does on disk, so callers that catch
    /// IOException see the kind of failure they expect.
    /// </summary>
    public long Length(string name) => files.TryGetValue(name, out var b) ? b.Length : throw new FileNotFoundException(name);
    public void Copy(string source, string destination, bool overwrite) => files[destination] = files[source];
    /// <summary>
    /// Deleting a name that does not exist does nothing, as with File.Delete.
    /// </summary>
    public void Delete(string name) => files.Remove(name);
    /// <summary>
    /// The file gets its new content when the returned stream is disposed. Until then Exists and
    /// the reads still see the old file, or none.
    /// </summary>
    public Stream Create(string name) => new Pending(this, name);
    public Stream OpenRead(string name) => new MemoryStream(files[name], writable: false);
    public byte[] ReadAllBytes(string name) => files.TryGetValue(name, out var b) ? b : throw new FileNotFoundException(name);
    public string FullPath(string name) => Root + "/" + name;

    /// <summary>
    /// A missing temporary file throws at the first statement, before the target changes, so the
    /// old content survives. The two names must differ, because the second statement removes the
    /// temporary one.
    /// </summary>
    public void MoveAtomically(string tempName, string name)
    {
        files[name] = files[tempName];
        files.Remove(tempName);
    }

    sealed class Pending(MemoryStorage owner, string name) : MemoryStream
    {
        protected override void Dispose(bool disposing)
        {
            // Stores whatever was written so far, even if the writer threw halfway and a using
            // block disposed the stream, so a partial file can result just as on disk.
            if (disposing) owner.files[name] = ToArray();
            base.Dispose(disposing);
        }
    }
}

/// <summary>Small graphs that exercise every feature of the files.</summary>
public static class SaveSamples
{
    public const string PlayerFile = "hollowmere.hmsd";
    public const string WorldFile = "world.hmsd";

    /// <summary>
    /// A fixed time keeps the samples the same from run to run. Its UTC kind matters, because
    /// SaveAssert compares the kind as well.
    /// </summary>
    public static readonly DateTime Stamp = new(2024, 3, 1, 9, 30, 15, DateTimeKind.Utc);

    /// <summary>
    /// Builds new objects on each call, so a test may change its copy, as the boost test does,
    /// without touching another's.
    /// </summary>
    public static PlayerData Player(double money = 1234.5)
    {
        var iron = new ForgeMaterial("Iron", new Vector4(0.5f, 0.5f, 0.55f, 1f), 0, 10, 8, 1, true);
        var mithril = new ForgeMaterial("Mithrîl ☆", new Vector4(0.7f, 0.9f, 1f, 1f), 3, 1e9, 1, 40, false);
        // One iron object is used three times, twice in the first sword and once in the third
        // slot, which lets tests see whether sharing survives. The nulls cover a gap between
        // swords as well as empty slots at the end.
        var shop = new List<ForgedItem?>
        {
            new("Sœur de l'aube", new List<ForgeMaterial> { iron, mithril, iron }, 0, 2, 1, 3),
            null,
            new("Plain", new List<ForgeMaterial> { iron }, 2, 0, 0, 0),
            null,
            null,
        };
        // The levels include long.MaxValue, which would not survive being stored in 32 bits, and
        // nextVideoLevel includes -1. The unlocked lists are empty, single and unsorted: 0, 3, 1
        // must not come back as 0, 1, 3.
        var upgrades = new List<Upgrade>
        {
            new() { name = "Mining Speed", level = 4, unlocked = new List<int>(), nextVideoLevel = 9 },
            new() { name = "Blade Styles", level = 2, unlocked = new List<int> { 0, 3, 1 }, nextVideoLevel = -1 },
            new() { name = "Sword Value", level = long.MaxValue, unlocked = new List<int> { 0 }, nextVideoLevel = 0 },
        };
        return new PlayerData(Stamp, money, 37, shop, upgrades, 3, 1, 2, new Boost(Master.BoostType.MiningPower, 42.25f));
    }

    public static WorldData World()
    {
        // The names in the dictionary need more than ASCII, and the seed is negative and too large
        // in size for 16 bits.
        var ana = new StoryCharacter
        {
            name = "Ana", male = false, characterType = StoryUtilities.CharacterType.Hero, job = "Knight",
            residence = StoryUtilities.StoryLocation.West, mood = 0.75f, lookSeed = -99999,
            relationships = new Dictionary<string, float> { ["Bjørn"] = 0.5f, ["Zoë"] = 1f },
        };
        // Sets no relationships, so the character keeps the default that StoryCharacter gives it.
        var bjorn = new StoryCharacter
        {
            name = "Bjørn", male = true, characterType = StoryUtilities.CharacterType.Criminal, job = "Thief",
            residence = StoryUtilities.StoryLocation.North, mood = 0.1f, lookSeed = 99999,
        };
        var request = new MissionRequest(MissionRequest.Type.Blade, MissionRequest.Type.Material, 2, "Iron", 5f, 3, 0);
        // The customer is the same ana object that goes into the cast list below. Flags of
        // different value sit side by side, such as killedEnemy true and died false, so a reader
        // that swapped those two would be caught.
        var mission = new StoryMission
        {
            mainCharacter = ana, request = request, quest = "death@slay a dragon", dialogue = "Could I have a blade?",
            deadly = true, active = true, timeActive = 12.5f, fulfilled = true, timeAway = 3f, charReturned = false,
            swordScore = 0.625f, killedEnemy = true, died = false, outcome = StoryUtilities.OutcomeResult.Fail,
        };
        // The first entry contains line breaks and the second characters that take two or three
        // bytes in UTF-8, so an entry is neither one line nor one byte per character.
        var ledger = new List<string> { "01/03\nAna the Knight\nOrder: a blade", "entrée — 日本語" };
        return new WorldData(mission, new List<StoryCharacter> { ana, bjorn }, ledger);
    }
}

/// <summary>Field-by-field comparison of the game's records, with sharing checked separately.</summary>
public static class SaveAssert
{
    public static void Equal(PlayerData expected, PlayerData actual)
    {
        Assert.Equal(expected.timestamp, actual.timestamp);
        // DateTime equality compares ticks and ignores the kind, so a UTC time restored as local
        // or unspecified would pass the line above.
        Assert.Equal(expected.timestamp.Kind, actual.timestamp.Kind);
        // No tolerance is given: a double stored in binary must return exactly.
        Assert.Equal(expected.money, actual.money);
        Assert.Equal(expected.level, actual.level);
        // The count is checked before the loop, so a list that is too short fails with both counts
        // instead of an index error, and one that is too long does not pass unseen.
        Assert.Equal(expected.shopItems.Count, actual.shopItems.Count);
        for (int i = 0; i < expected.shopItems.Count; i++) Equal(expected.shopItems[i], actual.shopItems[i]);
        Assert.Equal(expected.upgrades.Count, actual.upgrades.Count);
        for (int i = 0; i < expected.upgrades.Count; i++) Equal(expected.upgrades[i], actual.upgrades[i]);
        Assert.Equal(expected.curBlade, actual.curBlade);
        Assert.Equal(expected.curHilt, actual.curHilt);
        Assert.Equal(expected.curEtching, actual.curEtching);
        // The expected side picks the branch, so a boost that vanished and one that appeared from
        // nowhere both fail.
        if (expected.curBoost is null)
        {
            Assert.Null(actual.curBoost);
        }
        else
        {
            Assert.NotNull(actual.curBoost);
            Assert.Equal(expected.curBoost.upgradeName, actual.curBoost!.upgradeName);
            Assert.Equal(expected.curBoost.boostAmount, actual.curBoost.boostAmount);
            Assert.Equal(expected.curBoost.timeLeft, actual.curBoost.timeLeft);
            Assert.Equal(expected.curBoost.boostType, actual.curBoost.boostType);
        }
    }

    /// <summary>
    /// A null item stands for an empty rack slot: null matches null and nothing else.
    /// </summary>
    public static void Equal(ForgedItem? expected, ForgedItem? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.name, actual!.name);
        Assert.Equal(expected.slotIndex, actual.slotIndex);
        Assert.Equal(expected.blade, actual.blade);
        Assert.Equal(expected.hilt, actual.hilt);
        Assert.Equal(expected.etching, actual.etching);
        Assert.Equal(expected.materials.Count, actual.materials.Count);
        // Goes by value, so two equal copies of a material pass here even where the original was
        // shared.
        for (int i = 0; i < expected.materials.Count; i++) Equal(expected.materials[i], actual.materials[i]);
    }

    /// <summary>The alpha channel is not stored: a restored colour has alpha 0.</summary>
    public static void Equal(ForgeMaterial expected, ForgeMaterial actual)
    {
        Assert.Equal(expected.name, actual.name);
        // The sample's iron is (0.5, 0.5, 0.55, 1) and is expected back as (0.5, 0.5, 0.55, 0). If
        // alpha were ever stored, this line would fail and need changing with it.
        Assert.Equal(expected.color with { W = 0f }, actual.color);
        Assert.Equal(expected.rarity, actual.rarity);
        Assert.Equal(expected.value, actual.value);
        Assert.Equal(expected.weight, actual.weight);
        Assert.Equal(expected.unlockLevel, actual.unlockLevel);
        Assert.Equal(expected.seen, actual.seen);
    }

    public static void Equal(Upgrade expected, Upgrade actual)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.level, actual.level);
        // Lists are compared element by element, so the order in which variants were unlocked must
        // be kept.
        Assert.Equal(expected.unlocked, actual.unlocked);
        Assert.Equal(expected.nextVideoLevel, actual.nextVideoLevel);
    }

    public static void Equal(WorldData expected, WorldData actual)
    {
        // May be null on both sides; the StoryMission overload deals with that.
        Equal(expected.storyMission, actual.storyMission);
        Assert.Equal(expected.storyCharacters.Count, actual.storyCharacters.Count);
        for (int i = 0; i < expected.storyCharacters.Count; i++) Equal(expected.storyCharacters[i], actual.storyCharacters[i]);
        Assert.Equal(expected.ledgerEntries, actual.ledgerEntries);
    }

    public static void Equal(StoryMission? expected, StoryMission? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        // Compares the customer in full, but not whether it is the same object as the cast member.
        Equal(expected.mainCharacter, actual!.mainCharacter);
        Equal(expected.request, actual.request);
        Assert.Equal(expected.quest, actual.quest);
        Assert.Equal(expected.dialogue, actual.dialogue);
        Assert.Equal(expected.deadly, actual.deadly);
        Assert.Equal(expected.active, actual.active);
        Assert.Equal(expected.timeActive, actual.timeActive);
        Assert.Equal(expected.fulfilled, actual.fulfilled);
        Assert.Equal(expected.timeAway, actual.timeAway);
        Assert.Equal(expected.charReturned, actual.charReturned);
        Assert.Equal(expected.swordScore, actual.swordScore);
        Assert.Equal(expected.killedEnemy, actual.killedEnemy);
        Assert.Equal(expected.died, actual.died);
        Assert.Equal(expected.outcome, actual.outcome);
    }

    /// <summary>
    /// A mission may have no request, so null is accepted when both sides are null.
    /// </summary>
    public static void Equal(MissionRequest? expected, MissionRequest? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.requestType, actual!.requestType);
        Assert.Equal(expected.requestTypeTwo, actual.requestTypeTwo);
        Assert.Equal(expected.targetRarity, actual.targetRarity);
        Assert.Equal(expected.materialName, actual.materialName);
        Assert.Equal(expected.timeToComplete, actual.timeToComplete);
        Assert.Equal(expected.bladeStyle, actual.bladeStyle);
        Assert.Equal(expected.hiltStyle, actual.hiltStyle);
    }

    public static void Equal(StoryCharacter? expected, StoryCharacter? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        Assert.Equal(expected.name, actual!.name);
        Assert.Equal(expected.male, actual.male);
        Assert.Equal(expected.characterType, actual.characterType);
        Assert.Equal(expected.job, actual.job);
        Assert.Equal(expected.residence, actual.residence);
        Assert.Equal(expected.mood, actual.mood);
        // Turned into lists so that the order of the pairs is compared as well as their content.
        Assert.Equal(expected.relationships.ToList(), actual.relationships.ToList());
        Assert.Equal(expected.lookSeed, actual.lookSeed);
    }
}
