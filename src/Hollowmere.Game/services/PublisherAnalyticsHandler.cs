namespace Hollowmere.Game;

/// <summary>
/// Consent gate in front of the game-analytics and publisher-analytics calls. No SDK is linked into
/// this build: the calls the payloads make are kept in <see cref="Recorded"/>.
/// </summary>
public static class PublisherAnalyticsHandler
{
    public sealed record AnalyticsCall(string kind, string name, IReadOnlyDictionary<string, object> fields);

    static readonly List<AnalyticsCall> recorded = new();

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

    /// <summary>The game-analytics progression event: "Start" or "Complete", the level ("L12") and the stage.</summary>
    public static void ProgressionEvent(string status, string progression01, string progression02) =>
        recorded.Add(new AnalyticsCall("progression", status, new Dictionary<string, object>
        {
            ["progression01"] = progression01,
            ["progression02"] = progression02,
        }));

    public static void HideDebugOverlay() => DebugOverlayHidden = true;

    public static void ResetStatics()
    {
        recorded.Clear();
        DebugOverlayHidden = false;
    }
}
