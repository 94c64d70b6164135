/*
 * Checks a rewarded video from the request through the showing to its reward, along with loading,
 * retries and the events sent on the way. Master records the placement and asks the ads handler
 * for the video, the overlay plays it, and the tests run at least one more frame before they look
 * at the outcome. A video has to be loaded first, which is why most tests call WaitForVideo before
 * asking for one. The current placement and the logged events are static, so several tests count
 * the events beforehand and look only at what was added.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Services;

using Shop = Hollowmere.Game.Shop;

public sealed class RewardedVideoTests : IDisposable
{
    readonly ServiceFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_watched_boost_video_for_the_hammer_starts_a_180_second_hammer_boost()
    {
        var core = f.Start();
        f.WaitForVideo();
        // A second start of the ads registers nothing twice: one reward, one event.
        f.Ads.InitializeAllAds();
        core.Master.BoostVideo(Master.BoostType.HammerPower);
        Assert.True(f.Ads.displayingRewarded);
        f.WatchToTheEndAndClose();

        var boost = core.Master.currentBoost;
        Assert.NotNull(boost);
        Assert.Equal(Master.BoostType.HammerPower, boost!.boostType);
        Assert.Equal("Hammer Power", boost.upgradeName);
        // The range leaves up to a second for game time that passes between the reward and this
        // check.
        Assert.InRange(boost.timeLeft, 179f, 180f);
        Assert.True(Master.Boosting);
        Assert.False(f.Ads.displayingRewarded);
        Assert.Equal(new[] { "Rewarded Ad Start", "Rewarded Ad Complete" },
            SocialEventsHandler.LoggedEvents.Where(e => e.eventName.StartsWith("Rewarded")).Select(e => e.eventName));
        Assert.All(SocialEventsHandler.LoggedEvents.Where(e => e.eventName.StartsWith("Rewarded")),
            e => Assert.Equal("Upgrade Boost", e.parameters["Placement"]));
        // The game-analytics channel saw the show and the reward, with the placement's type name.
        var ads = PublisherAnalyticsHandler.Recorded.Where(c => c.kind == "ad").ToList();
        Assert.Equal(new[] { "show", "rewardReceived" }, ads.Select(c => c.name));
        Assert.All(ads, c => Assert.Equal("UpgradeBoost", c.fields["placement"]));
        // A new video is loading for the next placement.
        f.WaitForVideo();
    }

    [Fact]
    public void A_watched_wait_skip_video_ends_the_story_wait_and_closes_its_panel()
    {
        var core = f.Start();
        f.WaitForVideo();
        core.UI.storyTimeSkipPanelShown = true;
        // The next customer is a minute away: longer than the video.
        StoryCore.TimeBetweenMissions = 60f;
        StoryCore.TimeSinceLastMission = 0;
        Assert.Null(StoryCore.CurrentMission);
        float waiting = StoryCore.GetCurrentTime();
        // If the wait were no longer than the video, the customer could arrive while it plays and
        // the test would pass without any reward.
        Assert.True(waiting > 7, $"the story wait is only {waiting} s");
        core.Master.StoryWaitSkipVideo();
        // The panel closes on the request, before the video has been watched.
        Assert.False(core.UI.storyTimeSkipPanelShown);
        f.WatchToTheEndAndClose();
        // The next customer came at once.
        Assert.NotNull(StoryCore.CurrentMission);
        Assert.Contains(SocialEventsHandler.LoggedEvents, e => e.eventName == "Rewarded Ad Complete" && (string)e.parameters["Placement"] == "Skip Customer Wait");
    }

    [Fact]
    public void A_reward_for_the_upgrade_level_placement_pays_nothing()
    {
        var core = f.Start();
        f.WaitForVideo();
        double money = core.Master.money;
        Assert.True(core.Master.SetCurrentRewardType(Master.RewardedVideoType.UpgradeLevel));
        f.Ads.ShowRewardedAd();
        f.WatchToTheEndAndClose();
        Assert.Null(core.Master.currentBoost);
        Assert.Equal(Master.RewardedVideoType.UpgradeLevel, Master.CurrentRewardedVideoType);
        Assert.Contains(SocialEventsHandler.LoggedEvents, e => e.eventName == "Rewarded Ad Complete" && (string)e.parameters["Placement"] == "Upgrade Level");
        // Stock keeps earning while the video runs, so up to ten seconds of income is allowed,
        // plus a tiny margin for rounding. Anything above that would be a reward.
        Assert.InRange(core.Master.money - money, 0, 1e-9 + Master.GetMoneyPerSecFromTotalValue() * 10);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_but_counts_as_watched()
    {
        var core = f.Start();
        f.WaitForVideo();
        int loads = f.Ads.mediation!.LoadRequests;
        core.Master.BoostVideo(Master.BoostType.MiningPower);
        f.Game.Run(2f);
        Assert.True(f.Overlay.Playing);
        f.Overlay.Close();
        f.Game.Run(GameFixture.Frame);

        Assert.Null(core.Master.currentBoost);
        Assert.False(Master.Boosting);
        Assert.False(f.Ads.displayingRewarded);
        Assert.DoesNotContain(SocialEventsHandler.LoggedEvents, e => e.eventName == "Rewarded Ad Complete");
        // The count goes up when a video closes, whether or not its reward was earned.
        Assert.Equal(1, f.Prefs.GetInt("RewardWatched", 0));
        // Closing asks for exactly one new video, so that the next placement has something to
        // show.
        Assert.Equal(loads + 1, f.Ads.mediation.LoadRequests);
    }

    [Fact]
    public void The_back_key_closes_a_video_early_without_its_reward()
    {
        var core = f.Start();
        f.WaitForVideo();
        core.Master.BoostVideo(Master.BoostType.HammerPower);
        f.Game.Run(1f);
        // Back names the video as the thing it closed, and the same key press must not open the
        // settings panel as well.
        Assert.Equal("rewarded video", core.UI.Back());
        f.Game.Run(GameFixture.Frame);
        Assert.False(f.Overlay.Playing);
        Assert.False(f.Ads.displayingRewarded);
        Assert.Null(core.Master.currentBoost);
        Assert.False(core.UI.settingsPanelShown);
    }

    [Fact]
    public void A_failed_load_retries_five_seconds_later_and_never_becomes_ready()
    {
        f.Start(ServiceSettings(fill: 0));
        f.Game.Run(1.1f);
        Assert.Equal(1, f.Ads.mediation!.LoadRequests);
        Assert.False(f.Ads.RewardedAdIsReady());
        // The total is now about 5.6 seconds with still one request; the next step brings it to
        // about 6.2 and the second request. A retry five seconds after the failure falls between
        // the two.
        f.Game.Run(4.5f);
        Assert.Equal(1, f.Ads.mediation.LoadRequests);
        f.Game.Run(0.6f);
        Assert.Equal(2, f.Ads.mediation.LoadRequests);
        Assert.False(f.Ads.displayingRewarded);
    }

    [Fact]
    public void A_failed_display_reloads_at_once_and_pays_nothing()
    {
        var core = f.Start(ServiceSettings(displayFailure: 1));
        f.WaitForVideo();
        int loads = f.Ads.mediation!.LoadRequests;
        core.Master.BoostVideo(Master.BoostType.SwordValue);
        // The flag is set by the request itself. The failure is only reported in the next frame,
        // which clears it.
        Assert.True(f.Ads.displayingRewarded);
        f.Game.Run(GameFixture.Frame);

        Assert.False(f.Overlay.Playing);
        Assert.False(f.Ads.displayingRewarded);
        // Unlike a failed load, which waits five seconds, a failed display asks for the next video
        // in the same frame.
        Assert.Equal(loads + 1, f.Ads.mediation.LoadRequests);
        Assert.Null(core.Master.currentBoost);
        Assert.Equal(0, f.Prefs.GetInt("RewardWatched", 0));
    }

    [Fact]
    public void A_placement_is_refused_without_an_event_while_a_video_shows()
    {
        var core = f.Start();
        f.WaitForVideo();
        core.Master.BoostVideo(Master.BoostType.HammerPower);
        int events = SocialEventsHandler.LoggedEvents.Count;
        // If the request were accepted, the video on screen would pay out for the wrong placement.
        // The type must therefore stay UpgradeBoost and no start event may be logged.
        Assert.False(core.Master.SetCurrentRewardType(Master.RewardedVideoType.StoryWaitSkip));
        Assert.Equal(Master.RewardedVideoType.UpgradeBoost, Master.CurrentRewardedVideoType);
        Assert.Equal(events, SocialEventsHandler.LoggedEvents.Count);
    }

    [Fact]
    public void Without_a_ready_video_the_away_popup_stays_and_only_the_start_event_goes_out()
    {
        var core = f.Start(ServiceSettings(fill: 0));
        Shop.TotalItemValue = 120;
        core.Master.AwayTimeEarnings(f.Game.Clock.UtcNow.AddMinutes(-10), false);
        // The start event is logged before the handler finds that no video is ready. The popup has
        // to stay open, or the player would lose the choice of the single claim.
        core.Master.DoubleAwayVideo();
        Assert.NotNull(core.UI.currentPopup);
        Assert.False(f.Ads.displayingRewarded);
        Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Rewarded Ad Start");
    }

    // n is the stored count before the close.
    [Theory]
    [InlineData(0, null, null)]
    [InlineData(4, AttributionHandler.TokenKeys.RewardWatched5, null)]
    [InlineData(9, AttributionHandler.TokenKeys.RewardWatched10, SocialEventsHandler.StandardEvents.Rated)]
    [InlineData(19, AttributionHandler.TokenKeys.RewardWatched20, null)]
    [InlineData(24, null, null)]
    [InlineData(49, AttributionHandler.TokenKeys.RewardWatched50, SocialEventsHandler.StandardEvents.CompletedRegistration)]
    public void Closing_a_video_sends_the_watch_milestone_of_its_number(int before, string? tokenKey, string? standard)
    {
        var core = f.Start();
        f.WaitForVideo();
        // The close raises the stored number by one and the new number picks the milestone. A
        // stored 9 becomes 10 and sends both a token and Rated, while 24 becomes 25 and sends
        // nothing.
        f.Prefs.SetInt("RewardWatched", before);
        core.Master.BoostVideo(Master.BoostType.HammerPower);
        f.Game.Run(1f);
        // Counted just before the close, so that the start event of this video isn't taken for a
        // milestone.
        int social = SocialEventsHandler.LoggedEvents.Count;
        f.Overlay.Close();
        f.Game.Run(GameFixture.Frame);

        Assert.Equal(before + 1, f.Prefs.GetInt("RewardWatched", 0));
        // The complete list is compared, so nothing else may have been sent to attribution since
        // the start of the game either.
        Assert.Equal(tokenKey == null ? Array.Empty<string>() : new[] { "t_" + tokenKey },
            AttributionHandler.SentEvents.Select(e => e.eventToken));
        Assert.Equal(standard == null ? Array.Empty<string>() : new[] { standard },
            SocialEventsHandler.LoggedEvents.Skip(social).Select(e => e.eventName));
    }

    // m is the count after the click.
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(5, true, false)]
    [InlineData(10, true, true)]
    [InlineData(15, true, false)]
    [InlineData(20, true, false)]
    [InlineData(21, false, false)]
    public void Clicking_a_video_sends_the_click_milestone_of_its_number(int after, bool tracked, bool spentCredits)
    {
        var core = f.Start();
        f.WaitForVideo();
        // Stored one lower, because the click adds one before the milestone is chosen: 9 becomes
        // 10 and raises click_reward_10 together with SpentCredits, while 20 becomes 21 and raises
        // nothing.
        f.Prefs.SetInt("RewardClicked", after - 1);
        core.Master.BoostVideo(Master.BoostType.HammerPower);
        f.Game.Run(1f);
        int social = SocialEventsHandler.LoggedEvents.Count;
        f.Overlay.Click();
        f.Game.Run(GameFixture.Frame);

        Assert.Equal(after, f.Prefs.GetInt("RewardClicked", 0));
        Assert.Equal(tracked ? new[] { "click_reward_" + after } : Array.Empty<string>(), InstallTrackingHandler.RaisedEvents);
        Assert.Equal(spentCredits ? new[] { SocialEventsHandler.StandardEvents.SpentCredits } : Array.Empty<string>(),
            SocialEventsHandler.LoggedEvents.Skip(social).Select(e => e.eventName));
        Assert.Contains(PublisherAnalyticsHandler.Recorded, c => c.kind == "ad" && c.name == "clicked");
        // The install-tracking channel receives nothing.
        Assert.DoesNotContain(f.LogLines(), l => l.GetProperty("name").GetString()!.StartsWith("click_reward_"));
    }

    [Fact]
    public void A_second_report_of_the_end_of_initialisation_does_nothing()
    {
        f.Start(ServiceSettings(region: "applies"));
        Assert.True(f.Ads.inited);
        Assert.True(f.Core.UI.consentDialogShown);
        // Hides the dialog and sets the flag to 1 by hand so that a repeated decision would show:
        // it would open the dialog again and write 0.
        f.Core.UI.HideGDPR();
        f.Prefs.SetInt(AdsHandler.LastUnknownKey, 1);

        f.Ads.mediation!.ReportInitialization();
        f.Game.Run(GameFixture.Frame);

        Assert.False(f.Core.UI.consentDialogShown);
        Assert.Equal(1, f.Prefs.GetInt(AdsHandler.LastUnknownKey, 0));
    }

    [Fact]
    public void The_start_events_run_once_five_seconds_after_the_service_is_ready()
    {
        // Must be stored before the start. An install 3.1 days ago counts as three days and gives
        // the "(THREE)" mark below.
        f.Prefs.SetString(Master.InstallTimeStampKey, DateText.ToRoundTrip(f.Game.Clock.UtcNow.AddDays(-3.1)));
        f.Start();
        f.Game.Run(4.8f);
        // At 4.8 seconds nothing may have run yet; 0.4 more go past the five-second delay.
        Assert.Equal("", f.Prefs.GetString("RetentionEvents", ""));
        f.Game.Run(0.4f);
        Assert.Equal("(THREE)", f.Prefs.GetString("RetentionEvents", ""));
        Assert.True(InstallTrackingHandler.loginEventFired);
        // A second report followed by a longer wait than the delay would bring a second set of
        // start events if it were not ignored.
        f.Ads.mediation!.ReportInitialization();
        f.Game.Run(6f);
        Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == SocialEventsHandler.StandardEvents.AddToWishlist);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void The_remote_test_switch_turns_the_story_world_on_only_at_1(string value, bool on)
    {
        // Only the exact text "1" turns the switch on; an empty value and "yes" count as off. The
        // experiment group is stored and logged in either case.
        f.Start(ServiceSettings(abTest: value, experimentGroup: "B"));
        Assert.Equal(on, AdsHandler.UsePGE);
        Assert.Equal(!on, StoryCore.Off);
        Assert.Equal(on, f.Core.UI.ledgerLayoutFull);
        Assert.Equal("B", AdsHandler.ExperimentGroupVar);
        var group = Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Experiment Group");
        Assert.Equal("B", group.parameters["value"]);
    }

    /// <summary>
    /// The defaults give a video that loads and displays, so a test names only the setting it wants
    /// to spoil.
    /// </summary>
    static ServiceSettings ServiceSettings(string region = "does not apply", double fill = 1, double displayFailure = 0,
        string abTest = "1", string experimentGroup = "") =>
        ServiceFixture.Settings(region, fill, 0, displayFailure, abTest, experimentGroup);
}
