using Hollowmere.Engine;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Core;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The game controller: money and level, the start-up sequence, the player file's save cadence and
/// the per-frame bookkeeping (shop income, boost decay, story clock, free-gift clock).
/// </summary>
public partial class Master : Component, IApplicationPauseHandler
{
    public const string saveFileName = "hollowmere.hmsd";
    /// <summary>Each save file's backup is its name with this added.</summary>
    public const string saveBackupSuffix = "bu";
    public const int maxClaimStacks = 4;
    public const int defaultClaimStacks = 2;
    public const int defaultSwordCapacity = 3;
    public const int defaultCrucibleCapacity = 4;
    public const float saveInterval = 5f;
    public const float storyTickInterval = 0.5f;
    public const string InstallTimeStampKey = "InstallTimeStamp";

    public static Master? instance;
    public static bool SkipNextSave;
    public static bool Loading;
    public static bool SuspendSave;
    public static bool Tutorial;
    public static bool Boosting;
    public static bool SaveLoaded;
    public static bool Initialized;
    public static float defaultSwordValue = 1f;
    public static float swordValue = 1f;
    public static RewardedVideoType CurrentRewardedVideoType;
    public static BoostType CurrentBoostType;
    public static readonly IReadOnlyList<string> ItemRarityNames = new[] { "Common", "Uncommon", "Rare", "Ultra Rare" };

    public long level = 1;
    public double money;
    /// <summary>When the app went to the background; the zero date-time when not paused.</summary>
    public DateTime pauseStamp;
    public Boost? currentBoost;
    public float timeSinceLastStoryTick;
    public float timeSinceLastFreeGiftTick;
    public double doubleRewardVidAmount;
    public double lastAwayTimeEarnings;

    bool startUpRan;

    [ProcessWide("the save folder's reader and writer, given once as the assembly loads")]
    static IPlayerFiles? files;

    [ProcessWide("given once as the assembly loads")] static IControllerInterface? screens;
    [ProcessWide("given once as the assembly loads")] static IControllerShop? stock;
    [ProcessWide("given once as the assembly loads")] static IControllerForge? line;
    [ProcessWide("given once as the assembly loads")] static IControllerStory? storyClock;
    [ProcessWide("given once as the assembly loads")] static IControllerServices? gameServices;

    static InvalidOperationException NotGiven(string what) => new($"The game controller was given no {what}.");

    /// <summary>The current scene's interface.</summary>
    public static IControllerInterface Screens { get => screens ?? throw NotGiven("interface"); set => screens = value; }
    /// <summary>The current scene's shop.</summary>
    public static IControllerShop Stock { get => stock ?? throw NotGiven("shop"); set => stock = value; }
    /// <summary>The current scene's forging line.</summary>
    public static IControllerForge Line { get => line ?? throw NotGiven("forging line"); set => line = value; }
    /// <summary>The story world.</summary>
    public static IControllerStory StoryClock { get => storyClock ?? throw NotGiven("story"); set => storyClock = value; }
    /// <summary>The ads, analytics and attribution services.</summary>
    public static IControllerServices GameServices { get => gameServices ?? throw NotGiven("services"); set => gameServices = value; }

    /// <summary>Where the player file is kept.</summary>
    public static IPlayerFiles Files
    {
        get => files ?? throw new InvalidOperationException("The game was given no place to keep the player file.");
        set => files = value;
    }

    /// <summary>Start-up has loaded the save (or begun a new game) and the save tick runs: a save now keeps what the player has.</summary>
    public bool SavesStarted { get; private set; }
    // Set by the writer's worker when the last background write failed.
    volatile bool lastWriteFailed;

    /// <summary>Puts every process-wide flag back to its initial value (a new scene in the same process, or a test).</summary>
    public static void ResetStatics()
    {
        SkipNextSave = Loading = SuspendSave = Tutorial = Boosting = SaveLoaded = Initialized = false;
        defaultSwordValue = 1f;
        swordValue = 1f;
        CurrentRewardedVideoType = default;
        CurrentBoostType = default;
    }

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    // Every component of the scene is created before the first frame, and Start only runs on that
    // frame, so by now every singleton has registered itself.
    protected override void Start() => RunStartUp();

    /// <summary>
    /// The start-up sequence, once. Everything up to the save tick shares one guard: a failure there is
    /// logged and reported, and the story, drop table and overlay steps after it run whatever happened.
    /// </summary>
    public void RunStartUp()
    {
        if (startUpRan) return;
        startUpRan = true;
        try
        {
            RequiredPart(GameServices, GameServices.AdsPresent, "AdsHandler").InitAds();
            Loading = true;
            Required(UpgradeDB.instance, "UpgradeDB").Initialize();
            var materials = Required(MaterialDatabase.instance, "MaterialDatabase");
            materials.PopulateNameDict();
            materials.PopulateWeightedDropList();
            RequiredPart(Stock, Stock.Present, "Shop").UpdateTotalValue();
            LoadGame(false);
            var ui = RequiredPart(Screens, Screens.Present, "UIHandler");
            ui.Initialize();
            ui.UpdateMoneyPerTimeText(GetMoneyPerSecFromTotalValue());
            InvokeRepeating(SaveTick, saveInterval, saveInterval);
            SavesStarted = true;
        }
        catch (Exception e)
        {
            GameServices.LogError("Start-up", e);
        }
        Loading = false;
        Initialized = true;
        // Past the guard, a failing step must not take the ones after it (or the frame) down with it.
        Attempt("story world start-up", StoryClock.Initialize);
        Attempt("drop table refresh", () => MaterialDatabase.RefreshCurrentLevelDropTable(level));
        Attempt("analytics overlay", GameServices.HideAnalyticsOverlay);
    }

