/*
 * Forwards the controller's calls to the current AdsHandler and to the static analytics senders,
 * and keeps no state of its own. The handler is looked up at each call, so one that comes or goes
 * with its scene is noticed at once. Level and retention days are turned into event keys here.
 */
using Hollowmere.Game.Core;

namespace Hollowmere.Game.Services;

/// <summary>The services as the game controller reaches them: the scene's ads handler, if any, and the process's analytics.</summary>
public sealed class ControllerServices : IControllerServices
{
    public bool AdsPresent => AdsHandler.instance != null;

    /// <summary>
    /// The one ads call that demands a handler: it throws without one, where the others answer
    /// false or do nothing, so check AdsPresent first.
    /// </summary>
    public void InitAds() => (AdsHandler.instance ?? throw new InvalidOperationException("The scene has no AdsHandler.")).Init();

    public bool DisplayingRewarded => AdsHandler.instance is { displayingRewarded: true };

    public bool RewardedAdIsReady => AdsHandler.instance?.RewardedAdIsReady() == true;

    public void ShowRewardedAd() => AdsHandler.instance?.ShowRewardedAd();

    public void LogEvent(string eventName, float sumValue, Dictionary<string, object> parameters) =>
        SocialEventsHandler.LogEvent(eventName, sumValue, parameters);

    public void LogError(string where, Exception e) => SocialEventsHandler.LogError(where, e);

    public void DesignEventWithConsent(string eventId, IReadOnlyDictionary<string, object> fields) =>
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.DesignEvent(eventId, fields));

    public void HideAnalyticsOverlay() => PublisherAnalyticsHandler.HideDebugOverlay();

    public void LevelReached(long level)
    {
        // Only the exact levels match: 50 sends the Level50 token, 51 sends nothing. The consent
        // gate is applied inside SendEvent.
        string? tokenKey = level switch
        {
            25 => AttributionHandler.TokenKeys.Level25,
            50 => AttributionHandler.TokenKeys.Level50,
            75 => AttributionHandler.TokenKeys.Level75,
            100 => AttributionHandler.TokenKeys.Level100,
            _ => null,
        };
        if (tokenKey == null) return;
        AttributionHandler.SendEvent(AttributionHandler.TokenFor(tokenKey), Array.Empty<AttributionHandler.EventParams>());
        if (level == 75) SocialEventsHandler.LogStandardEvent(SocialEventsHandler.StandardEvents.Search);
    }

    public void SendRetentionAttribution(int day)
    {
        // Day 3 has no attribution event; it appears only in LogRetentionEvent.
        if (day == 7) AttributionHandler.SendEventFor(AttributionHandler.TokenKeys.Retention7);
        else if (day == 14) AttributionHandler.SendEventFor(AttributionHandler.TokenKeys.Retention14);
    }

    public void LogRetentionEvent(int day)
    {
        string? name = day switch
        {
            3 => SocialEventsHandler.StandardEvents.AddToWishlist,
            7 => SocialEventsHandler.StandardEvents.AchievedLevel,
            14 => SocialEventsHandler.StandardEvents.ViewedContent,
            _ => null,
        };
        // Days other than 3, 7 and 14 leave the name null and log nothing.
        if (name != null) SocialEventsHandler.LogStandardEvent(name);
    }
}
