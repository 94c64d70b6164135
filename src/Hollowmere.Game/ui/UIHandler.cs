using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>
/// The user-interface controller: the process-wide interface flags and the texts the game state shows.
/// The canvas widgets attach to the captions kept here.
/// </summary>
public partial class UIHandler : Component
{
    /// <summary>A popup as the game asked for it: the message, its button captions and actions.</summary>
    public sealed record PopupRequest(string message, IReadOnlyList<string> buttonTexts, IReadOnlyList<Action?> buttonActions,
        bool awayEarnings, float timeToDelayCenterBottom);

    public static UIHandler? instance;

    public static bool GrayedOut, PopupOpen, SFXOff, MusicOff, VibrationsOff, LedgerOpen;
    public static bool UpgradeMenuOpen, UpgradeInLineMode, ShowingRewardVidButton;
    public static Upgrade.Station LastUpgradeStation = Upgrade.Station.Shop;
    public static Master.BoostType CurButtonBoostType = Master.BoostType.SwordValue;
    public static ForgedItem? CurrentForgeItemUIOpenInShop;
    public static List<string> NewMaterials = new();

    public string moneyCaption = "";
    public string levelCaption = "";
    public string moneyPerTimeCaption = "";
    public string progressCaption = "";
    public float progressFill;
    public bool progressShown;
    public string fadeMessage = "";
    public float fadeMessageStayTime;
    public string sfxOnOffCaption = "", musicOnOffCaption = "", vibrationsOnOffCaption = "";
    public bool homeScreenShown = true;
    public Upgrade.Station? shownUpgradeStation;
    public string rewardVideoBoostCaption = "";
    public PopupRequest? currentPopup;
    public double? freeGiftAmount;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    public static void ResetStatics()
    {
        GrayedOut = PopupOpen = SFXOff = MusicOff = VibrationsOff = LedgerOpen = false;
        UpgradeMenuOpen = UpgradeInLineMode = ShowingRewardVidButton = false;
        LastUpgradeStation = Upgrade.Station.Shop;
        CurButtonBoostType = Master.BoostType.SwordValue;
        CurrentForgeItemUIOpenInShop = null;
        NewMaterials = new List<string>();
    }

    /// <summary>Runs once at start-up, after the player file was loaded.</summary>
    public void Initialize()
    {
        var master = Master.instance;
        UpdateMoneyText(master?.money ?? 0);
        UpdateLevelText(master?.level ?? 1);
        UpdateProgressBar(0, true);
        RefreshVibrationsText();
        RefreshMusicText();
        RefreshSFXText();

        var prefs = Services.Prefs;
        if (prefs.GetInt("ShowingFreeGift", 0) == 1)
        {
            if (!double.TryParse(prefs.GetString("FreeGiftAmount", "0"), System.Globalization.NumberStyles.Float, NumberFormat.Culture, out double amount)) amount = 0;
            if (amount > 0) ShowFreeGiftButton(amount, false);
            else prefs.SetInt("ShowingFreeGift", 0);
        }

        // A new player skips the home screen on the next frame.
        if (!Master.SaveLoaded) Invoke(ExitHomeScreen, 0f);
    }

    public void ExitHomeScreen()
    {
        homeScreenShown = false;
        try
        {
            GameStageHandler.instance?.Initialize(Master.SaveLoaded);
        }
        catch (Exception e)
        {
            SocialEventsHandler.LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
        }
    }

    public void UpdateMoneyText(double money) => moneyCaption = "<sprite=1>" + money.MakeString(true);

    public void UpdateLevelText(long level) => levelCaption = "Lvl " + NumberFormat.Group(level);

    public void UpdateMoneyPerTimeText(double moneyPerSec) =>
        moneyPerTimeCaption = moneyPerSec.ToString("N1", NumberFormat.Culture) + "/sec.";

    public void UpdateProgressBar(float progress, bool hide)
    {
        if (hide) { progressShown = false; return; }
        progressShown = true;
        progressFill = progress;
        progressCaption = (progress * 100f).ToString("N0", NumberFormat.Culture) + "%";
    }

    public void ShowFadeMessage(string message, float stayTime)
    {
        fadeMessage = message;
        fadeMessageStayTime = stayTime;
    }

    public void UpdateUpgradeButtons(Upgrade.Station station) => shownUpgradeStation = station;

    public void UpdateRewardVideoBoostText(Boost? boost)
    {
        if (boost == null) return;
        var left = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(boost.timeLeft)));
        rewardVideoBoostCaption = "2x " + boost.upgradeName + "\n\n" + $"{(int)left.TotalMinutes:00}:{left.Seconds:00}";
        ShowingRewardVidButton = true;
    }

    public void HideRewardVideoBoostButton()
    {
        rewardVideoBoostCaption = "";
        ShowingRewardVidButton = false;
    }

    public bool storyTimeSkipPanelShown;

    public void HideStoryTimeSkipPanel() => storyTimeSkipPanelShown = false;

    public void DisplayPopup(string message, string buttonText, Action? buttonAction) =>
        Open(new PopupRequest(message, new[] { buttonText }, new[] { buttonAction }, false, 0));

    public void DisplayPopup(string message, string buttonLeftText, string buttonRightText, Action? buttonLeftAction, Action? buttonRightAction) =>
        Open(new PopupRequest(message, new[] { buttonLeftText, buttonRightText }, new[] { buttonLeftAction, buttonRightAction }, false, 0));

    public void DisplayPopup(string message, string centerTopTextMsg, string centerBottomTextMsg, Action? centerTopAction,
        Action? centerBottomAction, float timeToDelayCenterBottom) =>
        Open(new PopupRequest(message, new[] { centerTopTextMsg, centerBottomTextMsg }, new[] { centerTopAction, centerBottomAction },
            true, timeToDelayCenterBottom));

    void Open(PopupRequest request)
    {
        PopupOpen = true;
        currentPopup = request;
    }

    public void HidePopup()
    {
        PopupOpen = false;
        currentPopup = null;
    }

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        freeGiftAmount = giftAmount;
        Services.Prefs.SetInt("ShowingFreeGift", 1);
        Services.Prefs.SetString("FreeGiftAmount", giftAmount.ToString(NumberFormat.Culture));
    }

    public void HideFreeGiftButton()
    {
        freeGiftAmount = null;
        Services.Prefs.SetInt("TimeSinceLastFreeGift", 0);
        Services.Prefs.SetInt("ShowingFreeGift", 0);
        Services.Prefs.SetString("FreeGiftAmount", "0");
    }

    public void ToggleSFX() => Toggle("SFXOff", RefreshSFXText);
    public void ToggleMusic() => Toggle("MusicOff", RefreshMusicText);
    public void ToggleVibrations() => Toggle("VibrationOff", RefreshVibrationsText);

    static void Toggle(string key, Action refresh)
    {
        Services.Prefs.SetInt(key, Services.Prefs.GetInt(key, 0) == 1 ? 0 : 1);
        refresh();
    }

    public void RefreshSFXText()
    {
        SFXOff = Services.Prefs.GetInt("SFXOff", 0) == 1;
        sfxOnOffCaption = SFXOff ? "SFX: Off" : "SFX: On";
    }

    public void RefreshMusicText()
    {
        MusicOff = Services.Prefs.GetInt("MusicOff", 0) == 1;
        musicOnOffCaption = MusicOff ? "Music: Off" : "Music: On";
    }

    public void RefreshVibrationsText()
    {
        VibrationsOff = Services.Prefs.GetInt("VibrationOff", 0) == 1;
        vibrationsOnOffCaption = VibrationsOff ? "Vibration: Off" : "Vibration: On";
    }
}
