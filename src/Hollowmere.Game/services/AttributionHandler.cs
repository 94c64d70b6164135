using Hollowmere.Engine.Platform;
using Hollowmere.Game.Forge;

namespace Hollowmere.Game.Services;

/// <summary>
/// Sender of attribution events. The app token and the event tokens belong to the publisher's
/// attribution account and come from the service settings (<see cref="Configure"/>), never from code.
/// Events that pass the consent gate go to the analytics log under their token.
/// </summary>
public static class AttributionHandler
{
    public const string Channel = "attribution";

    public sealed record EventParams(string key, string value);

    public sealed record AttributionEvent(string eventToken, EventParams[] parameters);

    /// <summary>The game's keys for its attribution events; the settings map each to its token.</summary>
    public static class TokenKeys
    {
        public const string Level25 = "level_25";
        public const string Level50 = "level_50";
        public const string Level75 = "level_75";
        public const string Level100 = "level_100";
        public const string Retention7 = "retention_day_7";
        public const string Retention14 = "retention_day_14";
        public const string RewardWatched5 = "reward_watched_5";
        public const string RewardWatched10 = "reward_watched_10";
        public const string RewardWatched20 = "reward_watched_20";
        public const string RewardWatched50 = "reward_watched_50";

        public static readonly IReadOnlyList<string> All = new[]
        {
            Level25, Level50, Level75, Level100, Retention7, Retention14,
            RewardWatched5, RewardWatched10, RewardWatched20, RewardWatched50,
            GameStageHandler.SwordMilestoneTokenKeys.Swords30, GameStageHandler.SwordMilestoneTokenKeys.Swords50,
            GameStageHandler.SwordMilestoneTokenKeys.Swords75,
        };
    }

    static readonly RecentList<AttributionEvent> sent = new();
    static Dictionary<string, string> tokens = new();
    static string appToken = "";

    public static IReadOnlyList<AttributionEvent> SentEvents => sent;

    public static bool Started { get; private set; }

    /// <summary>Installs the app token and the event tokens (key → token) from the settings.</summary>
    public static void Configure(AttributionSettings settings)
    {
        appToken = settings.appToken ?? "";
        tokens = new Dictionary<string, string>(settings.eventTokens ?? new Dictionary<string, string>());
    }

    public static void Configure(IReadOnlyDictionary<string, string> eventTokens) =>
        tokens = new Dictionary<string, string>(eventTokens);

    /// <summary>The configured token for a key, or the empty string when the settings have none.</summary>
    public static string TokenFor(string key) => tokens.TryGetValue(key, out var token) ? token : "";

    /// <summary>Starts the channel (production environment, informational logging, sending in the background).</summary>
    public static void Init()
    {
        if (Started) return;
        Started = true;
        // The token itself stays out of the log.
        Log.Info(appToken.Length > 0 ? "Attribution channel started." : "Attribution channel started without an app token.");
    }

    /// <summary>The event without parameters whose token the settings give under <paramref name="key"/>.</summary>
    public static void SendEventFor(string key) => SendEvent(TokenFor(key), Array.Empty<EventParams>());

    public static void SendEvent(string eventToken, EventParams[] parameters)
    {
        if (!AnalyticsConsent.Allows()) return;
        sent.Add(new AttributionEvent(eventToken, parameters));
        AnalyticsLog.Append(Channel, eventToken, parameters.Select(p => new KeyValuePair<string, object?>(p.key, p.value)));
    }

    public static void ResetStatics()
    {
        sent.Clear();
        tokens = new Dictionary<string, string>();
        appToken = "";
        Started = false;
    }
}
