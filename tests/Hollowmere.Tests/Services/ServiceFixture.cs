using Hollowmere.Engine.Platform;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Services;

/// <summary>
/// The game's components with the ad-mediation service given settings of the test's choosing, and
/// helpers that play a rewarded video through the overlay the way a player would.
/// </summary>
public sealed class ServiceFixture : IDisposable
{
    public readonly GameFixture Game = new();
    public GameCore Core = null!;

    public static ServiceSettings Settings(string region = "does not apply", double fill = 1, double loadFailure = 0,
        double displayFailure = 0, string abTest = "1", string experimentGroup = "")
    {
        var s = new ServiceSettings();
        s.adMediation.consentRegion = region;
        s.adMediation.fillRate = fill;
        s.adMediation.loadFailureRate = loadFailure;
        s.adMediation.displayFailureRate = displayFailure;
        s.remoteVariables["ABTest_System"] = abTest;
        s.remoteVariables["experiment_group"] = experimentGroup;
        foreach (var key in AttributionHandler.TokenKeys.All) s.attribution.eventTokens[key] = "t_" + key;
        return s;
    }

    /// <summary>Builds the scene with <paramref name="settings"/> and runs the first frame (start-up and the service's report).</summary>
    public GameCore Start(ServiceSettings? settings = null)
    {
        Core = Game.Build();
        Core.Ads.settings = settings ?? Settings();
        Game.Run(GameFixture.Frame);
        return Core;
    }

    public AdsHandler Ads => Core.Ads;
    public RewardedVideoOverlay Overlay => (RewardedVideoOverlay)Core.Ads.videoOverlay!;
    public PreferenceStore Prefs => Game.Prefs;

    /// <summary>Runs until the service has a video loaded.</summary>
    public void WaitForVideo()
    {
        for (int i = 0; i < 600 && !Ads.RewardedAdIsReady(); i++) Game.Run(GameFixture.Frame);
        Assert.True(Ads.RewardedAdIsReady(), "no rewarded video was loaded");
    }

    /// <summary>Lets the shown video play to its end and closes it.</summary>
    public void WatchToTheEndAndClose()
    {
        Game.Run(GameFixture.Frame);
        Assert.True(Overlay.Playing, "the video did not start");
        Game.Run(Overlay.Duration + 0.1f);
        Assert.True(Overlay.RewardEarned);
        Overlay.Close();
        Game.Run(GameFixture.Frame);
    }

    public IReadOnlyList<System.Text.Json.JsonElement> LogLines() => AnalyticsLog.ReadAll(Game.Folder);

    public void Dispose() => Game.Dispose();
}
