using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Sound;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;

// The two popup boxes, the away-earnings box's timing around the home screen, the free gift, the
// notification question and links.
public partial class UIHandler
{
    public PopupBox? popupBox, awayEarningsPopupBox;
    public Button? newFreeGiftButton;
    public Label? newFreeGiftText;
    public TappingHand? freeGiftHand;
    public GameObject? giftPanel, currencyBGGiftAlert;
    /// <summary>Shown in the gift panel while no gift waits.</summary>
    public Label? nextGiftText;

    /// <summary>The popup as last asked for, whether or not a canvas shows it.</summary>
    public PopupRequest? currentPopup;
    public double? freeGiftAmount;
    public bool giftPanelShown;

    public const float FreeGiftInterval = 14_400f;
    public const string GiftHandWarning = "unable to hide gift hand";
    public const string NotificationQuestion = "Would you like to be notified of the next free gift?";

    // ---- popups ----------------------------------------------------------------------------------

    public void DisplayPopup(string message, string buttonText, Action? buttonAction)
    {
        Record(new PopupRequest(message, new[] { buttonText }, new[] { buttonAction }, false, 0));
        popupBox?.ShowPopup(message, buttonText, buttonAction);
        ShowBox(popupBox);
    }

    public void DisplayPopup(string message, string buttonLeftText, string buttonRightText, Action? buttonLeftAction, Action? buttonRightAction)
    {
        Record(new PopupRequest(message, new[] { buttonLeftText, buttonRightText }, new[] { buttonLeftAction, buttonRightAction }, false, 0));
        popupBox?.ShowPopup(message, buttonLeftText, buttonRightText, buttonLeftAction, buttonRightAction);
        ShowBox(popupBox);
    }

