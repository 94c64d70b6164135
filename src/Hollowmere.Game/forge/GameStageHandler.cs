using System.Collections.Immutable;
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Cutting;
using Hollowmere.Game.Forge.Etching;
using Hollowmere.Game.Forge.Hammering;
using Hollowmere.Game.Forge.Heating;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Forge.Pouring;
using Hollowmere.Game.Forge.Shining;
using Hollowmere.Game.Forge.ShowOff;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Services;

namespace Hollowmere.Game.Forge;

using Services = Hollowmere.Engine.Platform.Services;
using Shop = Hollowmere.Game.Shop.Shop;

/// <summary>
/// The forging line: the phase sequence, the round's sword and progress, the chosen styles, the idle
/// hints, the start and end of every round. Each phase is handed to the station that runs it; a
/// station owns its own state in its folder.
/// </summary>
public class GameStageHandler : Component
{
    public enum Phase
    {
        Mining = 0,
        Heating = 1,
        Pouring = 2,
        Hammering = 3,
        Etching = 4,
        Shining = 5,
        TableToAnvil = 6,
        AnvilToShowOff = 7,
        ShowOff = 8,
        ShowOffToShop = 9,
        EtchToShine = 10,
        HammerToEtch = 11,
        ShineToCut = 12,
        Cut = 13,
        CutToShowOff = 14,
        Shop = 15,
        None = 16,
    }

    public const int totalPhases = 6;
    public const float idleHintDelay = 3f;
    public const float showOffHintDelay = 4f;
    public const float upgradeViewHintDelay = 5f;
    public const float hapticTickInterval = 0.1f;
    public const double firstRoundGift = 3000;
    public const string SwordsCreatedKey = "SwordsCreated";
    public const string ReviewPrompt = "Would you like to leave a review? It would really help!";

    /// <summary>Configuration keys of the attribution tokens sent when the 30th, 50th and 75th sword reaches the shop.</summary>
    public static class SwordMilestoneTokenKeys
    {
        public const string Swords30 = "swords_created_30";
        public const string Swords50 = "swords_created_50";
        public const string Swords75 = "swords_created_75";
    }

    /// <summary>
    /// The game's page in the platform's app store. It depends on the build's application identifier,
    /// so it is configuration: set it from the build, or through HOLLOWMERE_STORE_URL.
    /// </summary>
    public static class StorePage
    {
        public const string EnvironmentVariable = "HOLLOWMERE_STORE_URL";
        static string? url;

        /// <summary>The store link of the service settings, used when none is set here or in the environment.</summary>
        public static string Configured => AdsHandler.instance?.settings?.storePage ?? "";

        public static string Url
        {
            get => url ?? Environment.GetEnvironmentVariable(EnvironmentVariable) ?? Configured;
            set => url = value ?? "";
        }

        /// <summary>Whether there is a store page to send a player to: without one the review question is not asked.</summary>
        public static bool Available => Links.IsAllowed(Url, out _);

        public static void Reset()
        {
            url = null;
        }
    }

    // Order numbers of the phases that count towards the progress bar, indexed by phase value 1 to 8.
    static readonly ImmutableArray<int> phaseOrder = [1, 2, 3, 4, 5, 0, 0, 6];

    public static GameStageHandler? instance;

    /// <summary>Styles chosen for the next swords; saved with the player.</summary>
    public static int currentBlade, currentHilt, currentEtching;

    public Phase currentPhase = Phase.None;
    public Phase lastPhase = Phase.Mining;
    public ForgedItem? currentItem;
    public int currentSwordSlot;
    public bool upgradedThisPhase = true;

    public bool skipMiningUpgrade;
    public bool homeScreenTransitionComplete;
    /// <summary>The haptic beat's timer, shared by the stations that tick while the finger works.</summary>
    public float timeSinceLastVibrate;
    public float timeSinceLastInput;

    // What the whole line shares: the sword carried from station to station, its glints, the light
    // and the shop room the line starts from and returns to.
    public GameObject? shop, homeScreenSword;
    /// <summary>The interface the line speaks to; given when the game is put together.</summary>
    public ILineInterface? Interface { get; set; }
    public Sword? hammerItem;
    public ParticleSystem? hammerItemSparkles;
    public Light? sun;
    /// <summary>0.2 × the chosen blade's extra length, set at round start: longer blades sit further back.</summary>
    public float curBladeLengthDiff;

