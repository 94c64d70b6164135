/*
 * Rewarded videos run through one mediation object, which Init creates and Update ticks; its
 * callbacks arrive inside that tick. The SDK-ready callback settles consent and schedules the
 * start events, while InitializeAllAds registers the video callbacks and requests the first video,
 * so Init has to come before it. From then on the callbacks keep the cycle going: a close or a
 * display failure loads the next video at once, a load failure after a delay. What a video pays is
 * not carried by the callback but read from Master's static state. The displayingRewarded flag
 * ties the cycle to the boost offer, whose timers stand still while it is set.
 */
using System.Collections.Immutable;
using System.Globalization;
using Hollowmere.Engine;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Sound;

namespace Hollowmere.Game.Services;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// The rewarded-video placements over the ad-mediation service: starts it, settles the consent when
/// it is ready, keeps one rewarded video loading or loaded, pays the reward the placement chose, and
/// reports shows, clicks, rewards and closes to the analytics channels. It also offers a random
/// boost now and then through the reward-video boost button and reads the remote variables.
/// </summary>
public partial class AdsHandler : Component
{
    public const float startEventsDelay = 5f;
    public const float loadRetryDelay = 5f;
    public const string StartEventsWarning = "start events improperly fired. ";
    public const string VariablesWarning = "Issue with uihandler on variables updated. ";

    /// <summary>
    /// Set in Awake and released in OnDestroy, so it follows the handler in the scene;
    /// ControllerServices reaches the ads through it and has to allow for null.
    /// </summary>
    public static AdsHandler? instance;
    public static string ExperimentGroupVar = "";
    public static bool UsePGE;
    /// <summary>
    /// Static, unlike inited, so a second handler in the same process does not schedule or send the
    /// start events again. Invoked marks them as scheduled, Fired as sent.
    /// </summary>
    public static bool StartEventsInvoked;
    public static bool StartEventsFired;

    /// <summary>
    /// Seconds the boost button has been on show with no video playing and no boost running; at
    /// timeToLetRewardPopupStay the button is hidden.
    /// </summary>
    public float timeWithoutRewardPopupClick;
    public float timeToLetRewardPopupStay = 120f;
    public float timeSinceLastRewardPopup;
    public float timeBetweenRewardPopups = 1f;
    /// <summary>
    /// True from ShowRewardedAd until the video closes or a load or display failure is reported.
    /// </summary>
    public bool displayingRewarded;
    public bool adsInited;
    public bool SDKsInited;
    public bool inited;
    public string experimentGroup = "";
    public bool FORCE_GDPR;
    public string rewardedAdUnitId = "";

    /// <summary>The service settings; read from the data folder at <see cref="Init"/> unless set before.</summary>
    public ServiceSettings? settings;
    /// <summary>Shows the videos; the scene's overlay, or one made on the spot.</summary>
    public IRewardedVideoPresenter? videoOverlay;

    /// <summary>Makes an overlay under the given parent for a scene that has none; given once as the game's assembly loads.</summary>
    [ProcessWide("given once as the assembly loads")]
    public static Func<Transform, IRewardedVideoPresenter>? MakeOverlay;
    /// <summary>
    /// Null until Init has run; loading, readiness and Update all treat null as not started and do
    /// nothing.
    /// </summary>
    public LocalAdMediation? mediation;

    bool rewardedCallbacksRegistered;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>Turns the story on or off as the remote variables decide; given once as the game's assembly loads.</summary>
    [ProcessWide("given once as the assembly loads")]
    public static Action<bool> StorySwitch = _ => { };

    /// <summary>
    /// Clears only the flags and the experiment values. MakeOverlay and StorySwitch stay, because
    /// they are given once as the assembly loads and would not be given again.
    /// </summary>
    public static void ResetStatics()
    {
        ExperimentGroupVar = "";
        UsePGE = false;
        StartEventsInvoked = StartEventsFired = false;
    }

