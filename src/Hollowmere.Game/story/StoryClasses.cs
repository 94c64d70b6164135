/*
 * Holds the story's plain state: cast members, what a customer asks for, and the visit that ties
 * the two together. StoryCore drives a visit by setting its fields: AcceptMission calls Activate,
 * AddTime moves the two clocks and flags the return, and SellSword marks it fulfilled and draws
 * the outcome. The classes check little themselves, so the order offered, active, fulfilled,
 * charReturned is kept by the caller. Relationships and the cast lookups go by a character's name,
 * which therefore has to stay unique and unchanged.
 */
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Story;

public static partial class StoryUtilities
{
    public enum CharacterType
    {
        Civilian = 0,
        Criminal = 1,
        Hero = 2,
    }

    public enum StoryLocation
    {
        North = 0,
        South = 1,
        East = 2,
        West = 3,
    }

    public enum OutcomeResult
    {
        Success = 0,
        Survive = 1,
        Fail = 2,
    }
}

/// <summary>A member of the story cast.</summary>
public partial class StoryCharacter
{
    public string name = "";
    public bool male;
    public StoryUtilities.CharacterType characterType;
    public string job = "";
    public StoryUtilities.StoryLocation residence;
    /// <summary>0..1.</summary>
    public float mood;
    /// <summary>Other characters' names to a feeling in 0..1.</summary>
    public Dictionary<string, float> relationships = new();
    public int lookSeed;

    public StoryCharacter() { }

    /// <summary>A new cast member: draws the name, the job, the residence and the look seed, in that order.</summary>
    public StoryCharacter(bool male, StoryUtilities.CharacterType characterType, float mood)
    {
        this.male = male;
        this.characterType = characterType;
        this.mood = mood;
        name = StoryUtilities.GetRandomName(male);
        job = StoryUtilities.GetRandomJobByCharacterType(characterType);
        // The upper bound is left out, so the draw gives 0 to 3, matching North to West; a fifth
        // location would need the 4 raised.
        residence = (StoryUtilities.StoryLocation)GameRandom.Range(0, 4);
        lookSeed = GameRandom.Range(-100000, 100000);
    }

    public bool HasMet(StoryCharacter other) => relationships.ContainsKey(other.name);

    public void Meet(StoryCharacter other)
    {
        // A first meeting starts at a neutral 0.5 and a repeat leaves the feeling as it was. Only
        // this side is recorded; the other character needs its own call.
        if (!HasMet(other)) relationships[other.name] = 0.5f;
    }

    public void AdjustRelationship(StoryCharacter other, float amount)
    {
        // Someone not yet met is skipped, so Meet has to come first. A feeling of 0.9 raised by
        // 0.3 stops at 1.
        if (relationships.TryGetValue(other.name, out float feeling))
            relationships[other.name] = Math.Clamp(feeling + amount, 0f, 1f);
    }

    public void AddMood(float amount) => mood = Math.Clamp(mood + amount, 0f, 1f);
}

/// <summary>What a customer asks for.</summary>
public partial class MissionRequest
{
    public enum Type
    {
        Rarity = 0,
        Material = 1,
        Time = 2,
        Blade = 3,
        Hilt = 4,
        None = 5,
    }

    public Type requestType = Type.None;
    /// <summary>
    /// None here lets the first score stand alone; another type makes EvaluateSword take the mean
    /// of the two.
    /// </summary>
    public Type requestTypeTwo = Type.None;
    public int targetRarity;
    public string materialName = "";
    /// <summary>Minutes.</summary>
    public float timeToComplete = -1f;
    public int bladeStyle;
    public int hiltStyle;

    /// <summary>
    /// Leaves timeToComplete at -1, which AddTime would count as overrun on an accepted visit's
    /// first tick, so a real limit has to be set before then.
    /// </summary>
    public MissionRequest() { }

    public MissionRequest(Type requestType, Type requestTypeTwo, int targetRarity, string materialName,
        float timeToComplete, int bladeStyle, int hiltStyle)
    {
        this.requestType = requestType;
        this.requestTypeTwo = requestTypeTwo;
        this.targetRarity = targetRarity;
        this.materialName = materialName;
        this.timeToComplete = timeToComplete;
        this.bladeStyle = bladeStyle;
        this.hiltStyle = hiltStyle;
    }
}

/// <summary>One customer visit.</summary>
public partial class StoryMission
{
    public StoryCharacter? mainCharacter;
    public MissionRequest? request;
    public string quest = "";
    public string dialogue = "";
    public bool deadly;
    public bool active;
    /// <summary>
    /// Seconds, while the request's limit is in minutes: a limit of 2 lapses once this passes 120.
    /// It stands still while the customer is away and runs on after the return.
    /// </summary>
    public float timeActive;
    public bool fulfilled;
    public float timeAway;
    public bool charReturned;
    public float swordScore;
    public bool killedEnemy;
    public bool died;
    public StoryUtilities.OutcomeResult outcome = StoryUtilities.OutcomeResult.Survive;

    public StoryMission() { }

    /// <summary>A new visit; its introduction is written at once, and the deadly flag waits until it is shown.</summary>
    public StoryMission(StoryCharacter mainCharacter, MissionRequest request, string quest)
    {
        this.mainCharacter = mainCharacter;
        this.request = request;
        this.quest = quest;
        // The half-built visit itself is handed over here, so the customer, request and quest are
        // set first.
        dialogue = StoryUtilities.GetDialogueForMission(this);
        deadly = false;
    }

    public void Activate()
    {
        // Both clocks restart from zero. AcceptMission turns away a visit that is already active,
        // so a running order does not get its time back.
        timeActive = 0;
        active = true;
        timeAway = 0;
    }
}
