using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>One app event for the social network's SDK.</summary>
public sealed record SocialEvent(string eventName, float sumValue, Dictionary<string, object> parameters);

/// <summary>
/// Sender of app events to the social network's channel. Until the channel is started
/// (<see cref="Init"/>) events wait in <see cref="pendingEvents"/>; once it runs, each event goes to
/// the analytics log with the experiment group attached.
/// </summary>
public static class SocialEventsHandler
{
    public const string Channel = "social";
    public const int ReplayLimit = 100;
    public const string ConsentWarning = "Could not pass the consent to the social channel: ";

    /// <summary>Names of the channel's standard events, which carry no parameters.</summary>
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

    /// <summary>The channel has been started.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The channel's two switches, as the consent last set them.</summary>
    public static bool AdvertiserIdCollection { get; private set; }
    public static bool AutoLogAppEvents { get; private set; }

    /// <summary>Events the channel has delivered in this process, in order.</summary>
    public static IReadOnlyList<SocialEvent> LoggedEvents => logged;

    public static void LogEvent(string eventName, float sumValue, Dictionary<string, object> parameters)
    {
        if (!AnalyticsConsent.Allows()) return;
        if (!IsInitialized)
        {
            // A copy: the caller may hand the same map on (the design event), which must not change later.
            pendingEvents.Enqueue(new SocialEvent(eventName, sumValue, new Dictionary<string, object>(parameters)));
            return;
        }
        parameters["Experiment Group"] = AdsHandler.ExperimentGroupVar;
        var sent = new SocialEvent(eventName, sumValue, parameters);
        logged.Add(sent);
        var fields = new List<KeyValuePair<string, object?>>();
        // No value to sum is passed when it is 0 (the standard events).
        if (sumValue != 0) fields.Add(new("_valueToSum", sumValue));
        foreach (var (key, value) in parameters) fields.Add(new(key, value));
        AnalyticsLog.Append(Channel, eventName, fields);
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

    /// <summary>A standard event of the channel, without parameters.</summary>
    public static void LogStandardEvent(string standardEventName) =>
        LogEvent(standardEventName, 0f, new Dictionary<string, object>());

    /// <summary>Starts the channel once, passes the stored consents and replays what waited.</summary>
    public static void Init()
    {
        var prefs = Services.Prefs;
        bool ads = prefs.GetInt(AdsHandler.AdsConsentRevokedKey, 0) != 1;
        bool analytics = prefs.GetInt(AnalyticsConsent.RevokedKey, 0) != 1;
        if (IsInitialized)
        {
            SetConsent(ads, analytics);
            return;
        }
        // The local channel starts at once; its completion runs on the main loop like any callback.
        IsInitialized = true;
        SetConsent(ads, analytics);
        EmptyEventQueue();
    }

    /// <summary>Replays the first <see cref="ReplayLimit"/> waiting events in order and drops the rest.</summary>
    public static void EmptyEventQueue()
    {
        var waiting = pendingEvents;
        pendingEvents = new Queue<SocialEvent>();
        int replayed = 0;
        while (replayed < ReplayLimit && waiting.TryDequeue(out var e))
        {
            LogEvent(e.eventName, e.sumValue, e.parameters);
            replayed++;
        }
        if (waiting.Count > 0) Log.Info($"{waiting.Count} social events raised before the channel started were dropped.");
    }

    /// <summary>Advertiser-ID collection follows the advertising consent, automatic logging the analytics consent.</summary>
    public static void SetConsent(bool adsConsent, bool analyticsConsent)
    {
        if (!IsInitialized) return;
        try
        {
            AdvertiserIdCollection = adsConsent;
            AutoLogAppEvents = analyticsConsent;
        }
        catch (Exception e)
        {
            Log.Warning(ConsentWarning + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Forgets the events delivered so far; the channel keeps running.</summary>
    public static void ClearLoggedEvents() => logged.Clear();

    public static void ResetStatics()
    {
        logged.Clear();
        pendingEvents = new Queue<SocialEvent>();
        IsInitialized = false;
        AdvertiserIdCollection = AutoLogAppEvents = false;
    }
}
