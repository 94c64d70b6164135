using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection.Metadata;

namespace Hollowmere.Game;

/// <summary>
/// Rebuilds the game's records from a decoded MS-NRBF graph. The file never chooses what is built:
/// each member is read as the record it must be, by name, and a record met twice becomes one object.
/// Missing members keep their defaults; a member of the wrong kind or an impossible list fails the load.
/// </summary>
internal sealed class SaveReader
{
    /// <summary>Far above any real save (a full rack and catalogue is about 14 KB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>Limit on one array's declared length, so a run of nulls cannot claim gigabytes.</summary>
    public const int MaxArrayLength = 1 << 20;

    static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    readonly Dictionary<SerializationRecord, object> built = new(ReferenceEqualityComparer.Instance);
    // The game's records never contain themselves, so meeting a record that is still being built
    // means the file loops; stop rather than recurse without end.
    readonly HashSet<SerializationRecord> building = new(ReferenceEqualityComparer.Instance);

    /// <summary>Decodes a file; throws with the decoder's message when it is not sound MS-NRBF.</summary>
    public static SerializationRecord Decode(byte[] bytes)
    {
        if (bytes.LongLength > MaxFileBytes)
            throw new InvalidDataException($"The file is {bytes.LongLength} bytes long, more than a save file can be.");
        using var stream = new MemoryStream(bytes, writable: false);
        return NrbfDecoder.Decode(stream, Options, leaveOpen: false);
    }

    public static string? RootClassName(SerializationRecord root) =>
        root is ClassRecord c ? c.TypeName.FullName : null;

    /// <summary>The player record, or null when the root is some other class.</summary>
    public static PlayerData? ReadPlayer(byte[] bytes)
    {
        var root = Decode(bytes);
        if (RootClassName(root) != SaveNames.PlayerData) return null;
        return new SaveReader().Player((ClassRecord)root);
    }

    /// <summary>The world record, or null when the root is some other class.</summary>
    public static WorldData? ReadWorld(byte[] bytes)
    {
        var root = Decode(bytes);
        if (RootClassName(root) != SaveNames.WorldData) return null;
        return new SaveReader().World((ClassRecord)root);
    }

    internal PlayerData Player(ClassRecord r) => new(
        DateTimeMember(r, "timestamp"),
        Double(r, "money"),
        Int64(r, "level"),
        List(r, "shopItems", ForgedItem, keepNulls: true),
        List(r, "upgrades", Upgrade, keepNulls: false)!,
        Int32(r, "curBlade"),
        Int32(r, "curHilt"),
        Int32(r, "curEtching"),
        Object(r, "curBoost", Boost));

    internal WorldData World(ClassRecord r) => new(
        Object(r, "storyMission", StoryMission),
        List(r, "storyCharacters", StoryCharacter, keepNulls: false)!,
        StringList(r, "ledgerEntries"));

    ForgedItem ForgedItem(ClassRecord r)
    {
        Expect(r, SaveNames.ForgedItem);
        return new ForgedItem(
            String(r, "name"),
            List(r, "materials", ForgeMaterial, keepNulls: false)!,
            r.HasMember("slotIndex") ? r.GetInt32("slotIndex") : -1,
            Int32(r, "blade"),
            Int32(r, "hilt"),
            Int32(r, "etching"));
    }

    // Named values: every key optional, unknown keys ignored; alpha is not stored and reads as 0.
    ForgeMaterial ForgeMaterial(ClassRecord r)
    {
        Expect(r, SaveNames.ForgeMaterial);
        var color = new Vector4(Single(r, "color_r"), Single(r, "color_g"), Single(r, "color_b"), 0f);
        return new ForgeMaterial(String(r, "name"), color, Int32(r, "rarity"), Double(r, "value"),
            Int32(r, "weight"), Int32(r, "unlockLevel"), Bool(r, "seen"));
    }

    Upgrade Upgrade(ClassRecord r)
    {
        Expect(r, SaveNames.Upgrade);
        return new Upgrade
        {
            name = String(r, "name"),
            level = Int64(r, "level"),
            unlocked = Int32List(r, "unlocked"),
            nextVideoLevel = Int64(r, "nextVideoLevel"),
        };
    }