    /// <summary>The away-earnings box: two stacked buttons, the lower one held back while <paramref name="timeToDelayCenterBottom"/> is above 0.</summary>
    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action? centerTopAction,
        Action? centerBottomAction, float timeToDelayCenterBottom)
    {
        Record(new PopupRequest(message, new[] { centerTopTextMsg, centerBottomTextMsg }, new[] { centerTopAction, centerBottomAction },
            true, timeToDelayCenterBottom));
        awayEarningsPopupShown = true;
        // The plain claim pays at once: the coins are heard with the press.
        Action? claim = centerBottomAction == null ? null : () => { GameSound.Play(Cue.CoinClaim); centerBottomAction(); };
        awayEarningsBottomShown = false;
        awayEarningsPopupBox?.ShowPopup(message, centerTopTextMsg, centerBottomTextMsg, centerTopAction, claim, timeToDelayCenterBottom);
        // The plain claim is held back a moment wherever the box appears, never for as long as it stays.
        CancelInvoke(ShowBottomButtonAwayEarningsBox);
        if (timeToDelayCenterBottom > 0) Invoke(ShowBottomButtonAwayEarningsBox, AwayLowerButtonDelay);
        // Over the home screen its plain claim is held back: the Play button must stay usable, or the
        // only way on would be the video.
        if (awayEarningsPopupBox?.blocker is { } dim) dim.RaycastTarget = !homeScreenShown;
        ShowBox(awayEarningsPopupBox);
    }

    void Record(PopupRequest request)
    {
        GameSound.Play(Cue.PopupOpen);
        PopupOpen = true;
        currentPopup = request;
    }

    static void ShowBox(PopupBox? box) => box?.GameObject.SetActive(true);

    /// <summary>Closes both boxes.</summary>
    public void HidePopup()
    {
        if (PopupOpen) GameSound.Play(Cue.PopupClose);
        PopupOpen = false;
        currentPopup = null;
        awayEarningsPopupShown = false;
        CancelInvoke(EnablePopupBox);
        CancelInvoke(ShowBottomButtonAwayEarningsBox);
        popupBox?.GameObject.SetActive(false);
        awayEarningsPopupBox?.GameObject.SetActive(false);
    }

    /// <summary>Takes the away-earnings box off the screen and brings it back after <paramref name="time"/> seconds.</summary>
    public void DelayAwayEarningsPopup(float time)
    {
        PopupOpen = false;
        awayEarningsPopupShown = false;
        awayEarningsPopupBox?.GameObject.SetActive(false);
        CancelInvoke(EnablePopupBox);
        Invoke(EnablePopupBox, time);
    }

    public void EnablePopupBox()
    {
        // Claimed or closed in the meantime: nothing to bring back.
        if (currentPopup is not { awayEarnings: true }) return;
        PopupOpen = true;
        awayEarningsPopupShown = true;
        if (awayEarningsPopupBox?.blocker is { } dim) dim.RaycastTarget = true;
        ShowBox(awayEarningsPopupBox);
    }

    /// <summary>Seconds from the away box's appearance to its plain claim.</summary>
    public const float AwayLowerButtonDelay = 2.5f;

    public void ShowBottomButtonAwayEarningsBox()
    {
        awayEarningsBottomShown = true;
        awayEarningsPopupBox?.ShowCenterBottom();
    }

    /// <summary>Whether the away-earnings box's lower button has been let through (kept without a canvas too).</summary>
    public bool AwayEarningsBottomShown => awayEarningsPopupBox != null
        ? awayEarningsPopupBox.CenterBottomShown
        : awayEarningsBottomShown || currentPopup is { awayEarnings: true, timeToDelayCenterBottom: <= 0 };

    bool awayEarningsBottomShown;

    // ---- free gift -------------------------------------------------------------------------------

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        freeGiftAmount = giftAmount;
        currencyBGGiftAlert?.SetActive(true);
        newFreeGiftButton?.GameObject.SetActive(true);
        nextGiftText?.GameObject.SetActive(false);
        if (firstTime) freeGiftHandWanted = true;
        KeepOneHintHand();
        if (newFreeGiftText != null) newFreeGiftText.Text = "Free Gift!\n<sprite=1>" + giftAmount.MakeString(false);
        newFreeGiftButton?.SetRuntimeListener(() => CollectFreeGift(giftAmount));
        Services.Prefs.SetInt("ShowingFreeGift", 1);
        Services.Prefs.SetString("FreeGiftAmount", giftAmount.ToString(NumberFormat.Culture));
    }

    void CollectFreeGift(double amount)
    {
        GameSound.Sting(Cue.Gift);
        Master.instance?.AddMoney(amount);
        HideFreeGiftButton();
        Master.instance?.ForceSave();
    }

    public void HideFreeGiftButton()
    {
        freeGiftAmount = null;
        currencyBGGiftAlert?.SetActive(false);
        newFreeGiftButton?.GameObject.SetActive(false);
        nextGiftText?.GameObject.SetActive(true);
        freeGiftHandWanted = false;
        Hide(freeGiftHand);
        DeleteAllHands();
        Services.Prefs.SetInt("TimeSinceLastFreeGift", 0);
        Services.Prefs.SetInt("ShowingFreeGift", 0);
        Services.Prefs.SetString("FreeGiftAmount", "0");
    }

    public void OpenGiftPanel()
    {
        if (Master.Tutorial) return;
        try
        {
            if (freeGiftHand != null && freeGiftHand.GameObject.ActiveSelf)
            {
                freeGiftHandWanted = false;
                Hide(freeGiftHand);
                if (newFreeGiftButton != null) ShowHand(newFreeGiftButton.GameObject, new Vector2(250f, -50f), 1f);
            }
        }
        catch (Exception)
        {
            Log.Warning(GiftHandWarning);
        }
        RefreshNextGiftText();
        giftPanelShown = true;
        giftPanel?.SetActive(true);
    }

    public void CloseGiftPanel()
    {
        freeGiftHandWanted = false;
        Hide(freeGiftHand);
        DeleteAllHands();
        giftPanelShown = false;
        giftPanel?.SetActive(false);
        currencyBGGiftAlert?.SetActive(false);
    }

    /// <summary>"Next gift in 3h 12m": the counted play time still to go.</summary>
    public static string NextGiftCaption(int countedSeconds)
    {
        var left = TimeSpan.FromSeconds(Math.Clamp(FreeGiftInterval - countedSeconds, 0, FreeGiftInterval));
        return left.TotalHours >= 1
            ? $"Next gift in\n{(int)left.TotalHours}h {left.Minutes:00}m"
            : $"Next gift in\n{left.Minutes}m {left.Seconds:00}s";
    }

    void RefreshNextGiftText()
    {
        if (nextGiftText != null) nextGiftText.Text = NextGiftCaption(Services.Prefs.GetInt("TimeSinceLastFreeGift", 0));
    }

    // ---- notifications and links -----------------------------------------------------------------

    public void ShowNotificationPopup() => DisplayPopup(NotificationQuestion, "Yes", "No", HidePopup, HidePopup);

    /// <summary>The game schedules no notification of its own.</summary>
    public void RegisterNotifications() { }

    /// <summary>Opens an http or https address; anything else is refused by the platform's opener.</summary>
    public void OpenLink(string url) => Links.Open(url);
}