    /// <summary>First thing of the game's start-up: give the service its key and start it.</summary>
    public void Init()
    {
        // A second call would build another mediation object and leave the first one's subscribers
        // behind.
        if (mediation != null) return;
        settings ??= ServiceSettings.Load();
        rewardedAdUnitId = settings.adMediation.rewardedAdUnitId;
        AnalyticsLog.MaxBytes = settings.analytics.maxLogBytes;
        AttributionHandler.Configure(settings.attribution);
        // An overlay already set is kept. With neither an overlay nor a factory this throws before
        // mediation is assigned, so the guard above still lets a later Init through.
        videoOverlay ??= (MakeOverlay ?? throw new InvalidOperationException("The ads have no way to show a video.")).Invoke(Transform);
        mediation = new LocalAdMediation(settings.adMediation, settings.remoteVariables, videoOverlay);
        mediation.SetSdkKey(settings.adMediation.sdkKey);
        // Subscribed before the start call, so the ready event cannot be missed however soon it is
        // raised.
        mediation.OnSdkInitializedEvent += OnSdkInitialized;
        mediation.InitializeSdk();
    }

    protected override void Update()
    {
        // The service's callbacks run here, on the main loop, in real time (a video does not pause with the game).
        mediation?.Tick(Time.DeltaTime);
        BoostOfferTimer(Time.DeltaTime);
    }

    void OnSdkInitialized(ConsentRegion region)
    {
        // A repeated ready event would otherwise subscribe to the variables twice and decide the
        // consent again.
        if (inited) return;
        mediation!.OnVariablesUpdatedEvent += OnVariablesUpdatedEvent;
        DecideConsent(region);
        inited = true;
        if (!StartEventsFired && !StartEventsInvoked)
        {
            Invoke(SendStartEvents, startEventsDelay);
            StartEventsInvoked = true;
        }
    }

    public void SendStartEvents()
    {
        if (StartEventsFired) return;
        // Set before the sending, so a failure below is logged once and the events are not tried a
        // second time.
        StartEventsFired = true;
        try
        {
            Master.CheckRetention();
            InstallTrackingHandler.SendLoginEvent();
        }
        catch (Exception e)
        {
            Log.Warning(StartEventsWarning + e.Message);
        }
    }

    public void InitializeAllAds()
    {
        // Runs once for each handler. The flag set below also opens BoostOfferTimer, so no boost
        // is offered before this call.
        if (adsInited) return;
        UpdatePermissionsAndUI();
        adsInited = true;
        InitializeRewardedAds();
        UpdatePermissionsAndUI();
    }

    void InitializeRewardedAds()
    {
        if (mediation == null) return;
        // Registering twice would run each callback twice, and one video would then pay its reward
        // twice.
        if (!rewardedCallbacksRegistered)
        {
            rewardedCallbacksRegistered = true;
            mediation.OnRewardedAdLoadedEvent += OnRewardedAdLoadedEvent;
            mediation.OnRewardedAdHiddenEvent += OnRewardedAdDismissedEvent;
            mediation.OnRewardedAdDisplayedEvent += OnRewardedAdDisplayed;
            mediation.OnRewardedAdLoadFailedEvent += OnRewardedAdFailedEvent;
            mediation.OnRewardedAdDisplayFailedEvent += RewardedAdFailedToDisplayEvent;
            mediation.OnRewardedAdClickedEvent += RewardedAdClickedEvent;
            mediation.OnRewardedAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        }
        LoadRewardedAd();
    }

    public void InitSDKs()
    {
        // Runs once for each handler; the three channels are started before the game-start event
        // is handed to one of them.
        if (SDKsInited) return;
        UpdatePermissionsAndUI();
        SDKsInited = true;
        SocialEventsHandler.Init();
        AttributionHandler.Init();
        PublisherAnalyticsHandler.InitGameAnalytics();
        UpdatePermissionsAndUI();
        PublisherAnalyticsHandler.PayloadWithConsentCheck(PublisherAnalyticsHandler.GameStart);
    }