    static T Required<T>(T? component, string name) where T : class =>
        component ?? throw new InvalidOperationException($"The scene has no {name}.");

    static T RequiredPart<T>(T part, bool present, string name) =>
        present ? part : throw new InvalidOperationException($"The scene has no {name}.");

    static void Attempt(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Warning($"Start-up step failed ({what}): {e.Message}\n{e.StackTrace}"); }
    }

    void LoadGame(bool fromBackup)
    {
        var record = Files.Load(saveFileName, fromBackup);
        if (record != null)
        {
            SaveLoaded = true;
            level = record.level;
            money = record.money;
            UpgradeDB.instance!.LoadUpgrades(record.upgrades);
            var shop = RequiredPart(Stock, Stock.Present, "Shop");
            shop.SetRackSize(GetSwordRackSize());
            shop.LoadShopFromList(record.shopItems);
            Line.UpdateCurrentBladeAndHilt(record.curBlade, record.curHilt);
            Line.UpdateCurrentEtchPattern(record.curEtching);
            CheckBladeAndHiltStylesForDefault();
            RecomputeSwordValue();
            AwayTimeEarnings(record.timestamp, false);
            if (record.curBoost != null) StartBoost(record.curBoost.boostType, record.curBoost.timeLeft);
            return;
        }
        if (!fromBackup && Files.FileBackupExists(saveFileName))
        {
            LoadGame(true);
            return;
        }
        SaveLoaded = false;
        CheckBladeAndHiltStylesForDefault();
        SuspendSave = true;
        Tutorial = true;
        var prefs = Services.Prefs;
        if (string.IsNullOrEmpty(prefs.GetString(InstallTimeStampKey, "")))
            prefs.SetString(InstallTimeStampKey, DateText.ToRoundTrip(Services.Clock.UtcNow));
    }

    /// <summary>
    /// Saves the player file: the state is encoded now and written to disk on a worker. A failure is
    /// logged and the game goes on; the result says whether the save was started. A write that fails
    /// later makes the next tick save again even if it was to be skipped.
    /// </summary>
    public bool SaveGame()
    {
        var record = new PlayerData(Services.Clock.UtcNow, money, level,
            Stock.ForgedItems ?? new List<ForgedItem?>(),
            UpgradeDB.instance?.upgrades ?? new List<Upgrade>(),
            Line.CurrentBlade, Line.CurrentHilt, Line.CurrentEtching, currentBoost);
        try
        {
            lastWriteFailed = false;
            Files.SaveInBackground(saveFileName, record, e =>
            {
                lastWriteFailed = true;
                Log.Warning("Error saving game. " + e.Message);
            });
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Error saving game. " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Saves now and skips the next tick, which would write the same state again. When the save
    /// failed the tick is not skipped, so it tries again.
    /// </summary>
    public void ForceSave()
    {
        if (SaveBatch.DeferPlayerSave()) return;
        if (SaveGame()) SkipNextSave = true;
    }

    public void SaveTick()
    {
        if (SkipNextSave)
        {
            SkipNextSave = false;
            if (!lastWriteFailed) return;
        }
        if (!SuspendSave) SaveGame();
    }

    public static bool SaveFileExists() => Files.FileExists(saveFileName);

    /// <summary>Deletes the player file (not its backup, not the world file) and quits.</summary>
    public void DeleteSave()
    {
        Files.DeleteFile(saveFileName);
        World.RequestQuit();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        AddMoney(GetMoneyPerSecFromTotalValue() * dt);
        DecayBoosts();
        timeSinceLastStoryTick += dt;
        if (timeSinceLastStoryTick >= storyTickInterval)
        {
            StoryClock.AddTime(timeSinceLastStoryTick);
            timeSinceLastStoryTick = 0;
        }
        FreeGiftTick(dt);
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            pauseStamp = Services.Clock.UtcNow;
            return;
        }
        // A resume without a recorded pause has no time away to pay for.
        if (pauseStamp == default) return;
        AwayTimeEarnings(pauseStamp, true);
        pauseStamp = default;
    }

    public static string GetItemRarityName(int rarity) =>
        rarity >= 0 && rarity < ItemRarityNames.Count ? ItemRarityNames[rarity] : "";
}
