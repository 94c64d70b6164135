/*
 * Checks how the game decides at start-up between opening the consent dialog and starting ads and
 * analytics, and what the dialog's buttons and switches do afterwards. The decision falls in the
 * first frame and depends on the region in the settings, the force flag, the stored flags and
 * whether a save exists. Tests therefore store flags and assign settings before running that
 * frame. The revoked flags hold 1 for a consent that is off and 0 for one that is given. The last
 * tests use the full forge scene to check the banner and the blocked mining.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Scene;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Services;

public sealed class ConsentTests : IDisposable
{
    readonly ServiceFixture f = new();

    public void Dispose() => f.Dispose();

    const string A = "GDPRAnalyticsConsentRevoked";
    const string D = AdsHandler.AdsConsentRevokedKey;

    /// <summary>
    /// Null leaves the key untouched, which is not the same as storing 0. It doesn't remove a flag
    /// that an earlier run, such as the one in WriteSave, has already written.
    /// </summary>
    void Stored(string key, int? value)
    {
        if (value is { } v) f.Prefs.SetInt(key, v);
    }

    /// <summary>
    /// Plays one frame of a complete game to leave a real save behind, then resets the process
    /// state so that the next Build acts like a new launch. That frame makes a consent decision of
    /// its own and writes flags, so callers set their flags after this call.
    /// </summary>
    void WriteSave()
    {
        var core = f.Game.Build();
        core.Ads.settings = ServiceFixture.Settings();
        f.Game.Run(GameFixture.Frame);
        Assert.True(core.Master.SaveGame());
        ProcessState.Reset();
    }

    // Flags: null = absent. Expected: the dialog shows, the channels start, the stored flags after.
    [Theory]
    // Outside the region: no dialog, both consents written as given.
    [InlineData("does not apply", false, null, false, null, null, null, false, true, 0, 0, 0)]
    [InlineData("does not apply", false, null, false, null, 1, 1, false, true, 0, 0, 0)]
    [InlineData("not yet known", false, null, false, null, null, null, false, true, 1, 0, 0)]
    // Inside: a new player meets the dialog with both switches on.
    [InlineData("applies", false, null, false, null, null, null, true, false, 0, 0, 0)]
    [InlineData("does not apply", true, null, false, null, null, null, true, false, 0, 0, 0)]
    // A returning player who gave both starts at once; one who revoked one sees the dialog again.
    [InlineData("applies", false, 0, true, 1, 0, 0, false, true, 0, 0, 0)]
    [InlineData("applies", false, 0, true, 1, 1, 0, true, false, 0, 1, 0)]
    [InlineData("applies", false, 0, true, 1, 0, 1, true, false, 0, 0, 1)]
    // Undecided last time: the returning-player branch is skipped and the dialog opens with both on.
    [InlineData("applies", false, 1, true, null, 0, 0, true, false, 0, 0, 0)]
    // No save, dialog seen before, both given: start at once.
    [InlineData("applies", false, 0, false, 1, 0, 0, false, true, 0, 0, 0)]
    // No save, dialog seen before, one revoked: the dialog again (the switches come back on).
    [InlineData("applies", false, 0, false, 1, 1, 0, true, false, 0, 0, 0)]
    public void The_consent_decision_follows_the_region_and_the_stored_flags(string region, bool force, int? lastUnknown,
        bool save, int? shown, int? analyticsRevoked, int? adsRevoked,
        bool dialog, bool started, int lastUnknownAfter, int analyticsAfter, int adsAfter)
    {
        if (save) WriteSave();
        Stored(AdsHandler.LastUnknownKey, lastUnknown);
        Stored(AdsHandler.ShownKey, shown);
        Stored(A, analyticsRevoked);
        Stored(D, adsRevoked);
        var core = f.Game.Build();
        // Settings go in after Build and before the first frame, because that frame reads the
        // region.
        core.Ads.settings = ServiceFixture.Settings(region);
        core.Ads.FORCE_GDPR = force;
        f.Game.Run(GameFixture.Frame);

        Assert.Equal(dialog, core.UI.consentDialogShown);
        Assert.Equal(started, core.Ads.SDKsInited);
        Assert.Equal(started, core.Ads.adsInited);
        Assert.Equal(started, SocialEventsHandler.IsInitialized);
        // The default of -1 separates a flag that was never written from one stored as 0, so the
        // decision must have written all three.
        Assert.Equal(lastUnknownAfter, f.Prefs.GetInt(AdsHandler.LastUnknownKey, -1));
        Assert.Equal(analyticsAfter, f.Prefs.GetInt(A, -1));
        Assert.Equal(adsAfter, f.Prefs.GetInt(D, -1));
        bool inside = region == "applies" || force;
        // The button depends on the region alone, not on the dialog: a returning player who gave
        // both consents gets the button without the dialog.
        Assert.Equal(inside, core.UI.privacySettingButtonShown);
        if (dialog) Assert.Equal(1, f.Prefs.GetInt(AdsHandler.ShownKey, 0));
        // The banner follows the flags as they stand after the decision. With a save, a revoked
        // analytics consent stays 1 and the banner shows; without a save the same flag goes back
        // to 0 and no banner appears.
        Assert.Equal(analyticsAfter == 1 || adsAfter == 1, core.UI.warningBannerShown);
    }

    [Fact]
    public void The_first_launch_undecided_then_inside_the_region_with_a_save_shows_the_dialog()
    {
        var core = f.Start(ServiceFixture.Settings("not yet known"));
        Assert.True(core.Master.SaveGame());
        // Marks the region as undecided at this launch. At the next one this flag sends a player
        // with a save to the dialog, where the save and two given consents would otherwise start
        // everything at once.
        Assert.Equal(1, f.Prefs.GetInt(AdsHandler.LastUnknownKey, 0));

        core = f.Game.Restart();
        core.Ads.settings = ServiceFixture.Settings("applies");
        f.Game.Run(GameFixture.Frame);
        Assert.True(core.UI.consentDialogShown);
        Assert.False(core.Ads.SDKsInited);
        // The default is 1, so the check fails unless the second launch really wrote 0.
        Assert.Equal(0, f.Prefs.GetInt(AdsHandler.LastUnknownKey, 1));
    }

    [Fact]
    public void Accepting_with_both_consents_closes_the_dialog_and_starts_everything()
    {
        var core = f.Start(ServiceFixture.Settings("applies"));
        Assert.Equal("Analytics & Support: On", core.UI.consentStatusCaption);
        Assert.Equal("Advertising: On", core.UI.adsConsentStatusCaption);
        Assert.True(UIHandler.StationInputBlocked);
        Assert.False(PublisherAnalyticsHandler.GameAnalyticsStarted);

        core.Ads.GDPRAcceptButton();
        Assert.False(core.UI.consentDialogShown);
        Assert.False(UIHandler.StationInputBlocked);
        Assert.True(core.Ads.adsInited && core.Ads.SDKsInited);
        Assert.True(SocialEventsHandler.IsInitialized && AttributionHandler.Started && PublisherAnalyticsHandler.GameAnalyticsStarted);
        Assert.True(UsageReporting.PerformanceReporting);
        Assert.True(core.Ads.mediation!.HasUserConsent);
        Assert.False(core.UI.warningBannerShown);
        // Starting the publisher channel leaves a line in the log, which shows that it ran and
        // wasn't merely flagged as started.
        Assert.Contains(f.LogLines(), l => l.GetProperty("channel").GetString() == "publisher" && l.GetProperty("name").GetString() == "game:start");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    public void A_returning_player_with_a_consent_off_who_taps_accept_on_the_first_screen_allows_both(int analyticsRevoked, int adsRevoked)
    {
        WriteSave();
        f.Prefs.SetInt(AdsHandler.ShownKey, 1);
        f.Prefs.SetInt(A, analyticsRevoked);
        f.Prefs.SetInt(D, adsRevoked);
        var core = f.Game.Build();
        core.Ads.settings = ServiceFixture.Settings("applies");
        // The screens must exist before the frame that opens the dialog, as the test looks up and
        // clicks their real buttons.
        ConsentScreens.Build(f.Game.World, core.UI, core.Ads);
        f.Game.Run(GameFixture.Frame);
        var dialog = core.UI.GDPRConsentDialouge!;
        Assert.Equal(GDPRMenu.FirstScreen, dialog.ShownScreen);
        var first = dialog.allMenus[GDPRMenu.FirstScreen]!;
        Assert.Contains("Tap Accept to allow both", first.Transform.FindDeep("Body")!.GameObject.GetComponent<Hollowmere.Engine.UI.Label>()!.Text);

        first.Transform.FindDeep("AcceptButton")!.GameObject.GetComponent<Hollowmere.Engine.UI.Button>()!.Click();
        Assert.Null(dialog.ShownScreen);
        Assert.False(core.UI.consentDialogShown);
        // Accept on the first screen overwrites the stored refusals with 0. Compare the next test,
        // where the player has been to the switches and Accept respects them.
        Assert.Equal((0, 0), (f.Prefs.GetInt(A, -1), f.Prefs.GetInt(D, -1)));
        Assert.True(core.Ads.adsInited && core.Ads.SDKsInited);
        Assert.False(core.UI.warningBannerShown);
    }

    [Fact]
    public void Accepting_with_analytics_switched_off_shows_the_warning_and_starts_nothing()
    {
        var core = f.Start(ServiceFixture.Settings("applies"));
        core.Ads.SetPressedSettingsButton();
        core.Ads.OpenScreen3();
        core.UI.GDPRConsentDialouge?.ShowToggleScreen();
        // Stores the refusal at once, before Accept is pressed.
        core.Ads.ToggleConsentNoClose();
        Assert.Equal("Analytics & Support: Off", core.UI.consentStatusCaption);
        Assert.Equal(1, f.Prefs.GetInt(A, 0));

        core.Ads.GDPRAcceptButton();
        // With analytics off, Accept neither closes the dialog nor starts the ads, even though
        // advertising is still on.
        Assert.True(core.UI.consentDialogShown);
        Assert.False(core.Ads.adsInited || core.Ads.SDKsInited);
        Assert.False(SocialEventsHandler.IsInitialized);
        Assert.False(UsageReporting.UsageAnalytics);
        Assert.True(core.UI.warningBannerShown);
        Assert.Equal(1, f.Prefs.GetInt(AdsHandler.ToggledSettingsKey, 0));
    }

    [Theory]
    [InlineData("Advertising: Off", 0)]
    [InlineData("Advertising: On", 1)]
    public void An_advertising_switch_turns_on_when_its_caption_says_off(string caption, int revokedAfter)
    {
        var core = f.Start(ServiceFixture.Settings("applies"));
        // The switch takes its direction from the caption and not from the stored flag. Both cases
        // start with the flag at 0, so only the caption set here can make the results differ.
        core.UI.inGameMenuAdsConsentStatusCaption = caption;
        core.Ads.ToggleAdsConsentInGameMenu();
        Assert.Equal(revokedAfter, f.Prefs.GetInt(D, -1));
        Assert.Equal(revokedAfter == 0 ? "Advertising: On" : "Advertising: Off", core.UI.inGameMenuAdsConsentStatusCaption);
    }

    [Fact]
    public void The_back_key_leaves_the_consent_dialog_open_and_closes_the_privacy_menu()
    {
        var core = f.Start(ServiceFixture.Settings("applies"));
        // Back returns the name of what it closed. The empty result means the key was used up by
        // the dialog, and it must not go on to open the settings panel.
        Assert.Equal("", core.UI.Back());
        Assert.True(core.UI.consentDialogShown);
        Assert.False(core.UI.settingsPanelShown);

        core.Ads.GDPRAcceptButton();
        core.UI.OpenPrivacySettingsMenu();
        Assert.Equal("privacy menu", core.UI.Back());
        Assert.False(core.UI.privacySettingsMenuShown);
    }

    [Fact]
    public void A_player_who_opened_the_settings_before_keeps_the_stored_choice()
    {
        // This flag makes the difference: without it, a player with no save and a revoked consent
        // would find both switches back on and the stored 1 replaced by 0.
        f.Prefs.SetInt(AdsHandler.ToggledSettingsKey, 1);
        f.Prefs.SetInt(AdsHandler.ShownKey, 1);
        f.Prefs.SetInt(A, 0);
        f.Prefs.SetInt(D, 1);
        var core = f.Start(ServiceFixture.Settings("applies"));
        Assert.True(core.UI.consentDialogShown);
        Assert.Equal("Analytics & Support: On", core.UI.consentStatusCaption);
        Assert.Equal("Advertising: Off", core.UI.adsConsentStatusCaption);
    }

    [Fact]
    public void Tapping_the_banner_on_the_home_screen_leaves_it_and_opens_the_switches()
    {
        GameCore core = null!;
        f.Game.Host.Load(w => core = ForgeScene.Build(w).Core);
        // The first load only serves to leave a save, so that the second one starts as a returning
        // player's launch.
        WriteSaveInPlace(core);
        f.Game.Host.Load(w => core = ForgeScene.Build(w).Core);
        // Set after the first run, which writes its own flags, and before the frame in which the
        // second run reads them.
        f.Prefs.SetInt(A, 1);
        core.Ads.settings = ServiceFixture.Settings("applies");
        f.Game.Run(GameFixture.Frame);
        Assert.True(core.UI.homeScreenShown);
        Assert.True(core.UI.warningBannerShown);
        Assert.True(core.UI.GDPRWarningBanner!.ActiveSelf);
        // Closes the dialog that the start-up decision opened, so that the tap on the banner has
        // to open it again itself.
        core.UI.HideGDPR();

        core.UI.TapGDPRWarningBanner();
        Assert.False(core.UI.homeScreenShown);
        Assert.True(core.UI.consentDialogShown);
        Assert.Equal(GDPRMenu.ToggleScreen, core.UI.GDPRConsentDialouge!.ShownScreen);
        Assert.True(core.UI.GDPRConsentDialouge.allMenus[GDPRMenu.ToggleScreen]!.ActiveSelf);
        Assert.False(core.UI.GDPRConsentDialouge.allMenus[GDPRMenu.FirstScreen]!.ActiveSelf);
    }

    /// <summary>
    /// Like WriteSave, but for a core that the host has already loaded. It doesn't reset the
    /// process state; the caller loads the scene again instead.
    /// </summary>
    void WriteSaveInPlace(GameCore core)
    {
        core.Ads.settings = ServiceFixture.Settings();
        f.Game.Run(GameFixture.Frame);
        Assert.True(core.Master.SaveGame());
    }

    /// <summary>Swings at the rocks the way the scripted player does, for <paramref name="frames"/> frames or until mining ends.</summary>
    int MineFor(GameStageHandler line, int frames)
    {
        var host = f.Game.Host;
        int f0 = 0;
        for (; f0 < frames && line.currentPhase == GameStageHandler.Phase.Mining; f0++)
        {
            // The loop counter is passed on as the frame number for the swing. On a frame without
            // a touch point the finger is lifted.
            if (line.Mining.RockTouchPoint(line.Mining.pickaxe!, f0) is { } at) host.Touch.Press(at);
            else host.Touch.Release();
            host.Step();
        }
        // Ends with the finger up and one more step, so that a press can't carry over into the
        // next call. The returned count leaves out this extra step.
        host.Touch.Release();
        host.Step();
        return f0;
    }

    [Fact]
    public void The_rocks_ignore_the_player_while_the_consent_dialog_shows()
    {
        GameCore core = null!;
        f.Game.Host.Load(w => core = ForgeScene.Build(w).Core);
        core.Ads.settings = ServiceFixture.Settings("applies");
        f.Game.Host.RunFrames(2);
        Assert.True(core.UI.consentDialogShown);
        Assert.True(UIHandler.StationInputBlocked);
        // Waits until the camera has settled and rocks are there. Without this the check that
        // nothing was mined would pass simply because there was nothing to hit.
        Assert.True(f.Game.Host.RunUntil(() => !CamTransitionController.transitioning && core.Line.Mining.currentRocks.Count > 0, 600));

        MineFor(core.Line, 60 * 20);
        Assert.Equal(GameStageHandler.Phase.Mining, core.Line.currentPhase);
        Assert.Empty(core.Line.Mining.oreNuggets);

        core.Ads.GDPRAcceptButton();
        // The same swings now finish the mining, which shows that the dialog held them back before
        // and not a poor aim.
        MineFor(core.Line, 60 * 60);
        Assert.NotEqual(GameStageHandler.Phase.Mining, core.Line.currentPhase);
    }
}
