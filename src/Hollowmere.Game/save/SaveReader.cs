using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;

namespace Hollowmere.Game.Save;

/// <summary>
/// Rebuilds the game's records from a decoded MS-NRBF graph. The file never chooses what is built:
/// each member is read as the record it must be, by name, and a record met twice becomes one object.
/// Each record's members are walked once and checked as they are read against <see cref="SaveRanges"/>:
/// a file that is not sound MS-NRBF of the game's records (a list of the wrong class, a record that
/// contains itself), or whose core is unusable (no time stamp or one outside 2000..now, a level outside
/// 1..<see cref="SaveRanges.MaxPlayerLevel"/>, non-finite or negative money), fails the load as a damaged
/// file does. Every other value out of its range is repaired and the repair noted in <see cref="SaveRepairs"/>.
/// Missing members keep their defaults, except the player file's time stamp and level.
/// </summary>
internal sealed class SaveReader
{
    /// <summary>Far above any real save (a full rack and catalogue is about 14 KB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>Limit on one array's declared length, so a run of nulls cannot claim gigabytes.</summary>
    public const int MaxArrayLength = 1 << 20;

    const string GenericList = "System.Collections.Generic.List`1";
    const string GenericDictionary = "System.Collections.Generic.Dictionary`2";

    static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    // A record still being built maps to this marker: the game's records never contain themselves,
    // so meeting one again means the file loops, and we stop rather than recurse without end.
    static readonly object Building = new();

    // Keyed by record id, whose hash is the number itself: hashing the record objects by identity
    // cost more than the rest of the walk on a big rack. The record is kept beside the value because
    // unreferenced records may share a negative id; only the one stored is taken as seen before.
    readonly Dictionary<SerializationRecordId, (SerializationRecord Record, object Value)> built;
    readonly SaveLimits? limits;
    readonly SaveRepairs repairs;
    readonly Func<ClassRecord, ForgedItem> forgedItem;
    readonly Func<ClassRecord, ForgeMaterial> forgeMaterial;
    readonly Func<ClassRecord, Upgrade> upgrade;
    readonly Func<ClassRecord, Boost> boost;
    readonly Func<ClassRecord, StoryMission> storyMission;
    readonly Func<ClassRecord, MissionRequest> missionRequest;
    readonly Func<ClassRecord, StoryCharacter> storyCharacter;
    // Most lists of a file share one class description; it is checked once.
    TypeName? lastListType;
    string? lastListElement;

    SaveReader(SaveLimits? limits, SaveRepairs? repairs, int fileBytes)
    {
        this.limits = limits;
        this.repairs = repairs ?? new SaveRepairs();
        // About one shared record (a sword, its list of materials) per 64 bytes of a big rack.
        built = new Dictionary<SerializationRecordId, (SerializationRecord, object)>(Math.Min(fileBytes / 64, 1 << 16));
        forgedItem = ForgedItem;
        forgeMaterial = ForgeMaterial;
        boost = Boost;
        missionRequest = MissionRequest;
        upgrade = Upgrade;
        storyMission = StoryMission;
        storyCharacter = StoryCharacter;
    }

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
    public static PlayerData? ReadPlayer(byte[] bytes, SaveLimits? limits = null, SaveRepairs? repairs = null)
    {
        var root = Decode(bytes);
        if (RootClassName(root) != SaveNames.PlayerData) return null;
        return new SaveReader(limits, repairs, bytes.Length).Player((ClassRecord)root);
    }

    /// <summary>The world record, or null when the root is some other class.</summary>
    public static WorldData? ReadWorld(byte[] bytes, SaveLimits? limits = null, SaveRepairs? repairs = null)
    {
        var root = Decode(bytes);
        if (RootClassName(root) != SaveNames.WorldData) return null;
        return new SaveReader(limits, repairs, bytes.Length).World((ClassRecord)root);
    }

