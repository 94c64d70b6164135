namespace Hollowmere.Game.UI;

// The desktop's Esc key: the topmost thing on the screen closes, or else the settings open.
public partial class UIHandler
{
    /// <summary>Closes the topmost popup or panel; with none open, opens the settings. Returns what it did.</summary>
    public string Back()
    {
        if (ServiceBack() is { } service) return service;
        if (popupBox != null ? popupBox.GameObject.ActiveSelf : PopupOpen && !awayEarningsPopupShown)
        {
            HidePopup();
            return "popup";
        }
        if (awayEarningsPopupShown)
        {
            // Closing it is the plain claim, and only once that choice is on offer.
            if (AwayEarningsBottomShown && awayEarningsPopupBox?.centerBottomButton is { } claim) claim.Click();
            return "away earnings";
        }
        if (settingsPanelShown) { CloseSettings(); return "settings"; }
        if (giftPanelShown) { CloseGiftPanel(); return "gift panel"; }
        if (storyTimeSkipPanelShown) { HideStoryTimeSkipPanel(); return "wait skip"; }
        if (StoryDialogueShown)
        {
            // Its Close button where it shows one (a returned customer's Close also takes the outcome), else just closed.
            if (storyCloseButton is { } close && close.GameObject.ActiveSelf) close.Click();
            if (StoryDialogueShown) CloseStoryDialogue();
            return "story dialogue";
        }
        if (ShopItemShown) { CloseShopItemUI(); return "sword panel"; }
        if (LedgerOpen) { HideLedger(); return "ledger"; }
        if (StyleListOpen)
        {
            HideStyleLists();
            return "style list";
        }
        if (homeScreenShown) return "";
        OpenSettings();
        return settingsPanelShown ? "opened settings" : "";
    }
}
