/*
 * Checks what Master pays for time away, which popup it shows and how the stored ClaimStacks count
 * sets the offer. Tests either pass a past time to AwayTimeEarnings or pause, advance the clock
 * and resume. They then press the popup's buttons by index: 0 plays the video, 1 takes the single
 * claim. A test must start the game before it uses M or Popup, since both read the core. The last
 * test follows a boost through a save and a restart.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Services;

using Shop = Hollowmere.Game.Shop;

/// <summary>Earnings while away with a rack earning 2 coins a second, on the fake clock.</summary>
public sealed class AwayEarningsTests : IDisposable
{
    readonly ServiceFixture f = new();
    GameCore core = null!;

    public void Dispose() => f.Dispose();

    Master M => core.Master;

    void Start()
    {
        core = f.Start();
        // 120 coins of stock pay 2 a second.
        Shop.TotalItemValue = 120;
        M.money = 0;
    }

    DateTime MinutesAgo(double minutes) => f.Game.Clock.UtcNow.AddMinutes(-minutes);

    UIHandler.PopupRequest Popup => core.UI.currentPopup ?? throw new Xunit.Sdk.XunitException("no popup");

    [Fact]
    public void Ten_minutes_away_pay_1200_and_the_video_pays_another_1200_and_resets_the_offer()
    {
        Start();
        f.WaitForVideo();
        // Waiting for the video runs game time in which the rack earns, so the money is set back
        // to zero.
        M.money = 0;
        M.AwayTimeEarnings(MinutesAgo(10), false);
        Shop.TotalItemValue = 0; // no more income while the video plays

        Assert.Equal(1200, M.money, 6);
        Assert.True(Popup.awayEarnings);
        Assert.Equal("You earned\n<sprite=1>" + 1200.0.MakeString(false) + "\nwhile away.", Popup.message);
        Assert.Equal(new[] { "CLAIM 2X <sprite=2>", "CLAIM 1X" }, Popup.buttonTexts);
        Assert.Equal(2f, Popup.timeToDelayCenterBottom);

        Popup.buttonActions[0]!();
        Assert.Null(core.UI.currentPopup);
        f.WatchToTheEndAndClose();
        // The video adds one more 1200 to the 1200 already paid, which makes the 2X total.
        Assert.Equal(2400, M.money, 6);
        Assert.Equal(2, f.Prefs.GetInt("ClaimStacks", 0));
    }

    /// <summary>
    /// The offer is the stored count capped at 4, and the claim stores the offer plus one. A stored
    /// 9 is therefore offered as 4X and saved as 5.
    /// </summary>
    [Theory]
    [InlineData(2, "CLAIM 2X <sprite=2>", 3)]
    [InlineData(3, "CLAIM 3X <sprite=2>", 4)]
    [InlineData(4, "CLAIM 4X <sprite=2>", 5)]
    [InlineData(9, "CLAIM 4X <sprite=2>", 5)]
    public void Taking_the_single_claim_at_a_start_raises_the_next_offer_up_to_four(int stored, string offer, int storedAfter)
    {
        Start();
        f.Prefs.SetInt("ClaimStacks", stored);
        M.AwayTimeEarnings(MinutesAgo(10), false);
        Assert.Equal(offer, Popup.buttonTexts[0]);
        Popup.buttonActions[1]!();
        Assert.Null(core.UI.currentPopup);
        Assert.Equal(storedAfter, f.Prefs.GetInt("ClaimStacks", 0));
        Assert.Equal(1200, M.money, 6);
    }

    [Fact]
    public void A_resume_after_four_minutes_pays_without_a_popup()
    {
        Start();
        M.OnApplicationPause(true);
        f.Game.Clock.Advance(240);
        M.OnApplicationPause(false);
        Assert.Equal(480, M.money, 6);
        Assert.Null(core.UI.currentPopup);
    }

    [Fact]
    public void A_resume_after_six_minutes_shows_both_buttons_at_once_and_the_single_claim_keeps_the_offer()
    {
        Start();
        f.Prefs.SetInt("ClaimStacks", 3);
        M.OnApplicationPause(true);
        // 360 seconds at 2 coins give 720. The popup threshold lies between this and the 240
        // seconds of the test above.
        f.Game.Clock.Advance(360);
        M.OnApplicationPause(false);
        Assert.Equal(720, M.money, 6);
        Assert.Equal(new[] { "CLAIM 3X <sprite=2>", "CLAIM 1X" }, Popup.buttonTexts);
        Assert.Equal(0f, Popup.timeToDelayCenterBottom);
        Popup.buttonActions[1]!();
        // After a resume the single claim leaves the count at 3; at a start it would have become
        // 4.
        Assert.Equal(3, f.Prefs.GetInt("ClaimStacks", 0));
    }

    [Fact]
    public void Time_away_never_earns_the_sword_value_boost()
    {
        Start();
        M.StartBoost(Master.BoostType.SwordValue, 180);
        // The boost doubles the running rate to 4, yet 600 seconds away still pay at 2.
        Assert.Equal(4, Master.GetMoneyPerSecFromTotalValue(), 6);
        M.money = 0;
        M.AwayTimeEarnings(MinutesAgo(10), false);
        Assert.Equal(1200, M.money, 6);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_clock_set_back_pays_nothing_and_shows_nothing(double minutesAgo)
    {
        // Minus five minutes ago is a moment five minutes ahead of the clock. Neither money nor
        // the gift count may move backwards.
        Start();
        f.Prefs.SetInt("TimeSinceLastFreeGift", 100);
        M.AwayTimeEarnings(MinutesAgo(minutesAgo), false);
        Assert.Equal(0, M.money);
        Assert.Null(core.UI.currentPopup);
        Assert.Equal(100, f.Prefs.GetInt("TimeSinceLastFreeGift", 0));
    }

    [Fact]
    public void Time_away_counts_towards_the_free_gift_once_the_count_has_started()
    {
        Start();
        f.Prefs.SetInt("TimeSinceLastFreeGift", 10);
        M.AwayTimeEarnings(MinutesAgo(10), false);
        Assert.Equal(610, f.Prefs.GetInt("TimeSinceLastFreeGift", 0));
    }

    [Fact]
    public void A_boost_saved_with_30_seconds_left_runs_30_seconds_after_the_next_start()
    {
        core = f.Start();
        M.StartBoost(Master.BoostType.MiningPower, 30);
        DataSerialization.WaitForWrites();
        Assert.True(File.Exists(f.Game.SavePath));
        var saved = File.GetLastWriteTimeUtc(f.Game.SavePath);

        core = f.Game.Restart();
        // The restart makes a new core, so the test settings have to be set again before its first
        // frame.
        core.Ads.settings = ServiceFixture.Settings();
        f.Game.Run(GameFixture.Frame);
        Assert.Equal(Master.BoostType.MiningPower, M.currentBoost?.boostType);
        Assert.True(Master.Boosting);
        // The restarted boost saved the game during start-up.
        Assert.True(Master.SkipNextSave);
        DataSerialization.WaitForWrites();
        Assert.True(File.GetLastWriteTimeUtc(f.Game.SavePath) >= saved);

        // 29 seconds stay inside the 30 that were saved; another 1.2 go past them.
        f.Game.Run(29f);
        Assert.True(Master.Boosting);
        f.Game.Run(1.2f);
        Assert.False(Master.Boosting);
        Assert.Null(M.currentBoost);
    }
}
