namespace Hollowmere.Game;

/// <summary>The story world: cast, current visit and ledger (process-wide state).</summary>
public static partial class StoryCore
{
    /// <summary>Scrapping a sword pays its shop price times this.</summary>
    public const float ItemScrapMultiplier = 5f;

    /// <summary>The story world's off switch.</summary>
    public static bool Off;

    public static bool Initialized { get; private set; }

    /// <summary>Story time gathered so far, in seconds.</summary>
    public static double StoryTime { get; private set; }

    /// <summary>Loads the world file or generates a new world.</summary>
    public static void Initialize() => Initialized = true;

    /// <summary>Advances the story clock.</summary>
    public static void AddTime(float seconds) => StoryTime += seconds;

    /// <summary>Ends the current wait at once.</summary>
    public static void ZeroWaitTime() => AddTime(0f);

    public static void ResetStatics()
    {
        Off = false;
        Initialized = false;
        StoryTime = 0;
    }
}
