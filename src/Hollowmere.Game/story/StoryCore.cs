using Hollowmere.Game.Core;
using Hollowmere.Engine;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Story;

/// <summary>The story world: the cast, the visit under way and the ledger (process-wide state).</summary>
public static partial class StoryCore
{
    public static bool Initialized;
    /// <summary>The story is switched off: the first tick sends the customer away, later ones do nothing.</summary>
    public static bool Off;
    public static string SaveFileName = "world.hmsd";
    public static int MaxCharacters = 15;
    public static float TimeSinceLastMission;
    public static float TimeBetweenMissions = 5.0f;
    public static float TimeToCompleteMission = 120.0f;
    public static int MaxLedgerEntries = 25;
    public static StoryMission? CurrentMission;
    /// <summary>A sale to a customer pays up to twice, and scrapping exactly, the sword's value times this.</summary>
    public const float ItemScrapMultiplier = 5.0f;
    public static Dictionary<string, StoryCharacter> CharacterNameDictionary = new();
    public static Dictionary<string, List<StoryCharacter>> CharacterJobDictionary = new();
    public static List<string> LedgerEntries = new();
    static bool shutOff;
    /// <summary>Characters generated in this process, each one's own seed.</summary>
    public static int CharactersMade;

    [ProcessWide("the save folder's reader and writer, given once as the assembly loads")]
    static IWorldFiles? files;
    [ProcessWide("the interface's door, given once as the assembly loads")]
    static IStoryInterface? screens;

    /// <summary>Where the world file is kept.</summary>
    public static IWorldFiles Files
    {
        get => files ?? throw new InvalidOperationException("The story was given no place to keep its world file.");
        set => files = value;
    }

    /// <summary>The interface, as the story shows its visits on it; none until the game is put together.</summary>
    public static IStoryInterface? Screens { get => screens; set => screens = value; }

    public static void ResetStatics()
    {
        Initialized = Off = shutOff = false;
        CharactersMade = 0;
        SaveFileName = "world.hmsd";
        MaxCharacters = 15;
        TimeSinceLastMission = 0;
        TimeBetweenMissions = 5.0f;
        TimeToCompleteMission = 120.0f;
        MaxLedgerEntries = 25;
        CurrentMission = null;
        CharacterNameDictionary = new();
        CharacterJobDictionary = new();
        LedgerEntries = new();
        MissionTimerShown = false;
        MissionTimerText = TimeSkipText = "";
        TimeAdvanced = null;
        OrderEnded = null;
        toldBy = null;
        toldDialogue = toldOutro = "";
    }

    // ---- the cast --------------------------------------------------------------------------------

    public static int CharacterCount => CharacterNameDictionary.Count;

    public static bool AddCharacter(StoryCharacter character)
    {
        if (!CharacterNameDictionary.TryAdd(character.name, character)) return false;
        if (!CharacterJobDictionary.TryGetValue(character.job, out var sameJob))
            CharacterJobDictionary[character.job] = sameJob = new List<StoryCharacter>();
        sameJob.Add(character);
        return true;
    }

    public static void AddCharacters(List<StoryCharacter>? characters)
    {
        if (characters == null) return;
        foreach (var c in characters) AddCharacter(c);
    }

    public static void AddRandomCharacters(int count)
    {
        for (int i = 0; i < count; i++) AddCharacter(StoryUtilities.GenerateRandomCharacter());
    }

    /// <summary>A new cast of up to <paramref name="numChars"/> characters (duplicates of a name are dropped) and an empty ledger.</summary>
    public static void SetUpWorld(int numChars)
    {
        CharacterNameDictionary.Clear();
        CharacterJobDictionary.Clear();
        LedgerEntries = new List<string>();
        AddRandomCharacters(Math.Min(numChars, MaxCharacters));
    }

    public static bool NameAvailable(string name) => !CharacterNameDictionary.ContainsKey(name);

    public static StoryCharacter? GetRandomCharacter()
    {
        if (CharacterNameDictionary.Count == 0) return null;
        int i = GameRandom.Range(0, CharacterNameDictionary.Count);
        return CharacterNameDictionary.Values.ElementAt(i);
    }

    public static StoryCharacter? GetCharacter(string name) => CharacterNameDictionary.GetValueOrDefault(name);

    public static List<StoryCharacter> GetAllCharacters() => CharacterNameDictionary.Values.ToList();

    public static List<string> GetAllCharacterNames() => CharacterNameDictionary.Keys.ToList();

    public static List<StoryCharacter> GetAllCharactersWithJob(string job) =>
        CharacterJobDictionary.TryGetValue(job, out var list) ? new List<StoryCharacter>(list) : new List<StoryCharacter>();

    // ---- the world file --------------------------------------------------------------------------

    /// <summary>Loads the world file (or its backup), else generates a fresh world.</summary>
    public static void Initialize()
    {
        bool anyFile = Files.FileExists(SaveFileName) || Files.FileBackupExists(SaveFileName);
        if (!anyFile || !LoadWorld(false))
        {
            CurrentMission = null;
            SetUpWorld(MaxCharacters);
        }
        Initialized = true;
    }

    public static bool LoadWorld(bool fromBackup)
    {
        var data = Files.Load(SaveFileName, fromBackup);
        if (data == null)
            return !fromBackup && Files.FileBackupExists(SaveFileName) && LoadWorld(true);
        try
        {
            CharacterNameDictionary.Clear();
            CharacterJobDictionary.Clear();
            AddCharacters(data.storyCharacters);
            SetUpMission(Usable(data.storyMission));
            if (data.ledgerEntries == null) LedgerEntries = new List<string>();
            else if (data.ledgerEntries.Count > 0) LedgerEntries = data.ledgerEntries;
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Story did not load properly!\n" + e.StackTrace);
            return false;
        }
    }

    // A saved visit without its customer or its request cannot be played on; the next customer comes instead.
    static StoryMission? Usable(StoryMission? mission) =>
        mission?.mainCharacter == null || mission.request == null ? null : mission;

    /// <summary>
    /// Writes the world file: the world is copied now and written on a worker. A failed write is
    /// logged and the story goes on.
    /// </summary>
    public static void SaveWorld()
    {
        if (SaveBatch.DeferWorldSave(SaveWorld)) return;
        var data = new WorldData(CurrentMission, GetAllCharacters(), LedgerEntries);
        try
        {
            Files.SaveInBackground(SaveFileName, data,
                e => Log.Warning("Error saving world file. " + e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Error saving world file. " + e.Message);
        }
    }
}