    Boost Boost(ClassRecord r)
    {
        Expect(r, SaveNames.Boost);
        return new Boost(
            r.HasMember("upgradeName") ? r.GetString("upgradeName") : null,
            Single(r, "boostAmount"),
            Single(r, "timeLeft"),
            (Master.BoostType)Enum(r, "boostType"));
    }

    StoryMission StoryMission(ClassRecord r)
    {
        Expect(r, SaveNames.StoryMission);
        return new StoryMission
        {
            mainCharacter = Object(r, "mainCharacter", StoryCharacter),
            request = Object(r, "request", MissionRequest),
            quest = String(r, "quest"),
            dialogue = String(r, "dialogue"),
            deadly = Bool(r, "deadly"),
            active = Bool(r, "active"),
            timeActive = Single(r, "timeActive"),
            fulfilled = Bool(r, "fulfilled"),
            timeAway = Single(r, "timeAway"),
            charReturned = Bool(r, "charReturned"),
            swordScore = Single(r, "swordScore"),
            killedEnemy = Bool(r, "killedEnemy"),
            died = Bool(r, "died"),
            outcome = r.HasMember("outcome")
                ? (StoryUtilities.OutcomeResult)Enum(r, "outcome")
                : StoryUtilities.OutcomeResult.Survive,
        };
    }

    MissionRequest MissionRequest(ClassRecord r)
    {
        Expect(r, SaveNames.MissionRequest);
        return new MissionRequest(
            r.HasMember("requestType") ? (MissionRequest.Type)Enum(r, "requestType") : global::Hollowmere.Game.MissionRequest.Type.None,
            r.HasMember("requestTypeTwo") ? (MissionRequest.Type)Enum(r, "requestTypeTwo") : global::Hollowmere.Game.MissionRequest.Type.None,
            Int32(r, "targetRarity"),
            String(r, "materialName"),
            r.HasMember("timeToComplete") ? r.GetSingle("timeToComplete") : -1f,
            Int32(r, "bladeStyle"),
            Int32(r, "hiltStyle"));
    }

    StoryCharacter StoryCharacter(ClassRecord r)
    {
        Expect(r, SaveNames.StoryCharacter);
        return new StoryCharacter
        {
            name = String(r, "name"),
            male = Bool(r, "male"),
            characterType = (StoryUtilities.CharacterType)Enum(r, "characterType"),
            job = String(r, "job"),
            residence = (StoryUtilities.StoryLocation)Enum(r, "residence"),
            mood = Single(r, "mood"),
            relationships = Relationships(r, "relationships"),
            lookSeed = Int32(r, "lookSeed"),
        };
    }

    // ---- shared objects ----

    T? Object<T>(ClassRecord owner, string member, Func<ClassRecord, T> build) where T : class
    {
        if (!owner.HasMember(member)) return null;
        var record = owner.GetClassRecord(member);
        return record is null ? null : Shared(record, build);
    }

    T Shared<T>(ClassRecord record, Func<ClassRecord, T> build) where T : class
    {
        if (built.TryGetValue(record, out var existing))
            return existing as T ?? throw Mismatch(record, typeof(T).Name);
        if (!building.Add(record))
            throw new InvalidDataException($"A {typeof(T).Name} record contains itself.");
        var value = build(record);
        building.Remove(record);
        built.Add(record, value);
        return value;
    }

    // ---- lists: _items, _size (checked against the array), _version ignored ----

    /// <summary>An absent or null list reads as an empty one; null entries are kept only where they mean something.</summary>
    List<T?> List<T>(ClassRecord owner, string member, Func<ClassRecord, T> build, bool keepNulls) where T : class
    {
        var listRecord = owner.HasMember(member) ? owner.GetClassRecord(member) : null;
        if (listRecord is null) return new List<T?>();
        return Shared(listRecord, l =>
        {
            var (items, size) = Items<SerializationRecord>(l, member);
            var list = new List<T?>(size);
            for (int i = 0; i < size; i++)
            {
                var element = items[i];
                if (element is null)
                {
                    if (keepNulls) list.Add(null);
                }
                else if (element is ClassRecord c)
                {
                    list.Add(Shared(c, build));
                }
                else
                {
                    throw new InvalidDataException($"Entry {i} of {member} is a {element.RecordType} record, not an object.");
                }
            }
            return list;
        });
    }