    public MiningStation Mining { get; }
    public HeatingStation Heating { get; }
    public PouringStation Pouring { get; }
    public HammeringStation Hammering { get; }
    public EtchingStation Etching { get; }
    public ShiningStation Shining { get; }
    public CuttingStation Cutting { get; }
    public ShowOffStation ShowOff { get; }

    /// <summary>The stations in the order the sword passes them.</summary>
    public IReadOnlyList<Station> Stations { get; }

    readonly Station?[] byPhase = new Station?[(int)Phase.None + 1];

    public GameStageHandler()
    {
        Mining = new MiningStation(this);
        Heating = new HeatingStation(this);
        Pouring = new PouringStation(this);
        Hammering = new HammeringStation(this);
        Etching = new EtchingStation(this);
        Shining = new ShiningStation(this);
        Cutting = new CuttingStation(this);
        ShowOff = new ShowOffStation(this);
        Stations = new Station[] { Mining, Heating, Pouring, Hammering, Etching, Shining, Cutting, ShowOff };
        foreach (var station in Stations)
            foreach (var phase in station.Phases)
            {
                if (byPhase[(int)phase] != null) throw new InvalidOperationException($"Two stations run the phase {phase}.");
                byPhase[(int)phase] = station;
            }
    }

    /// <summary>The station that runs <paramref name="phase"/>; none for the shop and the line's own phases.</summary>
    public Station? StationFor(Phase phase) => (int)phase >= 0 && (int)phase < byPhase.Length ? byPhase[(int)phase] : null;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    public static float ProgressOf(Phase phase)
    {
        int value = (int)phase;
        int order = value >= 1 && value <= phaseOrder.Length ? phaseOrder[value - 1] : 0;
        return order / (float)totalPhases;
    }

    static CamTransitionController? Camera => CamTransitionController.instance;

    protected override void Update()
    {
        if (Master.Tutorial) upgradedThisPhase = true;

        RunPhaseHandler();

        var ui = LineUI.Current;
        bool phaseChanged = currentPhase != lastPhase;
        if (phaseChanged && ui != null)
        {
            float progress = ProgressOf(currentPhase);
            if (progress > 0f) ui.UpdateProgressBar(progress, false);
            else if (currentPhase == Phase.Mining) ui.UpdateProgressBar(0f, false);

            if (currentPhase is Phase.Mining or Phase.Heating or Phase.Pouring or Phase.Hammering)
                RefreshUpgradeAlert();
        }

        float dt = Time.DeltaTime;
        if (currentPhase == Phase.Heating)
        {
            timeSinceLastVibrate += dt;
            if (timeSinceLastVibrate >= hapticTickInterval)
            {
                timeSinceLastVibrate = 0f;
                if (Input.Held && upgradedThisPhase && !LineUI.VibrationsOff) Haptics.Light();
            }
        }

        UpdateIdleHints(ui, phaseChanged, dt);
        lastPhase = currentPhase;
    }

    void RunPhaseHandler()
    {
        StationFor(currentPhase)?.RunPhase(currentPhase);
    }

    /// <summary>The badge on the upgrade button: on exactly when the station's cheapest upgrade is affordable.</summary>
    void RefreshUpgradeAlert()
    {
        var alert = LineUI.Current?.UpgradeButtonAlert;
        var db = UpgradeDB.instance;
        if (alert == null || db == null) return;
        double money = Master.instance?.money ?? 0;
        alert.SetActive(money >= db.GetLowestCostForStation(PhaseToStation(currentPhase)));
    }

    void UpdateIdleHints(ILineInterface? ui, bool phaseChanged, float dt)
    {
        if (ui == null) return;
        if (Input.RawHeld || phaseChanged)
        {
            timeSinceLastInput = 0f;
            if (ui.TappingHandShown) ui.HideTappingHand();
            if (ui.BottomTappingHandShown) ui.HideBottomTappingHand();
            return;
        }

        timeSinceLastInput += dt;
        if (timeSinceLastInput < idleHintDelay || LineUI.GrayedOut) return;

        if (currentPhase == Phase.ShowOff)
        {
            if (timeSinceLastInput >= showOffHintDelay && !ui.BottomTappingHandShown)
                ui.ShowBottomTappingHand(HintGesture.Tap);
        }
        else if (upgradedThisPhase)
        {
            if (ui.TappingHandShown) return;
            if (currentPhase is Phase.Mining or Phase.Hammering) ui.ShowTappingHand(HintGesture.HoldAndDrag);
            // At the anvil the hand shows where the work is left: the hottest row still bent.
            if (currentPhase == Phase.Hammering && Hammering.HottestBentPoint() is { } hot && Hollowmere.Engine.Rendering.Camera.Main is { } view)
                ui.PointTappingHandAt(view.WorldToScreenPoint(hot));
            else if (currentPhase is Phase.Heating or Phase.Pouring) ui.ShowTappingHand(HintGesture.Tap);
        }
        else if (timeSinceLastInput >= upgradeViewHintDelay && !LineUI.PopupOpen && !ui.BottomTappingHandShown &&
                 currentPhase is Phase.Mining or Phase.Heating or Phase.Pouring or Phase.Hammering or Phase.Shop)
        {
            ui.ShowBottomTappingHand(HintGesture.Tap);
        }
    }

