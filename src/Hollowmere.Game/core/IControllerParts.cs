using Hollowmere.Game.Data;

namespace Hollowmere.Game.Core;

// What the game controller asks of the folders above it. Each is implemented there and given to the
// controller as the game's assembly loads; every member stands for the current scene's part, and does
// nothing (or answers as an empty scene would) while the scene has none.

/// <summary>The interface: money, level and income lines, popups, the boost offer, upgrade buttons.</summary>
public interface IControllerInterface
{
    /// <summary>The scene has an interface.</summary>
    bool Present { get; }
    void Initialize();
    void UpdateMoneyText(double money);
    void UpdateLevelText(long level);
    void UpdateMoneyPerTimeText(double moneyPerSec);
    void UpdateRewardVideoBoostText(Boost? boost);
    void HideRewardVideoBoostButton();
    /// <summary>The boost the offer's button is showing.</summary>
    Master.BoostType ButtonBoostType { get; }
    void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action? centerTopAction,
        Action? centerBottomAction, float timeToDelayCenterBottom);
    void HidePopup();
    void ShowFreeGiftButton(double giftAmount, bool firstTime);
    void HideStoryTimeSkipPanel();
    void ShowFadeMessage(string message, float stayTime);
    void UpdateUpgradeButtons(Upgrade.Station station);
}

/// <summary>The shop's stock as the controller counts, saves and restores it.</summary>
public interface IControllerShop
{
    /// <summary>The scene has a shop.</summary>
    bool Present { get; }
    /// <summary>Sum of the base values of the swords in stock.</summary>
    double TotalItemValue { get; }
    /// <summary>The stock by rack slot; null without a shop.</summary>
    List<ForgedItem?>? ForgedItems { get; }
    void UpdateTotalValue();
    void UpdateAllSwordPriceTexts();
    void SetRackSize(int size);
    void LoadShopFromList(List<ForgedItem?>? list);
}

/// <summary>The forging line: its tools' strength and the chosen blade, hilt and etching.</summary>
public interface IControllerForge
{
    void RefreshHammer();
    void RefreshPickaxe();
    int CurrentBlade { get; }
    int CurrentHilt { get; }
    int CurrentEtching { get; }
    void UpdateCurrentBladeAndHilt(int blade, int hilt);
    void UpdateCurrentEtchPattern(int pattern);
}

/// <summary>The story world's clock and switch.</summary>
public interface IControllerStory
{
    void Initialize();
    void AddTime(float seconds);
    void ZeroWaitTime();
    bool Off { get; set; }
}

/// <summary>The ads, analytics and attribution services.</summary>
public interface IControllerServices
{
    /// <summary>The scene has an ads handler.</summary>
    bool AdsPresent { get; }
    void InitAds();
    bool DisplayingRewarded { get; }
    bool RewardedAdIsReady { get; }
    void ShowRewardedAd();

    void LogEvent(string eventName, float sumValue, Dictionary<string, object> parameters);
    void LogError(string where, Exception e);
    /// <summary>A design event for the publisher's analytics, sent only with the player's consent.</summary>
    void DesignEventWithConsent(string eventId, IReadOnlyDictionary<string, object> fields);
    void HideAnalyticsOverlay();
    /// <summary>The events the services send when the player reaches <paramref name="level"/>, if any.</summary>
    void LevelReached(long level);
    /// <summary>The attribution event for a day of retention, if that day has one.</summary>
    void SendRetentionAttribution(int day);
    /// <summary>The social event for a day of retention, if that day has one.</summary>
    void LogRetentionEvent(int day);
}
