namespace Hollowmere.Game;

/// <summary>
/// Consent gate in front of the game-analytics and publisher-analytics calls. No SDK is linked into
/// this build: the calls the payloads make are kept in <see cref="Recorded"/>.
/// </summary>
public static class PublisherAnalyticsHandler
{
    public sealed record AnalyticsCall(string kind, string name, IReadOnlyDictionary<string, object> fields);

    static readonly RecentList<AnalyticsCall> recorded = new();

    public static IReadOnlyList<AnalyticsCall> Recorded => recorded;

    public static bool DebugOverlayHidden { get; private set; }

    public static void PayloadWithConsentCheck(Action? payload)
    {
        if (!AnalyticsConsent.Allows()) return;
        payload?.Invoke();
    }

    /// <summary>The game-analytics design event (an id and its fields).</summary>
    public static void DesignEvent(string eventId, IReadOnlyDictionary<string, object> fields) =>
        recorded.Add(new AnalyticsCall("design", eventId, fields));

    /// <summary>The game-analytics progression event: start or complete of a stage ("L12", "Shop").</summary>
    public static void ProgressionEvent(bool start, string progression1, string progression2) =>
        recorded.Add(new AnalyticsCall("progression", start ? "start" : "complete",
            new Dictionary<string, object> { ["progression1"] = progression1, ["progression2"] = progression2 }));

    /// <summary>The publisher's level start (level number and attempt number, nothing else).</summary>
    public static void LevelStart(long level, int attempt) =>
        recorded.Add(new AnalyticsCall("level", "start", new Dictionary<string, object> { ["level"] = level, ["attempt"] = attempt }));

    public static void LevelComplete(long level, int attempt) =>
        recorded.Add(new AnalyticsCall("level", "complete", new Dictionary<string, object> { ["level"] = level, ["attempt"] = attempt }));

    public static void SetPlayerLevel(long level) =>
        recorded.Add(new AnalyticsCall("player", "level", new Dictionary<string, object> { ["level"] = level }));

    public static void HideDebugOverlay() => DebugOverlayHidden = true;

    public static void ResetStatics()
    {
        recorded.Clear();
        DebugOverlayHidden = false;
    }
}