    // ---- starting the line ---------------------------------------------------------------------

    /// <summary>Starts the line when the player leaves the home screen: the shop for a returning player, a round otherwise.</summary>
    public void Initialize(bool fromLoad)
    {
        foreach (var station in Stations) station.LineStarted();

        var ui = LineUI.Current;
        if (fromLoad)
        {
            currentPhase = Phase.Shop;
            Camera?.Transition(CamTransitionController.CamPosition.Shop, 0.5f, HomeScreenTransitionEnd);
            ui?.NewForgeButton?.SetActive(true);
            ui?.ToggleUpgradeMode(true);
            ui?.UpdateUpgradeButtons(Upgrade.Station.Shop);
            return;
        }

        currentPhase = Phase.Mining;
        // The upgrade mode is closed before the round starts: closing it puts the line's stations away,
        // which after the round start would leave the first round without its rocks and crucible.
        ui?.ToggleUpgradeMode(false);
        StartForge();
        // The round start already moves the camera to the rocks, so this request is ignored and the
        // round start's own callback ends the home-screen move.
        Camera?.Transition(CamTransitionController.CamPosition.Rock, 0.5f, HomeScreenTransitionEnd);
        ui?.NewForgeButton?.SetActive(false);
    }

    public void HomeScreenTransitionEnd()
    {
        homeScreenTransitionComplete = true;
        homeScreenSword?.SetActive(false);
    }

    /// <summary>Resets the line for a new round and moves the camera to the rocks.</summary>
    internal void StartForge()
    {
        var master = Master.instance;
        if (sun != null) sun.Transform.LocalEulerAngles = StationLayout.SunAngles;

        var ui = LineUI.Current;
        ui?.ResetRoundUI();

        // Each station puts back its own state and objects: the crucible capacity and nugget size,
        // the rocks and the pickaxe; the heat, fire, pool, mould and cast liquid; the sword, hammer and anvil;
        // the etched pattern, its stencil and the count of revealed pixels.
        foreach (var station in Stations) station.ResetForRound();
        if (hammerItem != null)
            foreach (var r in hammerItem.GameObject.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadows = true;

        Camera?.Transition(CamTransitionController.CamPosition.Rock, 0.3f, ShopToRockTransitionEnd);

        currentPhase = Phase.Mining;
        currentItem = new ForgedItem { blade = currentBlade, hilt = currentHilt, etching = currentEtching };
        CastingTable.instance?.SetSwordAndHilt(currentBlade, currentHilt);

        long level = master?.level ?? 1;
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = "Mine" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.LevelStart(level, 1));
    }

    public void ShopToRockTransitionEnd()
    {
        if (!homeScreenTransitionComplete) HomeScreenTransitionEnd();
        shop?.SetActive(false);
        if (!Master.Tutorial) LineUI.Current?.ShowUpgradeButtons(Upgrade.Station.Pickaxe);
    }

    // ---- the end of a round --------------------------------------------------------------------

    /// <summary>Sends the finished sword to the shop: sold or scrapped (<paramref name="sold"/>), or onto the rack.</summary>
    public void MoveToShop(bool sold)
    {
        Camera?.Transition(CamTransitionController.CamPosition.Shop, 2f, ShowOffToShopTransitionEnd);

        var ui = LineUI.Current;
        ui?.CloseFinishedItemUI();
        ui?.UpdateRoundEndText("");
        hammerItemSparkles?.GameObject.SetActive(false);

        var shopComponent = Shop.instance;
        currentSwordSlot = !sold && currentItem != null && shopComponent != null ? shopComponent.StoreForgedItem(currentItem) : -1;
        currentPhase = Phase.ShowOffToShop;

        if (sold)
        {
            currentSwordSlot = -1;
            if (!LineUI.VibrationsOff) Haptics.Failure();
        }
        else if (currentSwordSlot >= 0) shopComponent?.swordRack?.MoveToSwordSlot(currentSwordSlot);
        else if (!LineUI.VibrationsOff) Haptics.Failure();

        var master = Master.instance;
        long level = master?.level ?? 1;
        SocialEventsHandler.LogEvent("Level Complete", 1f, new Dictionary<string, object> { ["Number"] = level });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.LevelComplete(level, 1));

