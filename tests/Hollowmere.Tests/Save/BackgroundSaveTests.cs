/*
 * Exercises saves that DataSerialization queues on a worker, with a storage that holds each rename
 * until the test releases a permit. That lets a test look at, or change, the game between the save
 * call and the moment the file lands. A first save of a file costs one permit and a later one two,
 * because the old file is also moved into the backup. Loads wait for queued writes, so the permits
 * must be released before a load. The Change records pair an edit with a way to read it back, and
 * ChangeRacingASave runs them against both kinds of save.
 */
extern alias savehelpers;

using System.Numerics;
using Hollowmere.Game.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Game.Story;
using OM = savehelpers::SaveManager;

namespace Hollowmere.Tests.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// Saves whose encoding and disk work run on a worker: in order, old-or-new, seen by the next read,
/// and holding the game as it was when the save was made.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    /// <summary>Files in memory whose renames wait until the test lets them through.</summary>
    sealed class GatedStorage : IStorage
    {
        readonly MemoryStorage inner = new();
        /// <summary>
        /// Starts with no permits, so a rename waits until a test releases one. Permits released
        /// early are kept for later renames.
        /// </summary>
        public readonly SemaphoreSlim Gate = new(0);
        /// <summary>
        /// Raised on the worker and read by the tests after the writes have ended.
        /// </summary>
        public int Renames;

        public string Root => inner.Root;
        public bool Exists(string name) => inner.Exists(name);
        public long Length(string name) => inner.Length(name);
        /// <summary>
        /// Copies, like the other plain operations, pass straight through. Only the rename, which
        /// puts a file under its final name, is held.
        /// </summary>
        public void Copy(string source, string destination, bool overwrite) => inner.Copy(source, destination, overwrite);
        public void Delete(string name) => inner.Delete(name);
        public Stream Create(string name) => inner.Create(name);
        public Stream OpenRead(string name) => inner.OpenRead(name);
        public byte[] ReadAllBytes(string name) => inner.ReadAllBytes(name);
        public string FullPath(string name) => inner.FullPath(name);

        public void MoveAtomically(string tempName, string name)
        {
            // The time limit makes a test that released too few permits fail with a message
            // instead of hanging.
            Assert.True(Gate.Wait(TimeSpan.FromSeconds(20)), "the test never let the rename through");
            inner.MoveAtomically(tempName, name);
            // Counted after the move, so the number covers renames that really happened.
            Interlocked.Increment(ref Renames);
        }
    }

    readonly GatedStorage storage = new();

    public BackgroundSaveTests()
    {
        // The services are shared by the whole process, which is why Dispose resets them.
        Services.Install(new FakeClock(), new PreferenceStore(), storage);
        Log.ClearWarnings();
    }

    public void Dispose()
    {
        // The gate opens first. A test that failed halfway may have left renames waiting, and
        // WaitForWrites would otherwise sit until the gate times out.
        storage.Gate.Release(100);
        // The queue is drained before the reset, so a late write does not reach into the next
        // test.
        DataSerialization.WaitForWrites();
        Services.Reset();
        Log.ClearWarnings();
    }

    [Fact]
    public void The_caller_only_encodes_and_the_next_read_sees_the_write()
    {
        var write = DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 5));

        Assert.False(write.IsCompleted);
        // The contents may already be in a temporary file, but the final name appears only with
        // the rename.
        Assert.False(storage.Exists(SaveSamples.PlayerFile));

        // The permit has to come before the load, because the load waits for the write on this
        // same thread.
        storage.Gate.Release();
        Assert.Equal(5, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.money);
        // Already complete with no wait of its own, which shows that the load waited for it.
        Assert.True(write.IsCompletedSuccessfully);
    }

    [Fact]
    public void Saves_land_in_order_and_the_previous_one_becomes_the_backup()
    {
        // One permit is exactly what the first save needs, as there is no earlier file to back up.
        storage.Gate.Release(1);
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 1));
        storage.Gate.Release(3); // the second save copies the first to the backup, then writes itself
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 2));

        Assert.Equal(2, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.money);
        Assert.Equal(1, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, true)!.money);
        // One rename for the first save and two for the second. The fourth permit is left over.
        Assert.Equal(3, storage.Renames);
    }

    [Fact]
    public void A_failed_write_is_reported_before_its_task_ends()
    {
        storage.Gate.Release(10);
        // Replaces the gated storage with one on the real disk, in a temporary folder whose random
        // name keeps parallel runs apart.
        Services.Install(new FakeClock(), new PreferenceStore(), new DataFolderStorage(Path.Combine(Path.GetTempPath(), "hollowmere-bg-" + Guid.NewGuid().ToString("N"))));
        string folder = Services.Storage.Root;
        Directory.CreateDirectory(Path.Combine(folder, SaveSamples.PlayerFile)); // a folder in the file's place
        Exception? reported = null;
        try
        {
            // The callback stores the exception before the task ends, so after WaitForWrites both
            // checks can be made at once. WaitForWrites itself does not throw for the failed
            // write.
            var write = DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(), e => reported = e);
            DataSerialization.WaitForWrites();

            Assert.True(write.IsFaulted);
            Assert.NotNull(reported);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_caller_never_waits_for_an_earlier_save()
    {
        // ToList makes the three calls happen here, once. A lazy query would start new saves each
        // time it was walked.
        var writes = Enumerable.Range(1, 3)
            .Select(n => DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: n)))
            .ToList();

        // Every rename is held, yet all three calls came back.
        Assert.All(writes, w => Assert.False(w.IsCompleted));

        storage.Gate.Release(5); // the first has no backup to make; the two after it make one each
        // The last save is the current file and the one before it is the backup. The first has
        // been pushed out.
        Assert.Equal(3, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!.money);
        Assert.Equal(2, DataSerialization.BinaryLoad(SaveSamples.PlayerFile, true)!.money);
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
    }


    [Fact]
    public async Task Resetting_the_services_lets_the_queued_saves_land_first()
    {
        // A host that ends deletes its data folder right after the reset; a save still on its way
        // would then fail on a half-deleted folder and report it into whatever runs next.
        var write = DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player(money: 7));
        // The release needs another thread because Reset blocks this one until the save has
        // landed. The delay gives Reset time to begin waiting while the gate is still closed.
        var release = Task.Run(async () =>
        {
            await Task.Delay(100);
            storage.Gate.Release(5);
        });

        Services.Reset();

        // Had Reset returned without waiting, the write would still be held at the gate here.
        Assert.True(write.IsCompletedSuccessfully);
        Assert.Equal(1, storage.Renames);
        // Awaited so that the helper task does not outlive the test or hide an error.
        await release;
    }
    /// <summary>A change the game can make to what it saves, and what it reads back as in a loaded file.</summary>
    public sealed record Change<T>(string Name, Action<T> Make, Func<T, string> Read)
    {
        /// <summary>
        /// Gives each theory case a readable name in place of the record's generated text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The same object is also the third material of this sword and the first of the sword in slot
    /// 2, so changing it must show in both.
    /// </summary>
    static ForgeMaterial Iron(PlayerData p) => p.shopItems[0]!.materials[0];
    static ForgeMaterial Mithril(PlayerData p) => p.shopItems[0]!.materials[1];
    static string Names(ForgedItem? sword) => sword is null ? "empty" : string.Join(",", sword.materials.Select(m => m.name));

    /// <summary>
    /// Each edit must alter what its reader returns, or ChangeRacingASave rejects it. Edits to a
    /// shared material are made through one sword and read through another: the iron's value is set
    /// by way of slot 0 and read from slot 2. The lists are edited by adding, inserting, removing,
    /// clearing, sorting, index and replacement, so that a reused copy of a sword is tested against
    /// each kind of edit.
    /// </summary>
    static readonly Change<PlayerData>[] Changes =
    {
        new Change<PlayerData>("a sword renamed", p => p.shopItems[0]!.name = "Renamed", p => p.shopItems[0]!.name),
        new Change<PlayerData>("a sword moved to another slot", p => p.shopItems[2]!.slotIndex = 4, p => $"{p.shopItems[2]!.slotIndex}"),
        new Change<PlayerData>("a sword restyled", p => p.shopItems[0]!.blade = 9, p => $"{p.shopItems[0]!.blade}"),
        new Change<PlayerData>("a material added to a sword", p => p.shopItems[2]!.materials.Add(Iron(p)), p => $"{p.shopItems[2]!.materials.Count}"),
        new Change<PlayerData>("a material of a sword replaced", p => p.shopItems[0]!.materials[1] = Iron(p),
            p => string.Join(",", p.shopItems[0]!.materials.Select(m => m.name))),
        new Change<PlayerData>("a material shared by two swords changed", p => Iron(p).value = 99, p => $"{p.shopItems[2]!.materials[0].value}"),
        new Change<PlayerData>("a material seen", p => p.shopItems[0]!.materials[1].seen = true, p => $"{p.shopItems[0]!.materials[1].seen}"),
        new Change<PlayerData>("a sword's hilt changed", p => p.shopItems[0]!.hilt = 5, p => $"{p.shopItems[0]!.hilt}"),
        new Change<PlayerData>("a sword etched", p => p.shopItems[0]!.SetEtchingPattern(4), p => $"{p.shopItems[0]!.etching}"),
        new Change<PlayerData>("materials added by the nugget", p => p.shopItems[2]!.AddMaterials(Mithril(p), 2), p => Names(p.shopItems[2])),
        new Change<PlayerData>("a material inserted", p => p.shopItems[2]!.materials.Insert(0, Mithril(p)), p => Names(p.shopItems[2])),
        new Change<PlayerData>("a material taken out", p => p.shopItems[0]!.materials.RemoveAt(1), p => Names(p.shopItems[0])),
        new Change<PlayerData>("the materials cleared", p => p.shopItems[0]!.materials.Clear(), p => Names(p.shopItems[0])),
        new Change<PlayerData>("the materials sorted", p => p.shopItems[0]!.materials.Sort((a, b) => string.CompareOrdinal(a.name, b.name)),
            p => Names(p.shopItems[0])),
        new Change<PlayerData>("a sword given a new list of materials", p => p.shopItems[2]!.materials = new List<ForgeMaterial> { Mithril(p) },
            p => Names(p.shopItems[2])),
        new Change<PlayerData>("a material renamed", p => Iron(p).name = "Wrought iron", p => Names(p.shopItems[2])),
        new Change<PlayerData>("a material recoloured", p => Iron(p).color = new Vector4(0.1f, 0.2f, 0.3f, 1f), p => $"{p.shopItems[2]!.materials[0].color.X}"),
        new Change<PlayerData>("a material's rarity", p => Mithril(p).rarity = 1, p => $"{p.shopItems[0]!.materials[1].rarity}"),
        new Change<PlayerData>("a material's weight", p => Mithril(p).weight = 6, p => $"{p.shopItems[0]!.materials[1].weight}"),
        new Change<PlayerData>("a material's unlock level", p => Mithril(p).unlockLevel = 2, p => $"{p.shopItems[0]!.materials[1].unlockLevel}"),
        new Change<PlayerData>("a sword sold off the rack", p => p.shopItems[0] = null, p => $"{p.shopItems[0] is null}"),
        new Change<PlayerData>("a sword put on an empty slot", p => p.shopItems[1] = new ForgedItem("New", new List<ForgeMaterial> { Iron(p) }, 1, 0, 0, 0),
            p => p.shopItems[1]?.name ?? "empty"),
        new Change<PlayerData>("an upgrade bought", p => p.upgrades[0].level++, p => $"{p.upgrades[0].level}"),
        new Change<PlayerData>("a style unlocked", p => p.upgrades[1].unlocked.Add(7), p => string.Join(",", p.upgrades[1].unlocked)),
        new Change<PlayerData>("the boost ticking down", p => p.curBoost!.timeLeft = 1.5f, p => $"{p.curBoost!.timeLeft}"),
        new Change<PlayerData>("money earned", p => p.money += 10, p => $"{p.money}"),
    };

    public static TheoryData<Change<PlayerData>> AllChanges() => new(Changes);

    /// <summary>
    /// Covers the race for player data. The two saves go through the queue, and the final file is
    /// then compared with a fresh encoding.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllChanges))]
    public void A_change_made_after_a_save_started_is_in_the_next_save_only(Change<PlayerData> change)
    {
        var live = SaveSamples.Player();
        ChangeRacingASave(change, live, p => DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, p),
            backup => DataSerialization.BinaryLoad(SaveSamples.PlayerFile, backup)!);

        // The copies kept from the save before give the very file the live record does.
        Assert.Equal(SaveWriter.Write(live), storage.ReadAllBytes(SaveSamples.PlayerFile));
    }

    [Theory]
    [MemberData(nameof(AllChanges))]
    public void Where_the_list_keeps_no_change_count_every_sword_is_compared_and_saved_right(Change<PlayerData> change)
    {
        // Checks that the count is normally readable. If it were not, the test above would already
        // be taking the slower path and this one would add nothing.
        Assert.True(SaveSnapshot.ProbeListVersion(), "this runtime's list keeps its change count");
        // Forces the path that compares the swords without the list's change count. The flag is
        // static and so reaches beyond this test.
        SaveSnapshot.ListVersionReadable = false;
        try
        {
            A_change_made_after_a_save_started_is_in_the_next_save_only(change);
        }
        finally
        {
            // Probes again instead of assuming true, and does so in finally, so a failed case does
            // not leave later tests on the forced path.
            SaveSnapshot.ListVersionReadable = SaveSnapshot.ProbeListVersion();
        }
    }

    /// <summary>
    /// Saves <paramref name="live"/>, makes the change before the save is encoded, and checks the file
    /// holds the state from before it, the next save the state after it and the backup the one before.
    /// Returns the first save as read back.
    /// </summary>
    T ChangeRacingASave<T>(Change<T> change, T live, Action<T> save, Func<bool, T> load)
    {
        string before = change.Read(live);
        // An earlier save holds the worker, so this one is encoded only after the change below.
        DataSerialization.BinarySaveInBackground("other.hmsd", SaveSamples.Player());
        // This save waits behind the other one, whose rename is held at the gate. What it will
        // write must therefore have been captured during the call.
        save(live);

        change.Make(live);
        string after = change.Read(live);
        // An edit that its reader cannot see would let the checks below pass without proving
        // anything.
        Assert.NotEqual(before, after);
        // Released only after the edit, or the save could be finished before there was a race. The
        // amount is more than the renames that follow need.
        storage.Gate.Release(100);
        var first = load(false);
        Assert.Equal(before, change.Read(first));

        // The second save must notice the edit and not reuse an outdated copy. It also moves the
        // first save into the backup, which the last check reads.
        save(live);
        Assert.Equal(after, change.Read(load(false)));
        Assert.Equal(before, change.Read(load(true)));
        return first;
    }

    /// <summary>
    /// The visit's customer is also the first of the cast, so the edit to the returning customer
    /// changes an object that is reached by two paths. The dictionary edits cover both a changed
    /// value and an added key.
    /// </summary>
    static readonly Change<WorldData>[] WorldChanges =
    {
        new Change<WorldData>("a customer's mood", w => w.storyCharacters[1].mood = 0.9f, w => $"{w.storyCharacters[1].mood}"),
        new Change<WorldData>("a relationship", w => w.storyCharacters[0].relationships["Bjørn"] = 0.1f,
            w => $"{w.storyCharacters[0].relationships["Bjørn"]}"),
        new Change<WorldData>("a new acquaintance", w => w.storyCharacters[1].relationships["Ana"] = 1f,
            w => string.Join(",", w.storyCharacters[1].relationships.Keys)),
        new Change<WorldData>("a ledger entry written", w => w.ledgerEntries.Add("02/03\nBjørn"), w => $"{w.ledgerEntries.Count}"),
        new Change<WorldData>("the visit's outcome", w => w.storyMission!.outcome = StoryUtilities.OutcomeResult.Success,
            w => $"{w.storyMission!.outcome}"),
        new Change<WorldData>("the request's material", w => w.storyMission!.request!.materialName = "Gold", w => w.storyMission!.request!.materialName),
        new Change<WorldData>("the customer returning", w => w.storyMission!.mainCharacter!.mood = 0f, w => $"{w.storyMission!.mainCharacter!.mood}"),
        new Change<WorldData>("a customer joining the cast", w => w.storyCharacters.Add(new StoryCharacter { name = "Cara" }),
            w => string.Join(",", w.storyCharacters.Select(c => c.name))),
        new Change<WorldData>("the visit closed", w => w.storyMission = null, w => $"{w.storyMission is null}"),
    };

    public static TheoryData<Change<WorldData>> AllWorldChanges() => new(WorldChanges);

    [Theory]
    [MemberData(nameof(AllWorldChanges))]
    public void A_change_to_the_world_after_its_save_started_is_in_the_next_save_only(Change<WorldData> change)
    {
        var live = SaveSamples.World();
        // The result is the save from before the edit, so its visit is still there even in the
        // case that closes the visit.
        var first = ChangeRacingASave(change, live, w => DataSerialization.BinarySaveWorldDataInBackground(SaveSamples.WorldFile, w),
            backup => DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, backup)!);

        // The visit's customer is one of the cast, and stays one object.
        Assert.Same(first.storyMission!.mainCharacter, first.storyCharacters[0]);
        // Compares the whole record, which catches a loss in fields that the edit did not touch.
        SaveAssert.Equal(live, DataSerialization.BinaryLoadWorldData(SaveSamples.WorldFile, false)!);
    }

    [Fact]
    public void Shared_materials_stay_shared_and_a_cloned_one_stays_its_own_across_saves()
    {
        // The permits are given up front, because this test is about object identity and needs no
        // save held back.
        storage.Gate.Release(100);
        var live = SaveSamples.Player();
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);
        // A clone made after a save carries the original's saved copy along with its values.
        var clone = Iron(live).Copy();
        // The clone has the same values as the iron but is another object. If the saved copy it
        // carries were taken for its own, both would be written as one material.
        live.shopItems[3] = new ForgedItem("Clone", new List<ForgeMaterial> { clone }, 3, 0, 0, 0);
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);

        var read = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;
        SaveAssert.Equal(live, read);
        // Within the sword, its first and third materials must come back as one object. The next
        // checks ask the same across swords and the opposite for the clone.
        Assert.Same(Iron(read), read.shopItems[0]!.materials[2]);
        Assert.Same(Iron(read), read.shopItems[2]!.materials[0]);
        Assert.NotSame(Iron(read), read.shopItems[3]!.materials[0]);
    }

    /// <summary>
    /// The case is a sword whose own fields never change while a material it shares does, during a
    /// save that does not include the sword.
    /// </summary>
    [Fact]
    public void A_sword_off_the_rack_while_its_material_changed_comes_back_with_the_change()
    {
        storage.Gate.Release(100);
        var live = SaveSamples.Player();
        // Keeps the same object to put back later, together with whatever the first save
        // remembered about it.
        var plain = live.shopItems[2]!;
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);
        live.shopItems[2] = null;
        // The iron is still reachable through the sword in slot 0, so it can change while the
        // other sword is away.
        Iron(live).value = 77;
        // This save checks every sword on the rack against the change; the one off it is not seen.
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);
        // Nothing on the sword itself tells that its remembered copy is out of date. The third
        // save has to find that out from the material.
        live.shopItems[2] = plain;
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);

        var read = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;
        Assert.Equal(77, read.shopItems[2]!.materials[0].value);
        SaveAssert.Equal(live, read);
    }

    /// <summary>
    /// Loads a game, saves it unchanged and then edits it, so the last save meets swords that came
    /// from a file and have been saved once since.
    /// </summary>
    [Fact]
    public void A_loaded_sword_changed_after_its_first_save_is_saved_changed()
    {
        storage.Gate.Release(100);
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, SaveSamples.Player());
        var loaded = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, loaded);
        loaded.shopItems[0]!.name = "Reforged";
        // Adds to the existing list in place, so the sword still holds the same list object and
        // only its contents differ. Three materials become four.
        loaded.shopItems[0]!.materials.Add(Mithril(loaded));
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, loaded);

        var read = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;
        Assert.Equal("Reforged", read.shopItems[0]!.name);
        Assert.Equal(4, read.shopItems[0]!.materials.Count);
        SaveAssert.Equal(loaded, read);
    }

    /// <summary>A rack of <paramref name="swords"/> drawn from a catalogue of eight materials, as the game holds one.</summary>
    static PlayerData Rack(int swords)
    {
        // The fields follow from the index so that the eight materials differ. Number 3, for
        // example, gets 3, 40, 5, 3 and false after its colour.
        var catalogue = Enumerable.Range(0, 8)
            .Select(i => new ForgeMaterial($"Material {i}", new Vector4(i / 8f, 0.5f, 1 - i / 8f, 1f), i % 4, 10 * (i + 1), 8 - i, i, i % 2 == 0))
            .ToArray();
        // Slots 4, 13, 22 and so on stay empty. A sword takes six different materials, because
        // steps of 3 do not repeat within 8: sword 1 gets 7, 2, 5, 0, 3 and 6. The materials are
        // the catalogue's own objects, so the swords share them.
        var shop = Enumerable.Range(0, swords)
            .Select(s => (ForgedItem?)(s % 9 == 4 ? null
                : new ForgedItem($"Sword {s}", Enumerable.Range(0, 6).Select(k => catalogue[(s * 7 + k * 3) % 8]).ToList(), s, s % 14, s % 12, s % 5)))
            .ToList();
        var player = SaveSamples.Player();
        // Everything but the rack and the three numbers comes from the sample player.
        return new PlayerData(player.timestamp, player.money, player.level, shop, player.upgrades, 1, 2, 3, player.curBoost);
    }

    /// <summary>
    /// The sizes go from a small rack to one a hundred times larger, and the same checks must hold
    /// for each.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(400)]
    [InlineData(4000)]
    public void A_full_rack_saved_in_the_background_reads_back_in_the_game_and_in_BinaryFormatter(int swords)
    {
        storage.Gate.Release(100);
        var live = Rack(swords);
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);
        // The second save reuses the copies of the first for every unchanged sword.
        live.shopItems[1]!.name = "Changed";
        // Slot 1 holds a sword at each of these sizes, so the rename above always has something to
        // change.
        DataSerialization.BinarySaveInBackground(SaveSamples.PlayerFile, live);
        // The raw bytes are read straight from the storage, which does not wait for the queue as a
        // load does.
        DataSerialization.WaitForWrites();
        byte[] file = storage.ReadAllBytes(SaveSamples.PlayerFile);

        var read = DataSerialization.BinaryLoad(SaveSamples.PlayerFile, false)!;
        SaveAssert.Equal(live, read);
        // Counts objects, not equal values. Forty slots hold 36 swords with 216 material entries,
        // and these must still come down to eight objects.
        Assert.Equal(8, read.shopItems.Where(s => s != null).SelectMany(s => s!.materials).Distinct(ReferenceEqualityComparer.Instance).Count());

        // Reads the same bytes through BinaryFormatter into the types of the aliased assembly, so
        // the format is checked by a reader other than the game's own.
        var oracle = Assert.IsType<OM.PlayerData>(BinaryFormatterOracle.Read(file));
        // The two sides have different types, so each sword is flattened to text and the texts are
        // compared in rack order. Empty slots stay null, and of the colour only the first
        // component is compared.
        Assert.Equal(live.shopItems.Select(s => s is null ? null : $"{s.name} {s.slotIndex} {s.blade} {s.hilt} {s.etching} "
                + string.Join(",", s.materials.Select(m => $"{m.name}:{m.color.X}:{m.value}:{m.rarity}:{m.weight}:{m.unlockLevel}:{m.seen}"))),
            oracle.shopItems!.Select(s => s is null ? null : $"{s.name} {s.slotIndex} {s.blade} {s.hilt} {s.etching} "
                + string.Join(",", s.materials!.Select(m => $"{m.name}:{m.r}:{m.value}:{m.rarity}:{m.weight}:{m.unlockLevel}:{m.seen}"))));
        // The sharing must survive in this reader too. Equal texts alone would not reveal
        // materials that had been written out once per sword.
        Assert.Equal(8, oracle.shopItems!.Where(s => s != null).SelectMany(s => s!.materials!).Distinct(ReferenceEqualityComparer.Instance).Count());
    }
}