    public void LoadRewardedAd() => mediation?.LoadRewardedAd(rewardedAdUnitId);

    public bool RewardedAdIsReady() => mediation != null && mediation.IsRewardedAdReady(rewardedAdUnitId);

    /// <summary>Shows a rewarded video when one is ready; otherwise does nothing.</summary>
    public void ShowRewardedAd()
    {
        if (!RewardedAdIsReady()) return;
        // Set before the show call, so that a failure reported during the call can still clear it
        // instead of being overwritten.
        displayingRewarded = true;
        mediation!.ShowRewardedAd(rewardedAdUnitId);
    }

    // ---- the service's callbacks ---------------------------------------------------------------

    void OnRewardedAdLoadedEvent(string adUnitId) { }

    void OnRewardedAdFailedEvent(string adUnitId, string error)
    {
        Log.Info("Rewarded video failed to load: " + error);
        // A failed retry comes back here, so loading is tried again every loadRetryDelay seconds,
        // plus the time each try takes, until one succeeds.
        Invoke(LoadRewardedAd, loadRetryDelay);
        displayingRewarded = false;
    }

    void RewardedAdFailedToDisplayEvent(AdInfo info, string error)
    {
        Log.Info("Rewarded video failed to display: " + error);
        LoadRewardedAd();
        displayingRewarded = false;
    }

