/*
 * Passes the game controller's calls on to the UIHandler of the moment, which Ui looks up again on
 * each call, so no reference is kept that a change of scene could leave stale. While there is no
 * handler the text, popup and panel calls do nothing, but Initialize throws, so check Present
 * before it. ButtonBoostType reads a static member and needs no instance.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.UI;

/// <summary>The interface as the game controller reaches it: whichever interface the current scene has, if any.</summary>
public sealed class ControllerInterface : IControllerInterface
{
    static UIHandler? Ui => UIHandler.instance;

    public bool Present => Ui != null;
    public void Initialize() => (Ui ?? throw new InvalidOperationException("The scene has no UIHandler.")).Initialize();
    /// <summary>
    /// Without an interface the value is dropped, not queued: one that appears later shows the
    /// right figure only after it is sent again.
    /// </summary>
    public void UpdateMoneyText(double money) => Ui?.UpdateMoneyText(money);
    public void UpdateLevelText(long level) => Ui?.UpdateLevelText(level);
    public void UpdateMoneyPerTimeText(double moneyPerSec) => Ui?.UpdateMoneyPerTimeText(moneyPerSec);
    public void UpdateRewardVideoBoostText(Boost? boost) => Ui?.UpdateRewardVideoBoostText(boost);
    public void HideRewardVideoBoostButton() => Ui?.HideRewardVideoBoostButton();
    public Master.BoostType ButtonBoostType => UIHandler.CurButtonBoostType;
    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action? centerTopAction,
        Action? centerBottomAction, float timeToDelayCenterBottom) =>
        Ui?.DisplayPopup(message, centerTopTextMsg, centerBottomTextMsg, centerTopAction, centerBottomAction, timeToDelayCenterBottom);
    public void HidePopup() => Ui?.HidePopup();
    public void ShowFreeGiftButton(double giftAmount, bool firstTime) => Ui?.ShowFreeGiftButton(giftAmount, firstTime);
    public void HideStoryTimeSkipPanel() => Ui?.HideStoryTimeSkipPanel();
    public void ShowFadeMessage(string message, float stayTime) => Ui?.ShowFadeMessage(message, stayTime);
    public void UpdateUpgradeButtons(Upgrade.Station station) => Ui?.UpdateUpgradeButtons(station);
}