        shopComponent?.coinParticles?.Play();
        Sound.GameSound.Sting(Sound.Cue.CoinFountain);

        master?.AdvanceLevel();
        Sound.GameSound.Sting(Sound.Cue.LevelUp);
        Master.SuspendSave = false;
        Master.Tutorial = false;
        // A stored sword is already in the stock: one save holds it, the new level and any sword it replaced.
        master?.ForceSave();
        long newLevel = master?.level ?? level;
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.SetPlayerLevel(newLevel));
    }

    public void ShowOffToShopTransitionEnd()
    {
        if (currentSwordSlot >= 0 && currentItem != null) Shop.instance?.AddForgedItem(currentItem);

        if (hammerItem != null)
        {
            if (Hammering.hammerItemEndPos != null) hammerItem.Transform.SetPositionAndRotation(Hammering.hammerItemEndPos.Position, Hammering.hammerItemEndPos.Rotation);
            hammerItem.Transform.LocalScale = Vector3.One;
            hammerItem.GameObject.SetActive(false);
        }

        var ui = LineUI.Current;
        ui?.NewForgeButton?.SetActive(true);
        ui?.ToggleUpgradeMode(true);
        ui?.UpdateUpgradeButtons(Upgrade.Station.Shop);
        ui?.UpdateRoundEndText("");
        ui?.UpdateProgressBar(0f, true);
        if (ui != null)
        {
            ui.UpgradeButton?.SetActive(false);
            ui.ExitInLineUpgradeButton?.SetActive(false);
        }

        long level = Master.instance?.level ?? 1;
        if (level % 5 == 0 && level != MaterialDatabase.LevelOfCurrentDropTable) MaterialDatabase.RefreshCurrentLevelDropTable(level);
        if (level == 2)
        {
            ui?.ShowFreeGiftButton(firstRoundGift, true);
            RequestReview();
        }

        currentPhase = Phase.Shop;

        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = "Shop" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, "L" + level, "Shop"));

        CountFinishedSword();
    }

    static void CountFinishedSword()
    {
        var prefs = Services.Prefs;
        int before = prefs.GetInt(SwordsCreatedKey, 0);
        prefs.SetInt(SwordsCreatedKey, before + 1);
        string? key = before switch
        {
            29 => SwordMilestoneTokenKeys.Swords30,
            49 => SwordMilestoneTokenKeys.Swords50,
            74 => SwordMilestoneTokenKeys.Swords75,
            _ => null,
        };
        if (key == null) return;
        try
        {
            AttributionHandler.SendEvent(AttributionHandler.TokenFor(key), Array.Empty<AttributionHandler.EventParams>());
        }
        catch (Exception e)
        {
            Log.Warning(Master.EventFailedWarning + "\n" + e.StackTrace);
        }
    }

    /// <summary>The new-round button in the shop.</summary>
    public void StartNewRound()
    {
        var ui = LineUI.Current;
        if ((ui?.SettingsPanelShown ?? false) || !homeScreenTransitionComplete) return;

        Shop.instance?.coinParticles?.Stop();
        ui?.NewForgeButton?.SetActive(false);
        ui?.ToggleUpgradeMode(false);
        skipMiningUpgrade = LineUI.Current?.LastUpgradeStation == Upgrade.Station.Pickaxe;

        // The shop stage closes before the next round's start events.
        long level = Master.instance?.level ?? 1;
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = "Shop" });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, "L" + level, "Shop"));
        StartForge();
    }

    // ---- station upgrade views -----------------------------------------------------------------

    /// <summary>Opens the current station's upgrade view, or closes it when open.</summary>
    public void OpenUpgrades()
    {
        if (LineUI.UpgradeMenuOpen)
        {
            ProgressPhase();
            return;
        }
        CamTransitionController.CamPosition? view = currentPhase switch
        {
            Phase.Mining => CamTransitionController.CamPosition.RockU,
            Phase.Heating => CamTransitionController.CamPosition.CrucibleU,
            Phase.Pouring => CamTransitionController.CamPosition.PouringU,
            Phase.Hammering => CamTransitionController.CamPosition.HammerU,
            Phase.Shop => CamTransitionController.CamPosition.ShopU,
            _ => null,
        };
        if (view == null)
        {
            upgradedThisPhase = true;
            return;
        }
        LineUI.Current?.UpgradeButtonAlert?.SetActive(false);
        upgradedThisPhase = false;
        if (currentPhase == Phase.Pouring) CastingTable.instance?.SetSwordAndHilt(currentBlade, currentHilt);
        Camera?.Transition(view.Value, 0.3f);
    }

    /// <summary>Closes the upgrade view and goes on with the station.</summary>
    public void ProgressPhase()
    {
        upgradedThisPhase = true;
        LineUI.Current?.ToggleUpgradeMode(false, true);
        CamTransitionController.CamPosition? view = currentPhase switch
        {
            Phase.Mining => CamTransitionController.CamPosition.Rock,
            Phase.Heating => CamTransitionController.CamPosition.Crucible,
            Phase.Pouring => CamTransitionController.CamPosition.Pouring,
            Phase.Hammering => CamTransitionController.CamPosition.Hammer,
            Phase.Shop => CamTransitionController.CamPosition.Shop,
            _ => null,
        };
        if (view == null) return;
        if (currentPhase == Phase.Pouring) CastingTable.instance?.SetSwordAndHilt(currentBlade, currentHilt);
        Camera?.Transition(view.Value, 0.3f);
    }

    /// <summary>The second round's prompt to buy the cheapest hammer upgrade on arrival at the anvil.</summary>
    public void HammerUpgradeForceBuy()
    {
        var ui = LineUI.Current;
        var db = UpgradeDB.instance;
        if (ui == null || db == null) return;
        ui.UpdateUpgradeButtons(Upgrade.Station.Hammer);
        var upgrades = db.GetUpgradesForStation(Upgrade.Station.Hammer);
        int index = db.GetLowestCostIndexForStation(Upgrade.Station.Hammer);
        if (index < 0 || index >= upgrades.Count) return;
        var button = index == 0 ? ui.UpgradeLeft : ui.UpgradeRight;
        if (button == null) return;
        var upgrade = upgrades[index];
        // A lesson in buying that the purse cannot pay for only ends in "Not enough coins!": it waits.
        if ((Master.instance?.money ?? 0) < upgrade.Cost(-1)) return;
        ui.Grayify(button.GameObject, () =>
        {
            ui.DeGrayify();
            Sound.GameSound.Buying(upgrade, () => Master.instance?.ExecuteUpgradeEffect(upgrade));
        }, true);
    }

    /// <summary>The station whose upgrades a phase offers.</summary>
    public static Upgrade.Station PhaseToStation(Phase phase) => phase switch
    {
        Phase.Mining => Upgrade.Station.Pickaxe,
        Phase.Heating => Upgrade.Station.Crucible,
        Phase.Pouring => Upgrade.Station.CastingTable,
        Phase.Hammering => Upgrade.Station.Hammer,
        Phase.Shop => Upgrade.Station.Shop,
        _ => Upgrade.Station.Pickaxe,
    };

    // ---- store review --------------------------------------------------------------------------

    public void RequestReview()
    {
        Review.RequestReview((ok, _) =>
        {
            // On success the platform's review flow has been launched with the request's result.
            if (!ok) FallbackReviewRequest();
        });
    }

    void FallbackReviewRequest()
    {
        var ui = LineUI.Current;
        // A "Yes" that opens nothing would be a nag without a way out.
        if (ui == null || !StorePage.Available) return;
        ui.DisplayPopup(ReviewPrompt, "Yes", "No", () =>
        {
            if (Links.Open(StorePage.Url)) ui.HidePopup();
            else Log.Warning("Could not open the store page.");
        }, ui.HidePopup);
    }

    // ---- style choices -------------------------------------------------------------------------

    public static void UpdateCurrentBladeAndHilt(int blade, int hilt)
    {
        UpdateCurrentBlade(blade);
        UpdateCurrentHilt(hilt);
    }

    public static void UpdateCurrentBlade(int blade) => currentBlade = Math.Max(blade, 0);

    public static void UpdateCurrentHilt(int hilt) => currentHilt = Math.Max(hilt, 0);

    public static void UpdateCurrentEtchPattern(int pattern) => currentEtching = Math.Max(pattern, 0);

    public static void ResetStatics()
    {
        currentBlade = currentHilt = currentEtching = 0;
        EtchingStation.ResetStatics();
        StorePage.Reset();
    }
}
