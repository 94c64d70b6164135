/*
 * Holds the fixed table of class layouts for save records, each encoded to bytes once when the
 * type is initialised. The static fields at the bottom build the table through small factories: P,
 * S, Sys and C describe members, while Ours, System, Enum and ListOf pass them to the private
 * constructor. That constructor numbers the shape and encodes its names, types and library id.
 * Shapes refer to each other by class name only, so the order of the fields affects their Index
 * but not their bytes.
 */
using Hollowmere.Engine;
using static Hollowmere.Game.Save.NrbfFormat;

namespace Hollowmere.Game.Save;

/// <summary>
/// The layout of one kind of class record: name, member names and member types, encoded once.
/// The first record of a shape in a file carries this; later ones point back to it (ClassWithId).
/// </summary>
internal sealed class ClassShape
{
    [ProcessWide("shapes are numbered once a process: the table of shapes is fixed")]
    static int count;

    /// <summary>
    /// Position in the table, from 0. It tells shapes apart where Name cannot, as EmptyDictionary
    /// and Dictionary share a name.
    /// </summary>
    public readonly int Index;
    public readonly string Name;
    public readonly bool IsSystem;
    /// <summary>Everything after the object id of a ClassWithMembersAndTypes record.</summary>
    public readonly byte[] Encoded;

    /// <summary>
    /// Static initialisers run before this can be read from outside, so callers get the full 24, a
    /// fitting size for an array indexed by Index.
    /// </summary>
    public static int Count => count;

    ClassShape(string name, bool isSystem, Member[] members)
    {
        // Initialisers run in textual order: PlayerData gets 0, WorldData 1 and StringFloatPair
        // 23. A field added in the middle shifts the later numbers, but Index is not written into
        // Encoded.
        Index = count++;
        Name = name;
        IsSystem = isSystem;
        var output = new NrbfOutput(256);
        output.String(name);
        output.Int32(members.Length);
        // The format wants three separate runs, all names, then all type codes, then the extra
        // type details, so these loops cannot be merged into one.
        foreach (var m in members) output.String(m.Name);
        foreach (var m in members) output.Byte(m.BinaryType);
        foreach (var m in members)
        {
            // Only these four kinds carry extra detail. TypeString and TypeStringArray say
            // everything in their code and add no bytes, and a byte written for them would shift
            // all that follows.
            switch (m.BinaryType)
            {
                case TypePrimitive:
                case TypePrimitiveArray:
                    output.Byte(m.Primitive);
                    break;
                case TypeSystemClass:
                    output.String(m.TypeName!);
                    break;
                case TypeClass:
                    output.String(m.TypeName!);
                    output.Int32(LibraryId);
                    break;
            }
        }
        // BoostType, for example, encodes as its name, 1 member, value__, type code 0, primitive
        // code 8 and library id 2. A system shape stops before the library id, which is why
        // RecordType must agree with IsSystem.
        if (!isSystem) output.Int32(LibraryId);
        Encoded = output.ToArray();
    }

    public byte RecordType => IsSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes;

    /// <summary>
    /// Primitive counts only for the two primitive kinds and is 0 otherwise. TypeName must be set
    /// for the two class kinds and is null otherwise.
    /// </summary>
    public readonly record struct Member(string Name, byte BinaryType, byte Primitive, string? TypeName);

    static Member P(string name, byte primitive) => new(name, TypePrimitive, primitive, null);
    static Member S(string name) => new(name, TypeString, 0, null);
    static Member Sys(string name, string type) => new(name, TypeSystemClass, 0, type);
    static Member C(string name, string type) => new(name, TypeClass, 0, type);

    static ClassShape Ours(string name, params Member[] members) => new(name, false, members);
    static ClassShape System(string name, params Member[] members) => new(name, true, members);
    /// <summary>
    /// The format stores an enum as a class record with a single Int32 member named value__, so
    /// members of an enum type are declared with C, like classes.
    /// </summary>
    static ClassShape Enum(string name) => Ours(name, P("value__", PrimInt32));

    /// <summary>
    /// The item array comes in as a ready member because its type code depends on the element: a
    /// class array, a string array or a primitive array.
    /// </summary>
    static ClassShape ListOf(string listName, Member items) =>
        System(listName, items, P("_size", PrimInt32), P("_version", PrimInt32));

    /// <summary>
    /// Values in a record follow in member order without their names, so whatever fills a shape
    /// must write them in just this order and with these widths.
    /// </summary>
    public static readonly ClassShape PlayerData = Ours(SaveNames.PlayerData,
        P("timestamp", PrimDateTime), P("money", PrimDouble), P("level", PrimInt64),
        Sys("shopItems", SaveNames.ListOfForgedItem), Sys("upgrades", SaveNames.ListOfUpgrade),
        P("curBlade", PrimInt32), P("curHilt", PrimInt32), P("curEtching", PrimInt32), C("curBoost", SaveNames.Boost));

    public static readonly ClassShape WorldData = Ours(SaveNames.WorldData,
        C("storyMission", SaveNames.StoryMission), Sys("storyCharacters", SaveNames.ListOfStoryCharacter),
        Sys("ledgerEntries", SaveNames.ListOfString));

    public static readonly ClassShape ForgedItem = Ours(SaveNames.ForgedItem,
        S("name"), Sys("materials", SaveNames.ListOfForgeMaterial),
        P("slotIndex", PrimInt32), P("blade", PrimInt32), P("hilt", PrimInt32), P("etching", PrimInt32));