    List<string> StringList(ClassRecord owner, string member)
    {
        var listRecord = owner.HasMember(member) ? owner.GetClassRecord(member) : null;
        if (listRecord is null) return new List<string>();
        return Shared(listRecord, l =>
        {
            var (items, size) = Items<string>(l, member);
            var list = new List<string>(size);
            for (int i = 0; i < size; i++)
                if (items[i] is { } s) list.Add(s);
            return list;
        });
    }

    List<int> Int32List(ClassRecord owner, string member)
    {
        var listRecord = owner.HasMember(member) ? owner.GetClassRecord(member) : null;
        if (listRecord is null) return new List<int>();
        return Shared(listRecord, l =>
        {
            var (items, size) = Items<int>(l, member);
            var list = new List<int>(size);
            for (int i = 0; i < size; i++) list.Add(items[i]);
            return list;
        });
    }

    static (T?[] items, int size) Items<T>(ClassRecord list, string member)
    {
        int size = list.HasMember("_size") ? list.GetInt32("_size") : 0;
        var array = list.HasMember("_items") ? list.GetArrayRecord("_items") : null;
        if (array is null)
        {
            if (size != 0) throw new InvalidDataException($"The list {member} has {size} entries but no array.");
            return (Array.Empty<T?>(), 0);
        }
        if (array is not SZArrayRecord<T> typed)
            throw new InvalidDataException($"The array of {member} holds the wrong kind of entries.");
        if (typed.Length > MaxArrayLength)
            throw new InvalidDataException($"The array of {member} claims {typed.Length} entries.");
        if (size < 0 || size > typed.Length)
            throw new InvalidDataException($"The list {member} claims {size} entries but its array holds {typed.Length}.");
        return (typed.GetArray(allowNulls: true), size);
    }

    Dictionary<string, float> Relationships(ClassRecord owner, string member)
    {
        var record = owner.HasMember(member) ? owner.GetClassRecord(member) : null;
        if (record is null) return new Dictionary<string, float>();
        return Shared(record, d =>
        {
            var result = new Dictionary<string, float>();
            var pairs = d.HasMember("KeyValuePairs") ? d.GetArrayRecord("KeyValuePairs") : null;
            if (pairs is null) return result;
            if (pairs is not SZArrayRecord<SerializationRecord> typed)
                throw new InvalidDataException($"The pairs of {member} are not an array of records.");
            if (typed.Length > MaxArrayLength)
                throw new InvalidDataException($"The pairs of {member} claim {typed.Length} entries.");
            foreach (var entry in typed.GetArray(allowNulls: true))
            {
                if (entry is not ClassRecord pair)
                    throw new InvalidDataException($"An entry of {member} is not a key/value pair.");
                string key = pair.GetString("key") ?? throw new InvalidDataException($"An entry of {member} has no key.");
                result[key] = pair.GetSingle("value");
            }
            return result;
        });
    }

    // ---- members ----

    static void Expect(ClassRecord r, string className)
    {
        if (r.TypeName.FullName != className) throw Mismatch(r, className);
    }

    static InvalidDataException Mismatch(SerializationRecord r, string expected) =>
        new($"Found a {(r is ClassRecord c ? c.TypeName.FullName : r.RecordType.ToString())} record where a {expected} was expected.");

    static int Enum(ClassRecord r, string member)
    {
        if (!r.HasMember(member)) return 0;
        return r.GetRawValue(member) switch
        {
            null => 0,
            int value => value,
            ClassRecord e => e.GetInt32("value__"),
            var other => throw new InvalidDataException($"The member {member} is a {other.GetType().Name}, not an enumeration value."),
        };
    }

    static string String(ClassRecord r, string member) => r.HasMember(member) ? r.GetString(member) ?? "" : "";
    static int Int32(ClassRecord r, string member) => r.HasMember(member) ? r.GetInt32(member) : 0;
    static long Int64(ClassRecord r, string member) => r.HasMember(member) ? r.GetInt64(member) : 0;
    static float Single(ClassRecord r, string member) => r.HasMember(member) ? r.GetSingle(member) : 0f;
    static double Double(ClassRecord r, string member) => r.HasMember(member) ? r.GetDouble(member) : 0d;
    static bool Bool(ClassRecord r, string member) => r.HasMember(member) && r.GetBoolean(member);
    static DateTime DateTimeMember(ClassRecord r, string member) => r.HasMember(member) ? r.GetDateTime(member) : default;
}
