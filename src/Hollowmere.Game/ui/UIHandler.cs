using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Services;
using Hollowmere.Game.Shop;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI.Widgets;

namespace Hollowmere.Game.UI;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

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

    readonly List<GameObject> handInstances = new();
    readonly List<GameObject> grayificationClones = new();

    public IReadOnlyList<GameObject> HandInstances => handInstances;
    public IReadOnlyList<GameObject> GrayificationClones => grayificationClones;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy()
    {
        Shop.CustomerTapped -= OpenCustomerDialogue;
        ShopSwordInstance.InfoRequested -= DisplayShopItemUI;
        StoryCore.TimeAdvanced -= RefreshOpenShopItem;
        StoryCore.OrderEnded -= OnOrderEnded;
        Singleton.Release(ref instance, this);
    }

    // While a customer's mission runs, an open sword panel follows the customer (its price, or its test cut).
    void RefreshOpenShopItem()
    {
        if (CurrentForgeItemUIOpenInShop != null) RefreshShopItemInfoButtons();
    }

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
        RefreshComfortSettings();

        // A tap on the customer opens the dialogue, a tap on a rack sword its panel.
        Shop.CustomerTapped -= OpenCustomerDialogue;
        Shop.CustomerTapped += OpenCustomerDialogue;
        ShopSwordInstance.InfoRequested -= DisplayShopItemUI;
        ShopSwordInstance.InfoRequested += DisplayShopItemUI;
        StoryCore.TimeAdvanced -= RefreshOpenShopItem;
        StoryCore.TimeAdvanced += RefreshOpenShopItem;
        StoryCore.OrderEnded -= OnOrderEnded;
        StoryCore.OrderEnded += OnOrderEnded;
        BuildOrderCard();

        try { PopulateMaterialsTab(); }
        catch (Exception e) { Log.Warning(MaterialPopulateWarning + e.Message); }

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
        if (awayEarningsPopupShown) DelayAwayEarningsPopup(0.5f);
        homeScreenShown = false;
        try
        {
            homeScreenUI?.SetActive(false);
            mainUI?.SetActive(true);
            GameStageHandler.instance?.Initialize(Master.SaveLoaded);
        }
        catch (Exception e)
        {
            SocialEventsHandler.LogError("Leaving the home screen", e);
        }
    }

}