    public static readonly ClassShape ForgeMaterial = Ours(SaveNames.ForgeMaterial,
        S("name"), P("color_r", PrimSingle), P("color_g", PrimSingle), P("color_b", PrimSingle), P("rarity", PrimInt32),
        P("value", PrimDouble), P("weight", PrimInt32), P("unlockLevel", PrimInt32), P("seen", PrimBoolean));

    public static readonly ClassShape Upgrade = Ours(SaveNames.Upgrade,
        S("name"), P("level", PrimInt64), Sys("unlocked", SaveNames.ListOfInt32), P("nextVideoLevel", PrimInt64));

    public static readonly ClassShape Boost = Ours(SaveNames.Boost,
        S("upgradeName"), P("boostAmount", PrimSingle), P("timeLeft", PrimSingle), C("boostType", SaveNames.BoostType));

    public static readonly ClassShape StoryMission = Ours(SaveNames.StoryMission,
        C("mainCharacter", SaveNames.StoryCharacter), C("request", SaveNames.MissionRequest),
        S("quest"), S("dialogue"), P("deadly", PrimBoolean), P("active", PrimBoolean), P("timeActive", PrimSingle),
        P("fulfilled", PrimBoolean), P("timeAway", PrimSingle), P("charReturned", PrimBoolean), P("swordScore", PrimSingle),
        P("killedEnemy", PrimBoolean), P("died", PrimBoolean), C("outcome", SaveNames.OutcomeResult));

    public static readonly ClassShape MissionRequest = Ours(SaveNames.MissionRequest,
        C("requestType", SaveNames.RequestType), C("requestTypeTwo", SaveNames.RequestType),
        P("targetRarity", PrimInt32), S("materialName"), P("timeToComplete", PrimSingle),
        P("bladeStyle", PrimInt32), P("hiltStyle", PrimInt32));

    /// <summary>
    /// The relationships member names the dictionary type only, so the same declaration serves
    /// EmptyDictionary and Dictionary.
    /// </summary>
    public static readonly ClassShape StoryCharacter = Ours(SaveNames.StoryCharacter,
        S("name"), P("male", PrimBoolean), C("characterType", SaveNames.CharacterType), S("job"),
        C("residence", SaveNames.StoryLocation), P("mood", PrimSingle),
        Sys("relationships", SaveNames.StringFloatDictionary), P("lookSeed", PrimInt32));

    public static readonly ClassShape BoostType = Enum(SaveNames.BoostType);
    public static readonly ClassShape RequestType = Enum(SaveNames.RequestType);
    public static readonly ClassShape CharacterType = Enum(SaveNames.CharacterType);
    public static readonly ClassShape StoryLocation = Enum(SaveNames.StoryLocation);
    public static readonly ClassShape OutcomeResult = Enum(SaveNames.OutcomeResult);

    /// <summary>
    /// An array of our own classes has no type code of its own: it is a class member whose type
    /// name is the element's name with [] added.
    /// </summary>
    public static readonly ClassShape ListOfForgedItem =
        ListOf(SaveNames.ListOfForgedItem, C("_items", SaveNames.ForgedItem + "[]"));
    public static readonly ClassShape ListOfForgeMaterial =
        ListOf(SaveNames.ListOfForgeMaterial, C("_items", SaveNames.ForgeMaterial + "[]"));
    public static readonly ClassShape ListOfUpgrade =
        ListOf(SaveNames.ListOfUpgrade, C("_items", SaveNames.Upgrade + "[]"));
    public static readonly ClassShape ListOfStoryCharacter =
        ListOf(SaveNames.ListOfStoryCharacter, C("_items", SaveNames.StoryCharacter + "[]"));
    /// <summary>
    /// Strings have an array code of their own, so this member carries neither a type name nor a
    /// primitive code.
    /// </summary>
    public static readonly ClassShape ListOfString =
        ListOf(SaveNames.ListOfString, new Member("_items", TypeStringArray, 0, null));
    /// <summary>
    /// The array code says only that the elements are primitive; PrimInt32 is written after it to
    /// say which.
    /// </summary>
    public static readonly ClassShape ListOfInt32 =
        ListOf(SaveNames.ListOfInt32, new Member("_items", TypePrimitiveArray, PrimInt32, null));

    // An empty dictionary carries no pairs member, so it has a shape of its own.
    public static readonly ClassShape EmptyDictionary = System(SaveNames.StringFloatDictionary,
        P("Version", PrimInt32), Sys("Comparer", SaveNames.StringComparer), P("HashSize", PrimInt32));
    /// <summary>
    /// Repeats the three members of EmptyDictionary in the same order and adds the pairs, so a
    /// change to one belongs in both.
    /// </summary>
    public static readonly ClassShape Dictionary = System(SaveNames.StringFloatDictionary,
        P("Version", PrimInt32), Sys("Comparer", SaveNames.StringComparer), P("HashSize", PrimInt32),
        Sys("KeyValuePairs", SaveNames.StringFloatPair + "[]"));
    /// <summary>
    /// Has no members, so its encoding is just the name and a count of 0.
    /// </summary>
    public static readonly ClassShape StringComparer = System(SaveNames.StringComparer);
    public static readonly ClassShape StringFloatPair = System(SaveNames.StringFloatPair,
        S("key"), P("value", PrimSingle));
}
