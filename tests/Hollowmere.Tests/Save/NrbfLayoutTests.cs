/*
 * Checks the saved bytes with System.Formats.Nrbf instead of the game's own loader, so a mistake
 * shared by writer and loader would still show. Each test saves a SaveSamples object through
 * DataSerialization, calls Decode to get the root record of that file, then walks down by member
 * name, with Items unwrapping the lists of class objects. The save has to come first, because
 * Decode opens the file it leaves in the folder. Type names, member order, values and the sharing
 * of records are all compared with literals.
 */
using System.Formats.Nrbf;
using Hollowmere.Game.Core;
using Hollowmere.Game.Save;
using Hollowmere.Game.Story;

namespace Hollowmere.Tests.Save;

/// <summary>What the game writes, as the standard decoder sees it.</summary>
public sealed class NrbfLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own SaveFolder and
    /// Dispose releases it when the test ends.
    /// </summary>
    readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns the root record and, through records, a map from id to record for tests that must
    /// count or compare records anywhere in the file. A root that is not a class record, such as a
    /// bare array, fails the test here.
    /// </summary>
    ClassRecord Decode(string name, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        using var stream = File.OpenRead(folder.File(name));
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream, out records));
    }

    /// <summary>
    /// A List is stored as its private fields, and _items is the backing array, which may be longer
    /// than the list. Taking _size entries drops the spare slots: five items in an array of eight
    /// give five. Null entries stay in place, so indexes match the saved list. The cast suits lists
    /// of class objects only; lists of int or string decode to differently typed arrays.
    /// </summary>
    static ClassRecord?[] Items(ClassRecord list)
    {
        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        return items.GetArray().Take(list.GetInt32("_size")).Select(r => (ClassRecord?)r).ToArray();
    }

    [Fact]
    public void Player_file_decodes_with_the_file_class_names_and_values()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        var root = Decode(SaveSamples.PlayerFile, out _);

        Assert.Equal("SaveManager.PlayerData", root.TypeName.FullName);
        Assert.Equal(SaveNames.Library, root.TypeName.AssemblyName!.FullName);
        // The comparison covers order as well as spelling, so moving a member in the written
        // layout fails as surely as renaming one.
        Assert.Equal(new[] { "timestamp", "money", "level", "shopItems", "upgrades", "curBlade", "curHilt", "curEtching", "curBoost" },
            root.MemberNames);
        Assert.Equal(SaveSamples.Stamp, root.GetDateTime("timestamp"));
        // DateTime equality compares ticks and ignores Kind, so the line above would pass for a
        // local time with the same ticks.
        Assert.Equal(DateTimeKind.Utc, root.GetDateTime("timestamp").Kind);
        Assert.Equal(1234.5, root.GetDouble("money"));
        Assert.Equal(37L, root.GetInt64("level"));

        var shop = root.GetClassRecord("shopItems")!;
        Assert.StartsWith("System.Collections.Generic.List`1", shop.TypeName.FullName);
        var swords = Items(shop);
        // The count includes empty slots: entry 1 is null and still takes its place.
        Assert.Equal(5, swords.Length);
        Assert.Equal("ForgeClasses.ForgedItem", swords[0]!.TypeName.FullName);
        Assert.Equal("Sœur de l'aube", swords[0]!.GetString("name"));
        Assert.Null(swords[1]);

        var material = Items(swords[0]!.GetClassRecord("materials")!)[1]!;
        Assert.Equal("ForgeClasses.ForgeMaterial", material.TypeName.FullName);
        Assert.Equal(new[] { "name", "color_r", "color_g", "color_b", "rarity", "value", "weight", "unlockLevel", "seen" }, material.MemberNames);
        Assert.Equal("Mithrîl ☆", material.GetString("name"));
        Assert.Equal(1e9, material.GetDouble("value"));

        var upgrade = Items(root.GetClassRecord("upgrades")!)[1]!;
        Assert.Equal("ForgeClasses.Upgrade", upgrade.TypeName.FullName);
        Assert.Equal(new[] { "name", "level", "unlocked", "nextVideoLevel" }, upgrade.MemberNames);
        var unlocked = upgrade.GetClassRecord("unlocked")!;
        // The elements are ints, so Items cannot read this list. The whole backing array is
        // compared without trimming to _size, which means it must hold exactly these three numbers
        // and no spare capacity.
        Assert.Equal(new[] { 0, 3, 1 }, ((SZArrayRecord<int>)unlocked.GetArrayRecord("_items")!).GetArray());

        var boost = root.GetClassRecord("curBoost")!;
        Assert.Equal("ForgeClasses.Boost", boost.TypeName.FullName);
        // An enum is stored as a small class record whose value__ member holds the number, and a
        // nested type's name is joined to its outer type with a plus sign.
        var boostType = boost.GetClassRecord("boostType")!;
        Assert.Equal("Master+BoostType", boostType.TypeName.FullName);
        Assert.Equal((int)Master.BoostType.MiningPower, boostType.GetInt32("value__"));
    }

    [Fact]
    public void A_shared_material_is_one_record()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        var root = Decode(SaveSamples.PlayerFile, out var records);

        var swords = Items(root.GetClassRecord("shopItems")!);
        var first = Items(swords[0]!.GetClassRecord("materials")!);
        var third = Items(swords[2]!.GetClassRecord("materials")!);
        // The decoder resolves references to the record they point at, so the same instance in
        // both places shows that the writer stored a reference and not a second copy.
        Assert.Same(first[0], first[2]);
        Assert.Same(first[0], third[0]);
        // Two records cover all the material slots: the shared one, and the separate one at index
        // 1 of the first sword.
        Assert.Equal(2, records.Values.OfType<ClassRecord>().Count(r => r.TypeName.FullName == "ForgeClasses.ForgeMaterial"));
    }

    [Fact]
    public void Later_records_of_a_class_point_back_to_the_first_layout()
    {
        DataSerialization.BinarySave(SaveSamples.PlayerFile, SaveSamples.Player());

        Decode(SaveSamples.PlayerFile, out var records);

        // The first object of a class carries the member names and types
        // (ClassWithMembersAndTypes); later ones hold only the id of that record and their values
        // (ClassWithId). Sorting by enum value puts ClassWithId first, so the expected arrays are
        // not in file order. Three upgrades, for instance, give two ClassWithId and one full
        // layout.
        var kinds = records.Values.OfType<ClassRecord>()
            .Where(r => r.TypeName.FullName is "ForgeClasses.ForgedItem" or "ForgeClasses.Upgrade")
            .GroupBy(r => r.TypeName.FullName)
            .ToDictionary(g => g.Key, g => g.Select(r => r.RecordType).OrderBy(t => t).ToArray());
        Assert.Equal(new[] { SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithMembersAndTypes },
            kinds["ForgeClasses.ForgedItem"]);
        Assert.Equal(new[] { SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithMembersAndTypes },
            kinds["ForgeClasses.Upgrade"]);
    }

    [Fact]
    public void World_file_decodes_with_the_file_class_names_and_values()
    {
        DataSerialization.BinarySaveWorldData(SaveSamples.WorldFile, SaveSamples.World());

        var root = Decode(SaveSamples.WorldFile, out _);

        Assert.Equal("SaveManager.WorldData", root.TypeName.FullName);
        Assert.Equal(new[] { "storyMission", "storyCharacters", "ledgerEntries" }, root.MemberNames);
        var mission = root.GetClassRecord("storyMission")!;
        Assert.Equal("StoryClasses.StoryMission", mission.TypeName.FullName);
        Assert.Equal(new[] { "mainCharacter", "request", "quest", "dialogue", "deadly", "active", "timeActive", "fulfilled",
            "timeAway", "charReturned", "swordScore", "killedEnemy", "died", "outcome" }, mission.MemberNames);
        Assert.Equal((int)StoryUtilities.OutcomeResult.Fail, mission.GetClassRecord("outcome")!.GetInt32("value__"));
        var request = mission.GetClassRecord("request")!;
        Assert.Equal("StoryClasses.MissionRequest", request.TypeName.FullName);
        Assert.Equal("StoryClasses.MissionRequest+Type", request.GetClassRecord("requestType")!.TypeName.FullName);
        Assert.Equal((int)MissionRequest.Type.Material, request.GetClassRecord("requestTypeTwo")!.GetInt32("value__"));

        var cast = Items(root.GetClassRecord("storyCharacters")!);
        // The mission's customer and the first cast member must be one record, or loading would
        // turn them into two separate characters.
        Assert.Same(cast[0], mission.GetClassRecord("mainCharacter"));
        Assert.Equal("StoryClasses.StoryCharacter", cast[0]!.TypeName.FullName);
        Assert.Equal(new[] { "name", "male", "characterType", "job", "residence", "mood", "relationships", "lookSeed" }, cast[0]!.MemberNames);
        Assert.Equal("StoryUtilities+StoryLocation", cast[0]!.GetClassRecord("residence")!.TypeName.FullName);

        var filled = cast[0]!.GetClassRecord("relationships")!;
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", filled.TypeName.FullName);
        // A Dictionary writes itself through its own serialization hook, as a HashSize and an
        // array of KeyValuePairs, not as its private fields.
        Assert.True(filled.GetInt32("HashSize") > 0);
        var pairs = ((SZArrayRecord<SerializationRecord>)filled.GetArrayRecord("KeyValuePairs")!).GetArray()
            .Cast<ClassRecord>().Select(p => (p.GetString("key")!, p.GetSingle("value")));
        Assert.Equal(new[] { ("Bjørn", 0.5f), ("Zoë", 1f) }, pairs);
        var empty = cast[1]!.GetClassRecord("relationships")!;
        // With a HashSize of 0 the pairs are left out altogether, so a reader must not expect the
        // member to be present.
        Assert.False(empty.HasMember("KeyValuePairs"));
        Assert.Equal(0, empty.GetInt32("HashSize"));

        var ledger = root.GetClassRecord("ledgerEntries")!;
        // As with the int list above, the array is compared untrimmed and must be exactly two
        // long. The texts cover line breaks and characters outside ASCII.
        Assert.Equal(new[] { "01/03\nAna the Knight\nOrder: a blade", "entrée — 日本語" },
            ((SZArrayRecord<string>)ledger.GetArrayRecord("_items")!).GetArray());
    }
}
