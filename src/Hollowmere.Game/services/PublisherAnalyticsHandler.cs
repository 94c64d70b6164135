namespace Hollowmere.Game.Services;

/// <summary>
/// The consent gate in front of the game-analytics and publisher-analytics channels, and the two
/// channels themselves: each call that passes is one line of the analytics log. The game-analytics
/// channel also needs its event submission switched on, which only the consent flow does.
/// </summary>
public static class PublisherAnalyticsHandler
{
    public const string GameAnalyticsChannel = "game-analytics";
    public const string PublisherChannel = "publisher";

    public sealed record AnalyticsCall(string kind, string name, IReadOnlyDictionary<string, object> fields);

    static readonly RecentList<AnalyticsCall> recorded = new();

    public static IReadOnlyList<AnalyticsCall> Recorded => recorded;

    public static bool DebugOverlayHidden { get; private set; }

    /// <summary>The game-analytics channel's event submission; off until the consent allows it.</summary>
    public static bool SubmissionEnabled { get; private set; }

    public static bool GameAnalyticsStarted { get; private set; }

    public static void PayloadWithConsentCheck(Action? payload)
    {
        if (!AnalyticsConsent.Allows()) return;
        payload?.Invoke();
    }

    public static void SetSubmissionEnabled(bool enabled) => SubmissionEnabled = enabled;

    public static void InitGameAnalytics() => GameAnalyticsStarted = true;

    /// <summary>The game-analytics design event (an id and its fields).</summary>
    public static void DesignEvent(string eventId, IReadOnlyDictionary<string, object> fields) =>
        GameAnalytics("design", eventId, fields);

    /// <summary>The game-analytics progression event: start or complete of a stage ("L12", "Shop").</summary>
    public static void ProgressionEvent(bool start, string progression1, string progression2) =>
        GameAnalytics("progression", start ? "start" : "complete",
            new Dictionary<string, object> { ["progression1"] = progression1, ["progression2"] = progression2 });

    /// <summary>The game-analytics ad event of a rewarded video: show, clicked or reward received.</summary>
    public static void AdEvent(string action, string networkName, string placement) =>
        GameAnalytics("ad", action, new Dictionary<string, object>
        {
            ["adType"] = "RewardedVideo", ["adNetwork"] = networkName, ["placement"] = placement,
        });

    public static void GameStart() => Publisher("game", "start", new Dictionary<string, object>());

    /// <summary>The publisher's level start (level number and attempt number, nothing else).</summary>
    public static void LevelStart(long level, int attempt) =>
        Publisher("level", "start", new Dictionary<string, object> { ["level"] = level, ["attempt"] = attempt });

    public static void LevelComplete(long level, int attempt) =>
        Publisher("level", "complete", new Dictionary<string, object> { ["level"] = level, ["attempt"] = attempt });

    public static void SetPlayerLevel(long level) =>
        Publisher("player", "level", new Dictionary<string, object> { ["level"] = level });

    public static void HideDebugOverlay() => DebugOverlayHidden = true;

    // Callers come through the consent check; a call that bypassed it still sends nothing.
    static void GameAnalytics(string kind, string name, IReadOnlyDictionary<string, object> fields)
    {
        if (AnalyticsConsent.Revoked || !SubmissionEnabled) return;
        Record(GameAnalyticsChannel, kind, name, fields);
    }

    static void Publisher(string kind, string name, IReadOnlyDictionary<string, object> fields)
    {
        if (AnalyticsConsent.Revoked) return;
        Record(PublisherChannel, kind, name, fields);
    }

    static void Record(string channel, string kind, string name, IReadOnlyDictionary<string, object> fields)
    {
        recorded.Add(new AnalyticsCall(kind, name, fields));
        AnalyticsLog.Append(channel, kind + ":" + name, fields.Select(f => new KeyValuePair<string, object?>(f.Key, f.Value)));
    }

    /// <summary>Forgets the calls made so far; the channels keep their switches.</summary>
    public static void ClearRecorded() => recorded.Clear();

    public static void ResetStatics()
    {
        recorded.Clear();
        DebugOverlayHidden = false;
        SubmissionEnabled = false;
        GameAnalyticsStarted = false;
    }
}