    void OnRewardedAdDisplayed(AdInfo info) =>
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => AdEvent("show", info));

    void RewardedAdClickedEvent(AdInfo info)
    {
        ClickMilestones();
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => AdEvent("clicked", info));
    }

    void OnRewardedAdReceivedRewardEvent(AdInfo info)
    {
        // The placement is whatever Master holds when the reward arrives, so it must not change
        // between the show and this callback. A type without a case pays nothing but is still
        // reported, and so is a reward that finds no Master instance.
        var type = Master.CurrentRewardedVideoType;
        var master = Master.instance;
        switch (type)
        {
            case Master.RewardedVideoType.UpgradeBoost:
                master?.StartBoost(Master.CurrentBoostType, Master.boostVideoDuration);
                break;
            case Master.RewardedVideoType.DoubleAway:
                master?.AddDoubleAwayEarnings();
                GameSound.Sting(Cue.CoinClaim);
                break;
            case Master.RewardedVideoType.StoryWaitSkip:
                master?.AwardStoryWaitSkip();
                break;
        }
        SocialEventsHandler.LogEvent("Rewarded Ad Complete", 1f,
            new Dictionary<string, object> { ["Placement"] = Master.GetRewardedVideoEventName(type) });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => AdEvent("rewardReceived", info));
    }

    void OnRewardedAdDismissedEvent(AdInfo info)
    {
        LoadRewardedAd();
        displayingRewarded = false;
        WatchMilestones();
    }

    /// <summary>
    /// A missing info or an empty network name is reported as "unknown".
    /// </summary>
    static void AdEvent(string action, AdInfo? info) =>
        PublisherAnalyticsHandler.AdEvent(action, string.IsNullOrEmpty(info?.networkName) ? "unknown" : info.networkName,
            Master.CurrentRewardedVideoType.ToString());

    // ---- milestones ----------------------------------------------------------------------------

    static void WatchMilestones()
    {
        var prefs = Services.Prefs;
        // n is the count before this video, so the cases below sit one under their milestone: the
        // fifth video finds n = 4, stores 5 and sends RewardWatched5. The count is stored before
        // the sending, so a failure there does not lose it.
        int n = prefs.GetInt("RewardWatched", 0);
        prefs.SetInt("RewardWatched", n + 1);
        try
        {
            string? key = n switch
            {
                4 => AttributionHandler.TokenKeys.RewardWatched5,
                9 => AttributionHandler.TokenKeys.RewardWatched10,
                19 => AttributionHandler.TokenKeys.RewardWatched20,
                49 => AttributionHandler.TokenKeys.RewardWatched50,
                _ => null,
            };
            if (key == null) return;
            AttributionHandler.SendEventFor(key);
            if (n == 9) SocialEventsHandler.LogStandardEvent(SocialEventsHandler.StandardEvents.Rated);
            if (n == 49) SocialEventsHandler.LogStandardEvent(SocialEventsHandler.StandardEvents.CompletedRegistration);
        }
        catch (Exception e)
        {
            Log.Warning(Master.EventFailedWarning + "\n" + e.StackTrace);
        }
    }

    static readonly ImmutableArray<int> ClickMilestoneCounts = [1, 3, 5, 10, 15, 20];

    static void ClickMilestones()
    {
        var prefs = Services.Prefs;
        // Here m already includes this click, unlike n in WatchMilestones, so it is compared with
        // the milestone itself: the tenth click gives m = 10, sends "click_reward_10" and logs
        // SpentCredits as well.
        int m = prefs.GetInt("RewardClicked", 0) + 1;
        prefs.SetInt("RewardClicked", m);
        try
        {
            if (!ClickMilestoneCounts.Contains(m)) return;
            InstallTrackingHandler.SendEvent("click_reward_" + ((long)m).ToString("N0", NumberFormat.Culture), new Dictionary<string, string>());
            if (m == 10) SocialEventsHandler.LogStandardEvent(SocialEventsHandler.StandardEvents.SpentCredits);
        }
        catch (Exception e)
        {
            Log.Warning(Master.EventFailedWarning + "\n" + e.StackTrace);
        }
    }

    // ---- the boost offer and the remote variables ------------------------------------------------

    void BoostOfferTimer(float dt)
    {
        if (!adsInited) return;
        // A running boost or a video only pauses this count; it goes on from where it stood.
        if (!displayingRewarded && (Ui?.ShowingRewardVidButton ?? false) && !Master.Boosting) timeWithoutRewardPopupClick += dt;
        if (timeWithoutRewardPopupClick >= timeToLetRewardPopupStay)
        {
            timeWithoutRewardPopupClick = 0;
            // Restarting the other timer leaves a full gap before the next offer. With the
            // defaults the button stays for 120 counted seconds, then is away for about one.
            timeSinceLastRewardPopup = 0;
            Ui?.HideRewardVideoBoostButton();
        }
        // Counts only while the button is hidden. Without an interface it still runs and resets,
        // and nothing is shown.
        if (!displayingRewarded && !(Ui?.ShowingRewardVidButton ?? false)) timeSinceLastRewardPopup += dt;
        if (timeSinceLastRewardPopup >= timeBetweenRewardPopups)
        {
            timeSinceLastRewardPopup = 0;
            Ui?.ShowRewardVideoBoostButton(Master.GetRandomBoostType());
        }
    }

    void OnVariablesUpdatedEvent()
    {
        if (mediation == null) return;
        experimentGroup = mediation.GetVariable("experiment_group", "");
        // A missing or unreadable value counts as 0, so only a value that parses to 1 turns UsePGE
        // on.
        if (!int.TryParse(mediation.GetVariable("ABTest_System", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int system))
            system = 0;
        UsePGE = system == 1;
        StorySwitch(UsePGE);
        if (Ui is { } ui)
        {
            // A layout that throws is only logged, so the experiment group below is still
            // recorded.
            try { ui.ShowLedgerLayout(UsePGE); }
            catch (Exception e) { Log.Warning(VariablesWarning + e.Message); }
        }
        // An empty group keeps the ExperimentGroupVar set earlier and logs no event.
        if (experimentGroup.Length == 0) return;
        ExperimentGroupVar = experimentGroup;
        SocialEventsHandler.LogEvent("Experiment Group", 1f, new Dictionary<string, object> { ["value"] = experimentGroup });
    }
}
