namespace Hollowmere.Game;

/// <summary>
/// Sender of attribution events. Event tokens belong to the publisher's attribution account and are
/// configuration (<see cref="Configure"/>), never constants. No SDK is linked into this build: events
/// that pass the consent gate are kept in <see cref="SentEvents"/>.
/// </summary>
public static class AttributionHandler
{
    public sealed record EventParams(string key, string value);

    public sealed record AttributionEvent(string eventToken, EventParams[] parameters);

    /// <summary>Configuration keys of the event tokens the game controller sends.</summary>
    public static class TokenKeys
    {
        public const string Level25 = "level_25";
        public const string Level50 = "level_50";
        public const string Level75 = "level_75";
        public const string Level100 = "level_100";
        public const string Retention7 = "retention_day_7";
        public const string Retention14 = "retention_day_14";
    }

    static readonly RecentList<AttributionEvent> sent = new();
    static Dictionary<string, string> tokens = new();

    public static IReadOnlyList<AttributionEvent> SentEvents => sent;

    /// <summary>Installs the event tokens from the build's configuration (key → token).</summary>
    public static void Configure(IReadOnlyDictionary<string, string> eventTokens) =>
        tokens = new Dictionary<string, string>(eventTokens);

    /// <summary>The configured token for a key, or the empty string when the build has none.</summary>
    public static string TokenFor(string key) => tokens.TryGetValue(key, out var token) ? token : "";

    public static void SendEvent(string eventToken, EventParams[] parameters)
    {
        if (!AnalyticsConsent.Allows()) return;
        sent.Add(new AttributionEvent(eventToken, parameters));
    }

    public static void ResetStatics()
    {
        sent.Clear();
        tokens = new Dictionary<string, string>();
    }
}
