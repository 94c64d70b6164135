using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Services;

/// <summary>What an ad callback says about the ad; the game only reads the network's name.</summary>
public sealed record AdInfo(string networkName, string adUnitId);

/// <summary>How a shown video ended.</summary>
public enum VideoOutcome
{
    /// <summary>Played to the end (the reward is due), then closed.</summary>
    Completed,
    /// <summary>Closed before the end: no reward.</summary>
    ClosedEarly,
}

/// <summary>Plays a rewarded video on screen and reports the click, the end of the clip and the close.</summary>
public interface IRewardedVideoPresenter
{
    void Play(float seconds, string networkName, Action onClicked, Action onRewardEarned, Action<VideoOutcome> onClosed);
}

/// <summary>
/// The ad-mediation service, run inside the game: a key, an initialisation that reports the consent
/// region, one rewarded video per ad unit (load, ready, show and their callbacks), the user's ad
/// consent and text-valued remote variables. Its answers come from the settings (fill rate, load and
/// display failures), and the video is a full-screen clip played by the presenter. Every callback is
/// delivered from <see cref="Tick"/>, which the game calls on its main loop.
/// </summary>
public sealed class LocalAdMediation
{
    readonly AdMediationSettings settings;
    readonly Dictionary<string, string> variables;
    readonly Random dice;
    readonly List<(float due, Action call)> pending = new();
    readonly HashSet<string> ready = new();
    readonly HashSet<string> loading = new();
    float now;
    bool initialising;

    public LocalAdMediation(AdMediationSettings settings, IReadOnlyDictionary<string, string> remoteVariables,
        IRewardedVideoPresenter? presenter)
    {
        this.settings = settings;
        variables = new Dictionary<string, string>(remoteVariables);
        dice = new Random(settings.seed);
        Presenter = presenter;
    }

    public IRewardedVideoPresenter? Presenter { get; set; }

    public bool HasSdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public ConsentRegion Region => settings.Region;

    public event Action<ConsentRegion>? OnSdkInitializedEvent;
    public event Action? OnVariablesUpdatedEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, string>? OnRewardedAdLoadFailedEvent;
    public event Action<AdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<AdInfo, string>? OnRewardedAdDisplayFailedEvent;
    public event Action<AdInfo>? OnRewardedAdClickedEvent;
    public event Action<AdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<AdInfo>? OnRewardedAdHiddenEvent;

    public void SetSdkKey(string key) => HasSdkKey = !string.IsNullOrWhiteSpace(key);

    /// <summary>Starts the service; the end of its initialisation is reported a little later.</summary>
    public void InitializeSdk()
    {
        if (initialising || IsInitialized) return;
        if (!HasSdkKey) Log.Warning("The ad-mediation service starts without a key.");
        initialising = true;
        After(settings.initialiseSeconds, () =>
        {
            initialising = false;
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke(settings.Region);
            // The remote variables arrive with the configuration.
            After(0f, () => OnVariablesUpdatedEvent?.Invoke());
        });
    }

    /// <summary>Reports the end of initialisation again, as the service may do after a configuration change.</summary>
    public void ReportInitialization()
    {
        IsInitialized = true;
        OnSdkInitializedEvent?.Invoke(settings.Region);
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public string GetVariable(string name, string defaultValue) =>
        variables.TryGetValue(name, out var value) && value != null ? value : defaultValue;

    /// <summary>Changes remote variables (a new configuration from the service) and reports the update.</summary>
    public void UpdateVariables(IReadOnlyDictionary<string, string> changed)
    {
        foreach (var (k, v) in changed) variables[k] = v;
        After(0f, () => OnVariablesUpdatedEvent?.Invoke());
    }

    /// <summary>How many loads were started (the retries included).</summary>
    public int LoadRequests { get; private set; }

    public void LoadRewardedAd(string adUnitId)
    {
        if (ready.Contains(adUnitId) || !loading.Add(adUnitId)) return;
        LoadRequests++;
        After(settings.loadSeconds, () =>
        {
            loading.Remove(adUnitId);
            if (dice.NextDouble() < settings.loadFailureRate)
            {
                OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "network error");
                return;
            }
            if (dice.NextDouble() >= settings.fillRate)
            {
                OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, "no fill");
                return;
            }
            ready.Add(adUnitId);
            OnRewardedAdLoadedEvent?.Invoke(adUnitId);
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId);

    /// <summary>Shows the loaded video. A show without one, or without a screen to show it on, fails to display.</summary>
    public void ShowRewardedAd(string adUnitId)
    {
        var info = new AdInfo(settings.networkName, adUnitId);
        bool hadAd = ready.Remove(adUnitId);
        var presenter = Presenter;
        if (!hadAd || presenter == null || dice.NextDouble() < settings.displayFailureRate)
        {
            string reason = !hadAd ? "no ad loaded" : presenter == null ? "nothing to show the video on" : "display failed";
            After(0f, () => OnRewardedAdDisplayFailedEvent?.Invoke(info, reason));
            return;
        }
        After(0f, () =>
        {
            OnRewardedAdDisplayedEvent?.Invoke(info);
            presenter.Play(settings.videoSeconds, settings.networkName,
                () => After(0f, () => OnRewardedAdClickedEvent?.Invoke(info)),
                () => After(0f, () => OnRewardedAdReceivedRewardEvent?.Invoke(info)),
                _ => After(0f, () => OnRewardedAdHiddenEvent?.Invoke(info)));
        });
    }

    /// <summary>Delivers the callbacks that are due; <paramref name="dt"/> is real time, the service's own clock.</summary>
    public void Tick(float dt)
    {
        now += dt;
        // A callback may schedule another: take what is due now, run it, and leave the rest.
        while (true)
        {
            int index = FirstDue();
            if (index < 0) return;
            var call = pending[index].call;
            pending.RemoveAt(index);
            call();
        }
    }

    // A loop rather than a predicate: this runs every frame, and a lambda over the clock is a new object each time.
    int FirstDue()
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].due <= now) return i;
        return -1;
    }

    void After(float seconds, Action call) => pending.Add((now + seconds, call));
}