    internal PlayerData Player(ClassRecord r)
    {
        DateTime? stamp = null;
        double money = 0;
        long? level = null;
        List<ForgedItem?>? shop = null;
        List<Upgrade>? upgrades = null;
        int blade = 0, hilt = 0, etching = 0;
        Boost? boost = null;
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "timestamp": stamp = r.GetDateTime(m); break;
                case "money": money = r.GetDouble(m); break;
                case "level": level = r.GetInt64(m); break;
                case "shopItems": shop = List(r, m, SaveNames.ForgedItem, forgedItem, keepNulls: true); break;
                case "upgrades": upgrades = List(r, m, SaveNames.Upgrade, upgrade, keepNulls: false)!; break;
                case "curBlade": blade = r.GetInt32(m); break;
                case "curHilt": hilt = r.GetInt32(m); break;
                case "curEtching": etching = r.GetInt32(m); break;
                case "curBoost": boost = Usable(Object(r, m, this.boost)); break;
            }
        }
        if (stamp is not { } time) throw Damaged("no time stamp");
        time = AsUtc(time);
        if (time < SaveLimits.EarliestStamp || (limits != null && time > limits.LatestStamp))
            throw Damaged($"the time stamp {time:O}, outside the years the game can have saved in");
        if (!double.IsFinite(money) || money < 0) throw Damaged($"an impossible amount of money ({money})");
        if (level is not { } lv || lv < 1 || lv > SaveRanges.MaxPlayerLevel)
            throw Damaged(level is null ? "no level" : $"the level {level}, outside 1..{SaveRanges.MaxPlayerLevel}");
        if (money > SaveRanges.MaxMoney)
        {
            money = SaveRanges.MaxMoney;
            repairs.Note($"money above {SaveRanges.MaxMoney:E2} brought down to it");
        }
        blade = Style(blade, SaveLimits.BladeStyles, "the chosen blade");
        hilt = Style(hilt, SaveLimits.HiltStyles, "the chosen hilt");
        etching = Style(etching, SaveLimits.EtchPatterns, "the chosen etching");
        return new PlayerData(time, money, lv, shop ?? new List<ForgedItem?>(), upgrades ?? new List<Upgrade>(),
            blade, hilt, etching, boost);
    }

    internal WorldData World(ClassRecord r)
    {
        StoryMission? mission = null;
        List<StoryCharacter>? characters = null;
        List<string>? ledger = null;
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "storyMission": mission = Object(r, m, storyMission); break;
                case "storyCharacters": characters = List(r, m, SaveNames.StoryCharacter, storyCharacter, keepNulls: false)!; break;
                case "ledgerEntries": ledger = StringList(r, m); break;
            }
        }
        return new WorldData(mission, characters ?? new List<StoryCharacter>(), ledger ?? new List<string>());
    }

    ForgedItem ForgedItem(ClassRecord r)
    {
        Expect(r, SaveNames.ForgedItem);
        string name = "";
        List<ForgeMaterial>? materials = null;
        int slot = -1, blade = 0, hilt = 0, etching = 0;
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "name": name = r.GetString(m) ?? ""; break;
                case "materials": materials = List(r, m, SaveNames.ForgeMaterial, forgeMaterial, keepNulls: false)!; break;
                case "slotIndex": slot = r.GetInt32(m); break;
                case "blade": blade = r.GetInt32(m); break;
                case "hilt": hilt = r.GetInt32(m); break;
                case "etching": etching = r.GetInt32(m); break;
            }
        }
        return new ForgedItem(Name(name, "a sword's name"), materials ?? new List<ForgeMaterial>(), slot,
            Style(blade, SaveLimits.BladeStyles, "a sword's blade"), Style(hilt, SaveLimits.HiltStyles, "a sword's hilt"),
            Style(etching, SaveLimits.EtchPatterns, "a sword's etching"));
    }

    // Named values: every key optional, unknown keys ignored; alpha is not stored and reads as 0.
    ForgeMaterial ForgeMaterial(ClassRecord r)
    {
        Expect(r, SaveNames.ForgeMaterial);
        string name = "";
        float red = 0, green = 0, blue = 0;
        int rarity = 0, weight = 0, unlockLevel = 0;
        double value = 0;
        bool seen = false;
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "name": name = r.GetString(m) ?? ""; break;
                case "color_r": red = Unit(r.GetSingle(m), 0f, "a material's colour"); break;
                case "color_g": green = Unit(r.GetSingle(m), 0f, "a material's colour"); break;
                case "color_b": blue = Unit(r.GetSingle(m), 0f, "a material's colour"); break;
                case "rarity": rarity = r.GetInt32(m); break;
                case "value": value = r.GetDouble(m); break;
                case "weight": weight = r.GetInt32(m); break;
                case "unlockLevel": unlockLevel = r.GetInt32(m); break;
                case "seen": seen = r.GetBoolean(m); break;
            }
        }
        name = Name(name, "a material's name");
        if (!(value >= 0 && value <= SaveRanges.MaxMaterialValue))
        {
            value = limits?.MaterialValue(name) ?? (value > SaveRanges.MaxMaterialValue ? SaveRanges.MaxMaterialValue : 0);
            repairs.Note($"a material's value outside 0..{SaveRanges.MaxMaterialValue:E0} replaced by its catalogue value (or the nearest end)");
        }
        rarity = Clamp(rarity, 0, Master.ItemRarityNames.Count - 1, "a material's rarity");
        weight = Clamp(weight, 0, SaveRanges.MaxMaterialWeight, "a material's drop weight");
        unlockLevel = (int)Clamp(unlockLevel, 0, SaveRanges.MaxPlayerLevel, "a material's unlock level");
        return new ForgeMaterial(name, new Vector4(red, green, blue, 0f), rarity, value, weight, unlockLevel, seen);
    }

    Upgrade Upgrade(ClassRecord r)
    {
        Expect(r, SaveNames.Upgrade);
        var upgrade = new Upgrade { name = "", unlocked = new List<int>() };
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "name": upgrade.name = r.GetString(m) ?? ""; break;
                case "level": upgrade.level = r.GetInt64(m); break;
                case "unlocked": upgrade.unlocked = Int32List(r, m); break;
                case "nextVideoLevel": upgrade.nextVideoLevel = r.GetInt64(m); break;
            }
        }
        // Outside the catalogue (a file looked at without the game, an upgrade it does not have) only the sign is known.
        long max = limits?.MaxLevel(upgrade.name) ?? long.MaxValue;
        upgrade.level = Clamp(upgrade.level, 0, max, $"the upgrade \"{Name(upgrade.name, null)}\"'s level");
        if (limits != null) upgrade.nextVideoLevel = Clamp(upgrade.nextVideoLevel, -1, SaveRanges.MaxPlayerLevel, "an upgrade's next video level");
        if (limits?.Variants(upgrade.name) is int variants && upgrade.unlocked.Any(u => u < 0 || u >= variants))
        {
            upgrade.unlocked = upgrade.unlocked.Where(u => u >= 0 && u < variants).ToList();
            repairs.Note($"owned variants of \"{upgrade.name}\" the catalogue does not have dropped");
        }
        return upgrade;
    }

    Boost Boost(ClassRecord r)
    {
        Expect(r, SaveNames.Boost);
        var boost = new Boost();
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "upgradeName": boost.upgradeName = r.GetString(m); break;
                case "boostAmount": boost.boostAmount = r.GetSingle(m); break;
                case "timeLeft": boost.timeLeft = r.GetSingle(m); break;
                case "boostType": boost.boostType = EnumOr(r, m, (Master.BoostType)(-1)); break;
            }
        }
        if (boost.timeLeft > Master.boostVideoDuration)
        {
            boost.timeLeft = Master.boostVideoDuration;
            repairs.Note($"a boost's time left cut to the {Master.boostVideoDuration} s a boost lasts");
        }
        return boost;
    }

    /// <summary>A boost that cannot run (no time left or a nonsense one, an unknown kind, an amount that is no doubling) is dropped.</summary>
    Boost? Usable(Boost? boost)
    {
        if (boost == null) return null;
        // NaN fails every comparison, so it is dropped here too.
        if (boost.timeLeft >= 0 && System.Enum.IsDefined(boost.boostType) && boost.boostAmount >= 1f && boost.boostAmount <= MaxBoostAmount)
            return boost;
        repairs.Note("a boost that could not run dropped");
        return null;
    }

    // The game's boosts double; a little room above for a tuned catalogue.
    const float MaxBoostAmount = 10f;

    StoryMission StoryMission(ClassRecord r)
    {
        Expect(r, SaveNames.StoryMission);
        var mission = new StoryMission();
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "mainCharacter": mission.mainCharacter = Object(r, m, storyCharacter); break;
                case "request": mission.request = Object(r, m, missionRequest); break;
                case "quest": mission.quest = r.GetString(m) ?? ""; break;
                case "dialogue": mission.dialogue = r.GetString(m) ?? ""; break;
                case "deadly": mission.deadly = r.GetBoolean(m); break;
                case "active": mission.active = r.GetBoolean(m); break;
                case "timeActive": mission.timeActive = Between(r.GetSingle(m), 0f, MaxSeconds, 0f, "a visit's time since acceptance"); break;
                case "fulfilled": mission.fulfilled = r.GetBoolean(m); break;
                case "timeAway": mission.timeAway = Between(r.GetSingle(m), 0f, StoryCore.TimeToCompleteMission, 0f, "a customer's time away"); break;
                case "charReturned": mission.charReturned = r.GetBoolean(m); break;
                case "swordScore": mission.swordScore = Unit(r.GetSingle(m), 0f, "a sale's score"); break;
                case "killedEnemy": mission.killedEnemy = r.GetBoolean(m); break;
                case "died": mission.died = r.GetBoolean(m); break;
                case "outcome": mission.outcome = EnumOr(r, m, StoryUtilities.OutcomeResult.Survive); break;
            }
        }
        return mission;
    }

    MissionRequest MissionRequest(ClassRecord r)
    {
        Expect(r, SaveNames.MissionRequest);
        var request = new MissionRequest();
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "requestType": request.requestType = EnumOr(r, m, Story.MissionRequest.Type.None); break;
                case "requestTypeTwo": request.requestTypeTwo = EnumOr(r, m, Story.MissionRequest.Type.None); break;
                case "targetRarity": request.targetRarity = Clamp(r.GetInt32(m), 0, Master.ItemRarityNames.Count - 1, "a request's rarity"); break;
                case "materialName": request.materialName = Name(r.GetString(m) ?? "", "a request's material"); break;
                case "timeToComplete":
                    request.timeToComplete = Between(r.GetSingle(m), SaveRanges.MinRequestMinutes, SaveRanges.MaxRequestMinutes,
                        SaveRanges.MaxRequestMinutes, "a request's time limit");
                    break;
                case "bladeStyle": request.bladeStyle = Style(r.GetInt32(m), SaveLimits.BladeStyles, "a request's blade"); break;
                case "hiltStyle": request.hiltStyle = Style(r.GetInt32(m), SaveLimits.HiltStyles, "a request's hilt"); break;
            }
        }
        return request;
    }

    StoryCharacter StoryCharacter(ClassRecord r)
    {
        Expect(r, SaveNames.StoryCharacter);
        var character = new StoryCharacter();
        foreach (string m in r.MemberNames)
        {
            switch (m)
            {
                case "name": character.name = Name(r.GetString(m) ?? "", "a character's name"); break;
                case "male": character.male = r.GetBoolean(m); break;
                case "characterType": character.characterType = EnumOr(r, m, StoryUtilities.CharacterType.Civilian); break;
                case "job": character.job = Name(r.GetString(m) ?? "", "a character's job"); break;
                case "residence": character.residence = EnumOr(r, m, StoryUtilities.StoryLocation.North); break;
                case "mood": character.mood = Unit(r.GetSingle(m), 0.5f, "a character's mood"); break;
                case "relationships": character.relationships = Relationships(r, m); break;
                case "lookSeed": character.lookSeed = r.GetInt32(m); break;
            }
        }
        return character;
    }

    // ---- shared objects ----

    T? Object<T>(ClassRecord owner, string member, Func<ClassRecord, T> build) where T : class
    {
        var record = owner.GetClassRecord(member);
        return record is null ? null : Shared(record, build);
    }

    T Shared<T>(ClassRecord record, Func<ClassRecord, T> build) where T : class
    {
        if (Seen(record, out T? seen)) return seen;
        var value = build(record);
        Done(record, value);
        return value;
    }

    /// <summary>
    /// Whether the record was built before (its object comes out); otherwise it is marked as being
    /// built, and <see cref="Done"/> stores what it became.
    /// </summary>
    bool Seen<T>(SerializationRecord record, [NotNullWhen(true)] out T? value) where T : class
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(built, record.Id, out bool exists);
        if (!exists)
        {
            slot = (record, Building);
            value = null;
            return false;
        }
        if (!ReferenceEquals(slot.Record, record))
        {
            // Another record under the same (negative, never referenced) id: it is met only here.
            value = null;
            return false;
        }
        if (ReferenceEquals(slot.Value, Building))
            throw new InvalidDataException($"A {typeof(T).Name} record contains itself.");
        value = slot.Value as T ?? throw Mismatch(record, typeof(T).Name);
        return true;
    }

    void Done(SerializationRecord record, object value)
    {
        // The dictionary may have grown while building, so the slot is found again.
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(built, record.Id);
        if (ReferenceEquals(slot.Record, record)) slot.Value = value;
    }

    // ---- lists: _items, _size (checked against the array), _version ignored ----

    /// <summary>An absent or null list reads as an empty one; null entries are kept only where they mean something.</summary>
    List<T?> List<T>(ClassRecord owner, string member, string elementClass, Func<ClassRecord, T> build, bool keepNulls) where T : class
    {
        var listRecord = owner.GetClassRecord(member);
        if (listRecord is null) return new List<T?>();
        if (Seen(listRecord, out List<T?>? seen)) return seen;
        ExpectList(listRecord, elementClass, member);
        var (items, size) = Items<SerializationRecord>(listRecord, member);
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
        Done(listRecord, list);
        return list;
    }

    List<string> StringList(ClassRecord owner, string member)
    {
        var listRecord = owner.GetClassRecord(member);
        if (listRecord is null) return new List<string>();
        return Shared(listRecord, l =>
        {
            ExpectList(l, "System.String", member);
            var (items, size) = Items<string>(l, member);
            var list = new List<string>(size);
            for (int i = 0; i < size; i++)
                if (items[i] is { } s) list.Add(s);
            return list;
        });
    }

    List<int> Int32List(ClassRecord owner, string member)
    {
        var listRecord = owner.GetClassRecord(member);
        if (listRecord is null) return new List<int>();
        return Shared(listRecord, l =>
        {
            ExpectList(l, "System.Int32", member);
            var (items, size) = Items<int>(l, member);
            var list = new List<int>(size);
            for (int i = 0; i < size; i++) list.Add(items[i]);
            return list;
        });
    }

    void ExpectList(ClassRecord list, string elementClass, string member)
    {
        var type = list.TypeName;
        if (ReferenceEquals(type, lastListType) && ReferenceEquals(elementClass, lastListElement)) return;
        if (!IsGeneric(type, GenericList, elementClass))
            throw new InvalidDataException($"Found a {type.FullName} record where the list {member} was expected.");
        lastListType = type;
        lastListElement = elementClass;
    }

    /// <summary>Compares names without their libraries: only the game that wrote a file has to read it.</summary>
    static bool IsGeneric(TypeName type, string definition, params string[] arguments)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != definition) return false;
        var actual = type.GetGenericArguments();
        if (actual.Length != arguments.Length) return false;
        for (int i = 0; i < arguments.Length; i++)
            if (actual[i].FullName != arguments[i]) return false;
        return true;
    }

    static (T?[] items, int size) Items<T>(ClassRecord list, string member)
    {
        int size = 0;
        ArrayRecord? array = null;
        foreach (string m in list.MemberNames)
        {
            if (m == "_size") size = list.GetInt32(m);
            else if (m == "_items") array = list.GetArrayRecord(m);
        }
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
        var record = owner.GetClassRecord(member);
        if (record is null) return new Dictionary<string, float>();
        return Shared(record, d =>
        {
            if (!IsGeneric(d.TypeName, GenericDictionary, "System.String", "System.Single"))
                throw new InvalidDataException($"Found a {d.TypeName.FullName} record where the dictionary {member} was expected.");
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
                result[key] = Unit(pair.GetSingle("value"), 0.5f, "a character's feeling for another");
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

    static InvalidDataException Damaged(string what) => new($"The file holds {what}.");

    // A day of play: a visit lapses long before, but a file must not hold a time that no longer counts up.
    const float MaxSeconds = 86_400f;

    float Unit(float value, float ifNaN, string what) => Between(value, 0f, 1f, ifNaN, what);

    float Between(float value, float min, float max, float ifNaN, string what)
    {
        if (value >= min && value <= max) return value;
        repairs.Note($"{what} brought into {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return float.IsNaN(value) ? ifNaN : Math.Clamp(value, min, max);
    }

    int Clamp(int value, int min, int max, string what) => (int)Clamp((long)value, min, max, what);

    long Clamp(long value, long min, long max, string what)
    {
        if (value >= min && value <= max) return value;
        repairs.Note($"{what} brought into {min}..{max}");
        return Math.Clamp(value, min, max);
    }

    /// <summary>A style or pattern index the catalogue does not have becomes the default, 0.</summary>
    int Style(int index, string upgrade, string what)
    {
        int? count = limits?.Variants(upgrade);
        if (index >= 0 && (count is not int n || index < n)) return index;
        repairs.Note($"{what} set to the default, an index outside the {upgrade.ToLowerInvariant()}");
        return 0;
    }

    /// <summary>Names are cut to <see cref="SaveRanges.MaxNameLength"/> text elements (never inside a character).</summary>
    string Name(string name, string? what)
    {
        if (name.Length <= SaveRanges.MaxNameLength) return name;
        var info = new System.Globalization.StringInfo(name);
        if (info.LengthInTextElements <= SaveRanges.MaxNameLength) return name;
        if (what != null) repairs.Note($"{what} cut to {SaveRanges.MaxNameLength} characters");
        return info.SubstringByTextElements(0, SaveRanges.MaxNameLength);
    }

    /// <summary>An enumeration value that names nothing becomes <paramref name="fallback"/>, noted as a repair (except a deliberate marker outside the type).</summary>
    T EnumOr<T>(ClassRecord r, string member, T fallback) where T : struct, Enum
    {
        int value = RawEnum(r, member);
        var result = Unsafe.As<int, T>(ref value);
        if (System.Enum.IsDefined(result)) return result;
        if (System.Enum.IsDefined(fallback)) repairs.Note($"an unknown value in {member} set to {fallback}");
        return fallback;
    }

    static int RawEnum(ClassRecord r, string member) =>
        r.GetRawValue(member) switch
        {
            null => 0,
            int v => v,
            ClassRecord e => e.GetInt32("value__"),
            var other => throw new InvalidDataException($"The member {member} is a {other.GetType().Name}, not an enumeration value."),
        };

    // Saved times are UTC; one read back without a kind is taken as UTC, not shifted as local time.
    static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
}
