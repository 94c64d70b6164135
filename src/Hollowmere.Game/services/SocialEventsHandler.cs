namespace Hollowmere.Game;

/// <summary>One app event for the social network's SDK.</summary>
public sealed record SocialEvent(string eventName, float sumValue, Dictionary<string, object> parameters);

/// <summary>
/// Sender of app events to the social network's SDK. No SDK is linked into this build, so events that
/// pass the consent gate are kept in <see cref="LoggedEvents"/> for the host and the tests to read.
/// </summary>
public static class SocialEventsHandler
{
    /// <summary>Names of the SDK's standard events, which carry no parameters.</summary>
    public static class StandardEvents
    {
        public const string Search = "Search";
        public const string AddToWishlist = "AddToWishlist";
        public const string AchievedLevel = "AchievedLevel";
        public const string ViewedContent = "ViewedContent";
        public const string Rated = "Rated";
        public const string CompletedRegistration = "CompletedRegistration";
        public const string SpentCredits = "SpentCredits";
    }

    static readonly RecentList<SocialEvent> logged = new();

    public static Queue<SocialEvent> pendingEvents = new();

    public static IReadOnlyList<SocialEvent> LoggedEvents => logged;

    public static void LogEvent(string eventName, float sumValue, Dictionary<string, object> parameters)
    {
        if (!AnalyticsConsent.Allows()) return;
        logged.Add(new SocialEvent(eventName, sumValue, parameters));
    }

    /// <summary>
    /// A failure the game survives: written to the game's log as an error first, since the app event
    /// is dropped without consent, then sent as the "Error" event with the message and stack trace.
    /// </summary>
    public static void LogError(string where, Exception e)
    {
        Engine.Platform.Log.Error($"{where} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
    }

    /// <summary>A standard event of the SDK, without parameters.</summary>
    public static void LogStandardEvent(string standardEventName) =>
        LogEvent(standardEventName, 0f, new Dictionary<string, object>());

    public static void ResetStatics()
    {
        logged.Clear();
        pendingEvents = new Queue<SocialEvent>();
    }
}
