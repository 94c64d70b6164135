/*
 * Turns a save graph into a byte array by working through a queue. Write starts a fresh writer,
 * puts out the root record with its members, and Finish then drains the queue. A member that
 * points at an object goes through Reference, which hands out an id at once and queues the object,
 * so a record may name an id whose own record comes later. The id counter, the id tables and the
 * queue are shared by one whole run. The graph must not change meanwhile, since a list's count is
 * written before its items are.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;
using static Hollowmere.Game.Save.NrbfFormat;

namespace Hollowmere.Game.Save;

/// <summary>
/// Writes a player or world graph in MS-NRBF the way the classic serialiser lays it out: header,
/// library, root, then every referenced object breadth-first, each written once and referenced after.
/// Strings are written where first met and referenced after; enumerations and key/value pairs are
/// value types and are written inline.
/// </summary>
internal sealed class SaveWriter
{
    /// <summary>
    /// Selects the record layout for a queued value and the cast that goes with it. The ItemsOf
    /// kinds and Pairs carry the list or dictionary itself as their value, so one collection can be
    /// queued twice: once for its own record and once for the array behind it.
    /// </summary>
    enum Kind
    {
        ForgedItem, ForgeMaterial, Upgrade, Boost, StoryMission, MissionRequest, StoryCharacter,
        ListOfForgedItem, ListOfForgeMaterial, ListOfUpgrade, ListOfStoryCharacter, ListOfString, ListOfInt32,
        ItemsOfForgedItem, ItemsOfForgeMaterial, ItemsOfUpgrade, ItemsOfStoryCharacter, ItemsOfString, ItemsOfInt32,
        Dictionary, Comparer, Pairs,
    }

    readonly record struct Pending(int Id, object Value, Kind Kind);

    /// <summary>
    /// Stands for the comparer that dictionaries point to. Only its identity counts: Reference
    /// finds the same token again, so the dictionaries of one save share a single comparer record.
    /// </summary>
    static readonly object ComparerToken = new();

    readonly NrbfOutput output;
    /// <summary>
    /// Keyed by identity, so two equal but separate objects stay two records, while one object
    /// reached by two paths, such as a main character who is also in the character list, is written
    /// once.
    /// </summary>
    readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by text, unlike the objects: two string instances with the same characters share one
    /// id.
    /// </summary>
    readonly Dictionary<string, int> stringIds = new(System.StringComparer.Ordinal);
    readonly Queue<Pending> pending = new();
    /// <summary>
    /// The id under which a shape's full layout was written, by shape index. 0 means not written
    /// yet, so no class record may use 0 as its id.
    /// </summary>
    readonly int[] shapeIds = new int[ClassShape.Count];
    /// <summary>
    /// One counter serves the positive object ids and the negated value type ids, so a number is
    /// not used twice even with the other sign.
    /// </summary>
    int nextId;

    SaveWriter(NrbfOutput output) => this.output = output;

    public static byte[] Write(PlayerData data)
    {
        var writer = Begin();
        writer.Class(ClassShape.PlayerData, RootId);
        writer.PlayerMembers(data);
        return writer.Finish();
    }

    public static byte[] Write(WorldData data)
    {
        var writer = Begin();
        writer.Class(ClassShape.WorldData, RootId);
        writer.WorldMembers(data);
        return writer.Finish();
    }

    static SaveWriter Begin()
    {
        var writer = new SaveWriter(new NrbfOutput());
        var o = writer.output;
        // After the record type the header holds the root id, the header id -1 and the format
        // version 1.0, in that order.
        o.Byte(SerializedStreamHeader);
        o.Int32(RootId);
        o.Int32(-1);
        o.Int32(1);
        o.Int32(0);
        // The library record precedes the first class record, so the library id is defined before
        // a class or array refers to it.
        o.Byte(BinaryLibrary);
        o.Int32(LibraryId);
        o.String(SaveNames.Library);
        // Ids are counted from here on. The root and library ids are fixed by hand, so both must
        // stay below this start or they would be given out again.
        writer.nextId = LibraryId + 1;
        return writer;
    }

    byte[] Finish()
    {
        // Writing one record may queue others, so the count is tested afresh each time. MessageEnd
        // may only follow once every id promised by a reference has its record.
        while (pending.Count > 0)
        {
            var p = pending.Dequeue();
            WritePending(p);
        }
        output.Byte(MessageEnd);
        return output.ToArray();
    }

    /// <summary>The head of a class record: full layout the first time, a pointer to it after.</summary>
    void Class(ClassShape shape, int id)
    {
        // If the first Upgrade has id 12, it puts out the whole layout and 12 is stored; the next,
        // with id 13, puts out only ClassWithId, 13 and 12. Enumerations and pairs store a
        // negative id, which is why the test is against 0 and not for a positive number.
        int metadataId = shapeIds[shape.Index];
        if (metadataId != 0)
        {
            output.Byte(ClassWithId);
            output.Int32(id);
            output.Int32(metadataId);
            return;
        }
        shapeIds[shape.Index] = id;
        output.Byte(shape.RecordType);
        output.Int32(id);
        output.Bytes(shape.Encoded);
    }

    void Reference(object? value, Kind kind)
    {
        if (value is null)
        {
            output.Byte(ObjectNull);
            return;
        }
        if (!objectIds.TryGetValue(value, out int id))
        {
            // The id is stored before the object's own members are written, so a second path to
            // it, or a cycle, ends in a plain reference. The kind passed at this first meeting
            // decides how the object is written.
            id = nextId++;
            objectIds.Add(value, id);
            pending.Enqueue(new Pending(id, value, kind));
        }
        output.Byte(MemberReference);
        output.Int32(id);
    }

    /// <summary>An array that belongs to one list: never shared, so it gets an id but no identity entry.</summary>
    void ItemsReference(object list, Kind kind)
    {
        // The queued value is the list, whose own id is normally in objectIds already; adding it
        // there a second time would throw on the duplicate key.
        int id = nextId++;
        pending.Enqueue(new Pending(id, list, kind));
        output.Byte(MemberReference);
        output.Int32(id);
    }

    void String(string? value)
    {
        if (value is null)
        {
            output.Byte(ObjectNull);
            return;
        }
        if (stringIds.TryGetValue(value, out int id))
        {
            output.Byte(MemberReference);
            output.Int32(id);
            return;
        }
        // A new string goes out in place instead of being queued, so this record both defines the
        // id and fills the member.
        id = nextId++;
        stringIds.Add(value, id);
        output.Byte(BinaryObjectString);
        output.Int32(id);
        output.String(value);
    }

    void Enum(ClassShape shape, int value)
    {
        // Value types get negative ids, as the classic serialiser gives them.
        Class(shape, -nextId++);
        output.Int32(value);
    }

    /// <summary>
    /// Values carry no names in the stream, so the order and width of these writes must match the
    /// layout encoded in the class shape. The same holds for the record methods below.
    /// </summary>
    void PlayerMembers(PlayerData d)
    {
        output.DateTime(d.timestamp);
        output.Double(d.money);
        output.Int64(d.level);
        Reference(d.shopItems, Kind.ListOfForgedItem);
        Reference(d.upgrades, Kind.ListOfUpgrade);
        output.Int32(d.curBlade);
        output.Int32(d.curHilt);
        output.Int32(d.curEtching);
        Reference(d.curBoost, Kind.Boost);
    }

    /// <summary>
    /// With no null among them, the three members get LibraryId + 1, + 2 and + 3, and their records
    /// follow in that order. A null member takes no id.
    /// </summary>
    void WorldMembers(WorldData d)
    {
        Reference(d.storyMission, Kind.StoryMission);
        Reference(d.storyCharacters, Kind.ListOfStoryCharacter);
        Reference(d.ledgerEntries, Kind.ListOfString);
    }

    void WritePending(Pending p)
    {
        // A new kind needs a case here: its id is already in the stream, and without a case no
        // record would define it.
        switch (p.Kind)
        {
            case Kind.ForgedItem: ForgedItem(p.Id, (ForgedItem)p.Value); break;
            case Kind.ForgeMaterial: ForgeMaterial(p.Id, (ForgeMaterial)p.Value); break;
            case Kind.Upgrade: Upgrade(p.Id, (Upgrade)p.Value); break;
            case Kind.Boost: Boost(p.Id, (Boost)p.Value); break;
            case Kind.StoryMission: StoryMission(p.Id, (StoryMission)p.Value); break;
            case Kind.MissionRequest: MissionRequest(p.Id, (MissionRequest)p.Value); break;
            case Kind.StoryCharacter: StoryCharacter(p.Id, (StoryCharacter)p.Value); break;

            // The cast must name the very list type that was passed to Reference with this kind;
            // another element type throws an InvalidCastException.
            case Kind.ListOfForgedItem:
                List(p.Id, ClassShape.ListOfForgedItem, p.Value, ((List<ForgedItem?>)p.Value).Count, Kind.ItemsOfForgedItem);
                break;
            case Kind.ListOfForgeMaterial:
                List(p.Id, ClassShape.ListOfForgeMaterial, p.Value, ((List<ForgeMaterial>)p.Value).Count, Kind.ItemsOfForgeMaterial);
                break;
            case Kind.ListOfUpgrade:
                List(p.Id, ClassShape.ListOfUpgrade, p.Value, ((List<Upgrade>)p.Value).Count, Kind.ItemsOfUpgrade);
                break;
            case Kind.ListOfStoryCharacter:
                List(p.Id, ClassShape.ListOfStoryCharacter, p.Value, ((List<StoryCharacter>)p.Value).Count, Kind.ItemsOfStoryCharacter);
                break;
            case Kind.ListOfString:
                List(p.Id, ClassShape.ListOfString, p.Value, ((List<string>)p.Value).Count, Kind.ItemsOfString);
                break;
            case Kind.ListOfInt32:
                List(p.Id, ClassShape.ListOfInt32, p.Value, ((List<int>)p.Value).Count, Kind.ItemsOfInt32);
                break;

            case Kind.ItemsOfForgedItem:
                ObjectArray(p.Id, SaveNames.ForgedItem, (List<ForgedItem?>)p.Value, Kind.ForgedItem);
                break;
            case Kind.ItemsOfForgeMaterial:
                ObjectArray(p.Id, SaveNames.ForgeMaterial, (List<ForgeMaterial>)p.Value, Kind.ForgeMaterial);
                break;
            case Kind.ItemsOfUpgrade:
                ObjectArray(p.Id, SaveNames.Upgrade, (List<Upgrade>)p.Value, Kind.Upgrade);
                break;
            case Kind.ItemsOfStoryCharacter:
                ObjectArray(p.Id, SaveNames.StoryCharacter, (List<StoryCharacter>)p.Value, Kind.StoryCharacter);
                break;
            case Kind.ItemsOfString: StringArray(p.Id, (List<string>)p.Value); break;
            case Kind.ItemsOfInt32: Int32Array(p.Id, (List<int>)p.Value); break;

            case Kind.Dictionary: Dictionary(p.Id, (Dictionary<string, float>)p.Value); break;
            // The comparer has no members, so the head of the class record is the whole record.
            case Kind.Comparer: Class(ClassShape.StringComparer, p.Id); break;
            case Kind.Pairs: Pairs(p.Id, (Dictionary<string, float>)p.Value); break;
        }
    }

    void ForgedItem(int id, ForgedItem item)
    {
        Class(ClassShape.ForgedItem, id);
        String(item.name);
        Reference(item.materials, Kind.ListOfForgeMaterial);
        output.Int32(item.slotIndex);
        output.Int32(item.blade);
        output.Int32(item.hilt);
        output.Int32(item.etching);
    }

    void ForgeMaterial(int id, ForgeMaterial m)
    {
        Class(ClassShape.ForgeMaterial, id);
        String(m.name);
        output.Single(m.color.X);
        output.Single(m.color.Y);
        output.Single(m.color.Z);
        output.Int32(m.rarity);
        output.Double(m.value);
        output.Int32(m.weight);
        output.Int32(m.unlockLevel);
        output.Bool(m.seen);
    }

    void Upgrade(int id, Upgrade u)
    {
        Class(ClassShape.Upgrade, id);
        String(u.name);
        output.Int64(u.level);
        Reference(u.unlocked, Kind.ListOfInt32);
        output.Int64(u.nextVideoLevel);
    }

    void Boost(int id, Boost b)
    {
        Class(ClassShape.Boost, id);
        String(b.upgradeName);
        output.Single(b.boostAmount);
        output.Single(b.timeLeft);
        Enum(ClassShape.BoostType, (int)b.boostType);
    }

    void StoryMission(int id, StoryMission m)
    {
        Class(ClassShape.StoryMission, id);
        Reference(m.mainCharacter, Kind.StoryCharacter);
        Reference(m.request, Kind.MissionRequest);
        String(m.quest);
        String(m.dialogue);
        output.Bool(m.deadly);
        output.Bool(m.active);
        output.Single(m.timeActive);
        output.Bool(m.fulfilled);
        output.Single(m.timeAway);
        output.Bool(m.charReturned);
        output.Single(m.swordScore);
        output.Bool(m.killedEnemy);
        output.Bool(m.died);
        Enum(ClassShape.OutcomeResult, (int)m.outcome);
    }

    void MissionRequest(int id, MissionRequest r)
    {
        Class(ClassShape.MissionRequest, id);
        // If nextId is 20 and no RequestType has been written, the first value gets id -20 with
        // the full layout, and the second gets -21 and points back to -20.
        Enum(ClassShape.RequestType, (int)r.requestType);
        Enum(ClassShape.RequestType, (int)r.requestTypeTwo);
        output.Int32(r.targetRarity);
        String(r.materialName);
        output.Single(r.timeToComplete);
        output.Int32(r.bladeStyle);
        output.Int32(r.hiltStyle);
    }

    void StoryCharacter(int id, StoryCharacter c)
    {
        Class(ClassShape.StoryCharacter, id);
        String(c.name);
        output.Bool(c.male);
        Enum(ClassShape.CharacterType, (int)c.characterType);
        String(c.job);
        Enum(ClassShape.StoryLocation, (int)c.residence);
        output.Single(c.mood);
        Reference(c.relationships, Kind.Dictionary);
        output.Int32(c.lookSeed);
    }

    /// <summary>
    /// The members are the array reference, the size and the version, which is written as 0. The
    /// array is exactly as long as the count, so spare capacity is not saved.
    /// </summary>
    void List(int id, ClassShape shape, object list, int count, Kind itemsKind)
    {
        Class(shape, id);
        ItemsReference(list, itemsKind);
        output.Int32(count);
        output.Int32(0);
    }

    void ObjectArray<T>(int id, string elementClass, List<T> list, Kind elementKind) where T : class?
    {
        // A one-dimensional array of list.Count entries. The element type is given by class name
        // and library id, which must match the library record from Begin.
        output.Byte(BinaryArray);
        output.Int32(id);
        output.Byte(ArraySingle);
        output.Int32(1);
        output.Int32(list.Count);
        output.Byte(TypeClass);
        output.String(elementClass);
        output.Int32(LibraryId);
        // Nulls are counted and written only when a non-null element or the end closes the run.
        // For a, null, null, null, b this gives a reference, one record for 3 nulls and a
        // reference. Without the call after the loop, trailing nulls would be lost and the array
        // would fall short of its stated length.
        int nulls = 0;
        foreach (var element in list)
        {
            if (element is null)
            {
                nulls++;
                continue;
            }
            Nulls(nulls);
            nulls = 0;
            Reference(element, elementKind);
        }
        Nulls(nulls);
    }

    void StringArray(int id, List<string> list)
    {
        output.Byte(ArraySingleString);
        output.Int32(id);
        output.Int32(list.Count);
        int nulls = 0;
        foreach (var element in list)
        {
            if (element is null)
            {
                nulls++;
                continue;
            }
            Nulls(nulls);
            nulls = 0;
            String(element);
        }
        Nulls(nulls);
    }

    void Int32Array(int id, List<int> list)
    {
        // Primitive entries follow the type byte as bare numbers, without a record each.
        output.Byte(ArraySinglePrimitive);
        output.Int32(id);
        output.Int32(list.Count);
        output.Byte(PrimInt32);
        foreach (int value in list) output.Int32(value);
    }

    /// <summary>A run of null array entries in its shortest form.</summary>
    void Nulls(int count)
    {
        // Zero must write nothing, as a record would add an entry. 255 is the largest run that
        // fits the one-byte count; 256 takes the four-byte form.
        if (count == 0) return;
        if (count == 1)
        {
            output.Byte(ObjectNull);
        }
        else if (count < 256)
        {
            output.Byte(ObjectNullMultiple256);
            output.Byte((byte)count);
        }
        else
        {
            output.Byte(ObjectNullMultiple);
            output.Int32(count);
        }
    }

    void Dictionary(int id, Dictionary<string, float> d)
    {
        // The empty form has its own shape: it gets a hash size of 0 and no pairs reference, so no
        // array is queued for it.
        bool empty = d.Count == 0;
        Class(empty ? ClassShape.EmptyDictionary : ClassShape.Dictionary, id);
        output.Int32(d.Count);
        Reference(ComparerToken, Kind.Comparer);
        output.Int32(empty ? 0 : HashSize(d.Count));
        if (!empty) ItemsReference(d, Kind.Pairs);
    }

    void Pairs(int id, Dictionary<string, float> d)
    {
        output.Byte(BinaryArray);
        output.Int32(id);
        output.Byte(ArraySingle);
        output.Int32(1);
        output.Int32(d.Count);
        output.Byte(TypeSystemClass);
        output.String(SaveNames.StringFloatPair);
        foreach (var (key, value) in d)
        {
            // A pair stands in the array itself, not behind a reference. The first carries the
            // full layout under its negative id and later ones point to that id.
            Class(ClassShape.StringFloatPair, -nextId++);
            String(key);
            output.Single(value);
        }
    }

    /// <summary>The bucket count a reader sizes the table with: the smallest prime at or above the count.</summary>
    static int HashSize(int count)
    {
        // Starts at 3, so counts of 1 and 2 give 3. For 8: 8 is even, 9 is divisible by 3, 10 is
        // even, and 11 passes because 3 does not divide it and 5 * 5 exceeds 11.
        for (int n = Math.Max(3, count); ; n++)
        {
            bool prime = n % 2 != 0;
            for (int f = 3; prime && f * f <= n; f += 2)
                if (n % f == 0) prime = false;
            if (prime) return n;
        }
    }
}
