using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game;

/// <summary>
/// The user-interface controller: the process-wide interface flags, the texts the game state shows and
/// the canvas widgets that show them. Every widget reference is optional, so the game's state runs the
/// same with or without a canvas (the texts are kept here either way).
/// </summary>
public partial class UIHandler : Component
{
    /// <summary>A popup as the game asked for it: the message, its button captions and actions.</summary>
    public sealed record PopupRequest(string message, IReadOnlyList<string> buttonTexts, IReadOnlyList<Action?> buttonActions,
        bool awayEarnings, float timeToDelayCenterBottom);

    public const string MaterialPopulateWarning = "material pop error ";
    public const string HomeScreenExitWarning = "something wrong with home screen exit force upon new game\n";

    public static UIHandler? instance;

    public static bool GrayedOut, PopupOpen, SFXOff, MusicOff, VibrationsOff, LedgerOpen;
    public static bool UpgradeMenuOpen, UpgradeInLineMode, ShowingRewardVidButton;
    public static Upgrade.Station LastUpgradeStation = Upgrade.Station.Shop;
    public static Master.BoostType CurButtonBoostType = Master.BoostType.SwordValue;
    public static ForgedItem? CurrentForgeItemUIOpenInShop;
    public static List<string> NewMaterials = new();

    // Scene references (built by HudBuilder).
    public GameObject? homeScreenUI, mainUI;
    public Label? levelText, moneyText, moneyPerTimeText;
    public GameObject? starsDisplay;
    public Image? starsFill;
    public Label? starsValue;
    /// <summary>The round's prompt or result line; it carries a <see cref="PulseText"/>.</summary>
    public Label? roundEndLabel;
    public GameObject? newForgeButton;
    public GameObject? settingsPanel;
    public Label? sfxOnOffText, musicOnOffText, vibrationsOnOffText;
    public CanvasGroup? fadeMessageGroup;
    public Label? fadeMessageText;
    public RectTransform? grayOverAll;
    public Template? handTemplate;
    public TappingHand? tappingHand, bottomTappingHand;
    public GameObject? popupBox;
    public Label? popupText;
    public Button? popupLeftButton, popupRightButton;
    public Label? popupLeftText, popupRightText;

    // The texts as last written, whether or not a canvas shows them.
    public string moneyCaption = "";
    public string levelCaption = "";
    public string moneyPerTimeCaption = "";
    public string progressCaption = "";
    public float progressFill;
    public bool progressShown;
    public string fadeMessage = "";
    public float fadeMessageStayTime;
    public float fadeMessageAlpha;
    public string sfxOnOffCaption = "", musicOnOffCaption = "", vibrationsOnOffCaption = "";
    public bool homeScreenShown = true;
    public Upgrade.Station? shownUpgradeStation;
    public string rewardVideoBoostCaption = "";
    public PopupRequest? currentPopup;
    public double? freeGiftAmount;
    public bool freeGiftWithHand;

    readonly List<GameObject> handInstances = new();
    readonly List<GameObject> grayificationClones = new();

    public IReadOnlyList<GameObject> HandInstances => handInstances;
    public IReadOnlyList<GameObject> GrayificationClones => grayificationClones;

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
        if (prefs.GetInt("ShowingLedgerAlert", 0) == 1) ShowLedgerAlert();
        if (prefs.GetInt("ShowingFreeGift", 0) == 1)
        {
            if (!double.TryParse(prefs.GetString("FreeGiftAmount", "0"), System.Globalization.NumberStyles.Float, NumberFormat.Culture, out double amount)) amount = 0;
            if (amount > 0) ShowFreeGiftButton(amount, false);
            else prefs.SetInt("ShowingFreeGift", 0);
        }

        // A new player skips the home screen on the next frame.
        if (!Master.SaveLoaded)
        {
            try { Invoke(ExitHomeScreen, 0f); }
            catch (Exception e) { Log.Warning(HomeScreenExitWarning + e.Message + "\n" + e.StackTrace); }
        }
    }

    /// <summary>The home screen's start control (and, for a new game, the start-up itself).</summary>
    public void ExitHomeScreen()
    {
        if (!homeScreenShown) return;
        if (Master.SaveLoaded && currentPopup is { awayEarnings: true } away)
        {
            // It comes back over the game half a second later.
            HidePopup();
            Invoke(() => Open(away), 0.5f);
        }
        homeScreenShown = false;
        try
        {
            homeScreenUI?.SetActive(false);
            mainUI?.SetActive(true);
            GameStageHandler.instance?.Initialize(Master.SaveLoaded);
        }
        catch (Exception e)
        {
            SocialEventsHandler.LogEvent("Error", 1f, new Dictionary<string, object> { ["error"] = e.Message + "\n" + e.StackTrace });
        }
    }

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

    // ---- popups ----------------------------------------------------------------------------------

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
        awayEarningsPopupShown = request.awayEarnings;
        if (popupBox == null) return;
        if (popupText != null) popupText.Text = request.message;
        Bind(popupLeftButton, popupLeftText, request, 0);
        Bind(popupRightButton, popupRightText, request, 1);
        popupBox.SetActive(true);
    }

    static void Bind(Button? button, Label? caption, PopupRequest request, int i)
    {
        if (button == null) return;
        bool used = i < request.buttonTexts.Count;
        button.GameObject.SetActive(used);
        if (!used) return;
        if (caption != null) caption.Text = request.buttonTexts[i];
        button.SetRuntimeListener(request.buttonActions[i]);
    }

    public void HidePopup()
    {
        PopupOpen = false;
        currentPopup = null;
        awayEarningsPopupShown = false;
        popupBox?.SetActive(false);
    }

    // ---- free gift (its button and panel come with the popups) -----------------------------------

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        freeGiftAmount = giftAmount;
        // The first gift is pointed out by the tapping hand.
        freeGiftWithHand = firstTime;
        Services.Prefs.SetInt("ShowingFreeGift", 1);
        Services.Prefs.SetString("FreeGiftAmount", giftAmount.ToString(NumberFormat.Culture));
    }

    public void HideFreeGiftButton()
    {
        freeGiftAmount = null;
        freeGiftWithHand = false;
        Services.Prefs.SetInt("TimeSinceLastFreeGift", 0);
        Services.Prefs.SetInt("ShowingFreeGift", 0);
        Services.Prefs.SetString("FreeGiftAmount", "0");
    }
}
