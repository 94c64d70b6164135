/*
 * Gathers the numeric codes and class names that save records are built from. ClassShape combines
 * them into encoded layouts: the type and primitive codes describe members, LibraryId ties our
 * classes to their library, and SaveNames supplies the text. All of them end up in files on disk,
 * so changing a value changes what is written and no longer matches files saved before.
 */
namespace Hollowmere.Game.Save;

/// <summary>Record and type codes of MS-NRBF that our files use.</summary>
internal static class NrbfFormat
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    /// <summary>
    /// Stands for a run of nulls with its count in one byte, so at most 255; ObjectNullMultiple has
    /// a four-byte count for longer runs.
    /// </summary>
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleString = 17;

    // Member binary types.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    // Primitive types.
    public const byte PrimBoolean = 1;
    public const byte PrimDouble = 6;
    /// <summary>
    /// A primitive code also fixes the width of the value, 4 bytes here and 8 for PrimInt64. A
    /// shape and the code writing its values must change together, or everything after that value
    /// is read out of step.
    /// </summary>
    public const byte PrimInt32 = 8;
    public const byte PrimInt64 = 9;
    public const byte PrimSingle = 11;
    public const byte PrimDateTime = 13;

    /// <summary>
    /// Array kind inside a BinaryArray record. It is a separate set of codes, so 0 does not clash
    /// with SerializedStreamHeader or TypePrimitive.
    /// </summary>
    public const byte ArraySingle = 0;

    // Object ids: the root is 1 and our one library takes 2 (libraries share the id space).
    public const int RootId = 1;
    /// <summary>
    /// ClassShape writes this id into each non-system shape and after each TypeClass member name,
    /// so the library record must be written with the same id.
    /// </summary>
    public const int LibraryId = 2;
}

/// <summary>
/// The class names written into save files. They are the names the files have always carried, not
/// our C# names; the mapping between the two lives here and in <see cref="SaveReader"/> only.
/// </summary>
internal static class SaveNames
{
    /// <summary>
    /// Also becomes part of the list names below through Ours, so an edit here changes those too.
    /// </summary>
    public const string Library = "Hollowmere.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string PlayerData = "SaveManager.PlayerData";
    public const string WorldData = "SaveManager.WorldData";
    public const string ForgedItem = "ForgeClasses.ForgedItem";
    public const string ForgeMaterial = "ForgeClasses.ForgeMaterial";
    public const string Upgrade = "ForgeClasses.Upgrade";
    public const string Boost = "ForgeClasses.Boost";
    public const string StoryMission = "StoryClasses.StoryMission";
    public const string MissionRequest = "StoryClasses.MissionRequest";
    public const string StoryCharacter = "StoryClasses.StoryCharacter";

    /// <summary>
    /// The plus sign is how .NET type names mark a nested type; a dot would name a different type.
    /// </summary>
    public const string BoostType = "Master+BoostType";
    public const string RequestType = "StoryClasses.MissionRequest+Type";
    public const string CharacterType = "StoryUtilities+CharacterType";
    public const string StoryLocation = "StoryUtilities+StoryLocation";
    public const string OutcomeResult = "StoryUtilities+OutcomeResult";

    const string StringType = "System.String, " + CoreLibrary;
    const string SingleType = "System.Single, " + CoreLibrary;
    const string Int32Type = "System.Int32, " + CoreLibrary;

    /// <summary>
    /// The inner brackets keep the commas of the assembly name apart from those between type
    /// arguments. ListOf(Ours(Upgrade)) puts ForgeClasses.Upgrade, a comma and Library between
    /// them.
    /// </summary>
    public static string ListOf(string qualifiedElement) => "System.Collections.Generic.List`1[[" + qualifiedElement + "]]";
    public static string Ours(string name) => name + ", " + Library;

    /// <summary>
    /// These are built by method calls and so cannot be const, but they use only constants, so
    /// their order does not matter.
    /// </summary>
    public static readonly string ListOfForgedItem = ListOf(Ours(ForgedItem));
    public static readonly string ListOfForgeMaterial = ListOf(Ours(ForgeMaterial));
    public static readonly string ListOfUpgrade = ListOf(Ours(Upgrade));
    public static readonly string ListOfStoryCharacter = ListOf(Ours(StoryCharacter));
    public static readonly string ListOfString = ListOf(StringType);
    public static readonly string ListOfInt32 = ListOf(Int32Type);

    public const string StringFloatDictionary =
        "System.Collections.Generic.Dictionary`2[[" + StringType + "],[" + SingleType + "]]";
    public const string StringComparer =
        "System.Collections.Generic.GenericEqualityComparer`1[[" + StringType + "]]";
    /// <summary>
    /// Names a single pair; the Dictionary shape adds [] to it for its array of pairs.
    /// </summary>
    public const string StringFloatPair =
        "System.Collections.Generic.KeyValuePair`2[[" + StringType + "],[" + SingleType + "]]";
}
