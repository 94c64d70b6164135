/*
 * Checks how the forging line moves between phases and what follows from a move: progress bar,
 * idle hints, haptics, upgrades, levels, stored swords and logged events. A typical test builds a
 * game through the fixture, brings the line into a phase, runs frames and reads the state of the
 * line, the UI and the recorders. EnterPhase sets a phase by hand, while GoToShop plays the end of
 * a round and so also raises the level and stores a sword. Much of the state read here is static,
 * so several tests clear the recorders just before the stretch whose events they compare.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Mining;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.Forge.Viewpoints;
using Hollowmere.Game.Services;
using Hollowmere.Game.UI;
using Hollowmere.Game.UI.Widgets;
using static Hollowmere.Game.Forge.GameStageHandler;

namespace Hollowmere.Tests.Forge;

public sealed class PhaseMachineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, each InlineData row included,
    /// so no two cases share a fixture.
    /// </summary>
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Writes the phase field directly, without the camera moves or end-of-round work that normally
    /// lead there, then steps once so that the per-frame code sees the change. Conditions that are
    /// read on entry, such as the money, must be set before the call.
    /// </summary>
    void EnterPhase(Phase phase)
    {
        fixture.Line.currentPhase = phase;
        fixture.Step();
    }

    [Fact]
    public void A_new_game_starts_its_first_round_by_itself()
    {
        fixture.Build();
        var line = fixture.Line;
        // The two stations are filled in only if the build left them null, and before any frame
        // runs, because the round start that follows is expected to switch them on.
        line.Heating.crucible ??= new Hollowmere.Engine.Scene.GameObject("Crucible");
        line.Mining.rockPlatform ??= new Hollowmere.Engine.Scene.GameObject("Rock Platform");
        // Nothing here calls StartNewRound: running frames alone has to bring the line into
        // mining.
        fixture.Run(0.1f);
        Assert.Equal(Phase.Mining, line.currentPhase);
        Assert.NotNull(line.currentItem);
        Assert.Equal(4, line.Mining.oreRequiredToProgress);
        Assert.False(fixture.UI.newForgeButton!.ActiveSelf);
        Assert.False(UIHandler.UpgradeMenuOpen);
        // The first round has its stations out, and the pickaxe on.
        Assert.True(line.Heating.crucible.ActiveSelf);
        Assert.True(line.Mining.rockPlatform.ActiveSelf);
        Assert.True(line.Mining.pickaxe!.Enabled);
        Assert.True(fixture.UI.mainUI!.ActiveSelf);
        Assert.False(fixture.UI.homeScreenUI!.ActiveSelf);
        Assert.Equal(0f, fixture.UI.progressFill);
        Assert.True(fixture.UI.progressShown);
        // Assert.Single fails on two matches as well as on none, so this also proves that the
        // round was not started twice.
        var started = Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Stage Started");
        Assert.Equal("Mine", started.parameters["Name"]);
        Assert.Contains(PublisherAnalyticsHandler.Recorded, c => c.kind == "level" && c.name == "start" && (long)c.fields["level"] == 1);
    }

    [Fact]
    public void The_progress_bar_follows_the_phase_order()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        // The order of the entries matters, because phases without a share of their own leave the
        // bar where it was. Cut has a share of 0 in ProgressOf, yet after Shining the bar stays at
        // 5/6; Shop likewise keeps the full bar of ShowOff. Mining comes last to show that the bar
        // does go back to 0.
        var steps = new (Phase phase, float expected)[]
        {
            (Phase.Heating, 1 / 6f), (Phase.Hammering, 3 / 6f), (Phase.HammerToEtch, 3 / 6f), (Phase.Etching, 4 / 6f),
            (Phase.Shining, 5 / 6f), (Phase.ShineToCut, 5 / 6f), (Phase.Cut, 5 / 6f), (Phase.CutToShowOff, 5 / 6f),
            (Phase.ShowOff, 1f), (Phase.Shop, 1f), (Phase.Mining, 0f),
        };
        foreach (var (phase, expected) in steps)
        {
            EnterPhase(phase);
            Assert.True(ui.progressShown, phase.ToString());
            Assert.Equal(expected, ui.progressFill, 5);
            Assert.Equal(expected, ui.starsFill!.FillAmount, 5);
        }
        // Holds only because the list above ends with Mining, whose share is 0.
        Assert.Equal("0%", ui.starsValue!.Text);
    }

    /// <summary>
    /// Asks ProgressOf directly, with no game built. The six working phases step up by a sixth from
    /// 0, ShowOff is the full round, and the other phases listed give 0, which says nothing about
    /// what the bar shows while they last.
    /// </summary>
    [Theory]
    [InlineData(Phase.Mining, 0f)]
    [InlineData(Phase.Heating, 1 / 6f)]
    [InlineData(Phase.Pouring, 2 / 6f)]
    [InlineData(Phase.Hammering, 3 / 6f)]
    [InlineData(Phase.Etching, 4 / 6f)]
    [InlineData(Phase.Shining, 5 / 6f)]
    [InlineData(Phase.TableToAnvil, 0f)]
    [InlineData(Phase.AnvilToShowOff, 0f)]
    [InlineData(Phase.ShowOff, 1f)]
    [InlineData(Phase.Cut, 0f)]
    [InlineData(Phase.Shop, 0f)]
    [InlineData(Phase.None, 0f)]
    public void Every_phase_has_its_share_of_the_round(Phase phase, float progress) =>
        Assert.Equal(progress, ProgressOf(phase), 5);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_upgrade_alert_shows_when_the_cheapest_upgrade_is_affordable(bool affordable)
    {
        fixture.BuildNewGame();
        // Passing through the shop makes the later step into Mining a real change of phase, and
        // the money is set in between so that the alert is worked out from it.
        EnterPhase(Phase.Shop);
        double cheapest = UpgradeDB.instance!.GetLowestCostForStation(Upgrade.Station.Pickaxe);
        // The affordable case holds exactly the price, which pins the boundary: money equal to the
        // cost is enough.
        fixture.Master.money = affordable ? cheapest : 0;
        EnterPhase(Phase.Mining);
        Assert.Equal(affordable, fixture.UI.upgradeButtonAlert!.ActiveSelf);
    }

    [Fact]
    public void Idle_hints_appear_after_their_delays_and_a_touch_hides_them_at_once()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        EnterPhase(Phase.Pouring);
        // The two runs straddle the delay: no hand after 2.9 s, a hand after 3.1 s.
        fixture.Run(2.9f);
        Assert.False(ui.TappingHandShown);
        fixture.Run(0.2f);
        Assert.True(ui.TappingHandShown);
        Assert.Equal(TappingHand.HandAnimationType.Tap, ui.tappingHand!.animationType);

        // Changing phase hides the hand of the phase before and starts a new wait. This one is
        // longer, with nothing at 3.5 s and the bottom hand out by 4.1 s.
        EnterPhase(Phase.ShowOff);
        Assert.False(ui.TappingHandShown);
        fixture.Run(3.5f);
        Assert.False(ui.BottomTappingHandShown);
        fixture.Run(0.6f);
        Assert.True(ui.BottomTappingHandShown);
        Assert.Equal(TappingHand.HandAnimationType.Tap, ui.bottomTappingHand!.animationType);
        // The show-off's hand stays inside the window at the largest of its taps.
        var hand = ui.bottomTappingHand.GetComponent<Hollowmere.Engine.UI.RectTransform>()!.Rect;
        // Growth on one side when the hand swells about its centre: a width of 200 with a maxSize
        // of 1.2 would give 0.2 * 200 / 2 = 20. That margin must still fit at the left, right and
        // lower edges.
        float grown = (ui.bottomTappingHand.maxSize - 1f) * hand.Width / 2f;
        Assert.True(hand.Y - grown >= 0 && hand.X - grown >= 0 && hand.XMax + grown <= Hollowmere.Engine.UI.Canvas.ReferenceWidth, $"the hand at {hand}");

        // Brings the other hand back as well, so that the single held frame below has both to
        // hide.
        ui.ShowTappingHand(TappingHand.HandAnimationType.Tap);
        fixture.Step(held: true);
        Assert.False(ui.TappingHandShown);
        Assert.False(ui.BottomTappingHandShown);
        Assert.Equal(TappingHand.HandAnimationType.None, ui.bottomTappingHand.animationType);
    }

    [Fact]
    public void Mining_and_hammering_hint_at_hold_and_drag_and_the_greyed_out_screen_shows_none()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        EnterPhase(Phase.Hammering);
        // The grey screen withholds the hint but does not stop the idle clock: 3.5 s pass under
        // it, and one frame after it is lifted the hand is already there.
        UIHandler.GrayedOut = true;
        fixture.Run(3.5f);
        Assert.False(ui.TappingHandShown);
        UIHandler.GrayedOut = false;
        fixture.Step();
        Assert.True(ui.TappingHandShown);
        Assert.Equal(TappingHand.HandAnimationType.HoldAndDrag, ui.tappingHand!.animationType);
    }

    [Fact]
    public void With_the_upgrade_view_open_the_bottom_hand_waits_five_seconds()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        EnterPhase(Phase.Shop);
        // Set after the phase has been entered, so that it stands whatever the entry step did to
        // it; false here means that the upgrade view counts as open.
        fixture.Line.upgradedThisPhase = false;
        fixture.Run(4.8f);
        Assert.False(fixture.UI.BottomTappingHandShown);
        fixture.Run(0.3f);
        Assert.True(fixture.UI.BottomTappingHandShown);
        Assert.False(fixture.UI.TappingHandShown);
    }

    [Fact]
    public void Heating_ticks_a_light_haptic_while_held_unless_vibration_is_off()
    {
        fixture.BuildNewGame();
        // A touch held into the round's first camera move would not count: start after it.
        for (int f = 0; f < 120 && Hollowmere.Game.Forge.Viewpoints.CamTransitionController.transitioning; f++) fixture.Step();
        EnterPhase(Phase.Heating);
        // Cleared after entering the phase, so that only ticks from the held second are counted.
        Haptics.Clear();
        fixture.Run(1f, held: true);
        int ticks = Haptics.Recorded.Count(k => k == HapticKind.Light);
        // Ten ticks in one second means one about every 0.1 s; nine is accepted because ticks fall
        // on whole frames and the last may land just past the end.
        Assert.InRange(ticks, 9, 10);

        Haptics.Clear();
        fixture.UI.ToggleVibrations();
        fixture.Run(1f, held: true);
        Assert.DoesNotContain(HapticKind.Light, Haptics.Recorded);
    }

    /// <summary>
    /// Only negative values are replaced: -3 becomes 0, while 5 is stored as given, with no upper
    /// limit applied at this point.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void Negative_style_indices_become_the_default(int given, int stored)
    {
        UpdateCurrentBlade(given);
        UpdateCurrentHilt(given);
        UpdateCurrentEtchPattern(given);
        Assert.Equal((stored, stored, stored), (currentBlade, currentHilt, currentEtching));
        // The three indices are static and no game is built here, so they are put back before
        // another test can read them.
        ResetStatics();
    }

    /// <summary>
    /// The rows bracket the success window around a progress of 1: 0.925 and 1.075 are inside, 0.91
    /// and 1.09 outside. Damage is judged separately, so a strike with progress 1 and damage 1 is
    /// both a success and a broken hammer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false, false)]
    [InlineData(0.925f, 0f, true, false)]
    [InlineData(1.075f, 0f, true, false)]
    [InlineData(0.91f, 0f, false, false)]
    [InlineData(1.09f, 0f, false, false)]
    [InlineData(0.5f, 1f, false, true)]
    [InlineData(1f, 1f, true, true)]
    public void The_hammering_outcome_is_decided_once(float progress, float damage, bool success, bool broken)
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        line.Hammering.CheckCurrentRoundStatus(progress, damage);
        Assert.Equal((success, broken), (line.Hammering.buildSuccess, line.Hammering.hammerBroken));

        // Once decided, later strikes change nothing.
        if (success || broken)
        {
            // The second strike is chosen to give the opposite result if it were judged afresh:
            // after a success it is a breaking miss (0.2, 1), after a break alone a perfect hit
            // (1, 0). Undecided rows skip this, since a later strike may still settle them.
            line.Hammering.CheckCurrentRoundStatus(success ? 0.2f : 1f, success ? 1f : 0f);
            Assert.Equal((success, broken), (line.Hammering.buildSuccess, line.Hammering.hammerBroken));
        }
    }

    /// <summary>
    /// Capacity is 4 plus the upgrade level, and the nugget shrinks as more ore has to fit: 0.35 at
    /// capacities 4 and 5, 0.32 at 6 and 9.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0.35f)]
    [InlineData(1, 5, 0.35f)]
    [InlineData(2, 6, 0.32f)]
    [InlineData(5, 9, 0.32f)]
    public void The_nugget_size_follows_the_crucible_capacity(int upgradeLevel, int capacity, float size)
    {
        fixture.BuildNewGame();
        UpgradeDB.instance!.GetUpgradeByName("Crucible Capacity")!.level = upgradeLevel;
        // Capacity and nugget size are taken up when a round starts, so the level is set first and
        // a new round is then begun from the shop.
        GoToShop();
        fixture.Line.StartNewRound();
        Assert.Equal(capacity, fixture.Line.Mining.oreRequiredToProgress);
        Assert.Equal(size, BreakableRock.oreNuggetSize);
    }

    /// <summary>
    /// Takes the line from any phase to a settled shop with a kept sword. It raises the level by
    /// one, stores the new item in the shop and logs the end-of-round events, so callers that
    /// compare events clear the recorders before or after it depending on which they want.
    /// </summary>
    void GoToShop()
    {
        var line = fixture.Line;
        // A round ends at the show-off place.
        fixture.Moves.Transition(CamTransitionController.CamPosition.ShowOff, 0.05f);
        fixture.RunUntilStill();
        // The item needs a material from the current drop table, since no ore has been mined for
        // it.
        line.currentItem = new ForgedItem { materials = { MaterialDatabase.CurrentLevelDropTable[0] } };
        line.currentPhase = Phase.ShowOff;
        // False means that the sword is kept, not sold. The call only begins the move; the phase
        // becomes Shop when the camera has arrived, hence the wait after it.
        line.MoveToShop(false);
        fixture.RunUntilStill();
        Assert.Equal(Phase.Shop, line.currentPhase);
    }

    [Fact]
    public void A_new_round_is_ignored_while_the_settings_are_open()
    {
        fixture.BuildNewGame();
        GoToShop();
        var line = fixture.Line;
        // The first round's review popup would keep the settings shut.
        fixture.UI.HidePopup();
        fixture.UI.OpenSettings();
        Assert.True(fixture.UI.settingsPanel!.ActiveSelf);
        // The call is dropped, not queued: closing the settings below does not start the round, it
        // takes a fresh press of the button.
        line.StartNewRound();
        fixture.Step();
        Assert.Equal(Phase.Shop, line.currentPhase);
        Assert.True(fixture.UI.newForgeButton!.ActiveSelf);

        fixture.UI.CloseSettings();
        LineFixture.Click(fixture.UI.newForgeButton);
        Assert.Equal(Phase.Mining, line.currentPhase);
        Assert.False(fixture.UI.newForgeButton.ActiveSelf);
    }

    [Fact]
    public void A_new_round_is_ignored_before_the_home_screen_move_has_ended()
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        // From the shop a round could otherwise start, so this flag alone is what holds the line
        // back.
        line.homeScreenTransitionComplete = false;
        line.currentPhase = Phase.Shop;
        line.StartNewRound();
        Assert.Equal(Phase.Shop, line.currentPhase);
    }

    [Fact]
    public void The_shop_stage_closes_before_the_next_rounds_start_events()
    {
        fixture.BuildNewGame();
        GoToShop();
        // Drops what GoToShop logged, so that the lists below hold only what starting the round
        // adds.
        SocialEventsHandler.ClearLoggedEvents();
        PublisherAnalyticsHandler.ClearRecorded();
        UIHandler.LastUpgradeStation = Upgrade.Station.Pickaxe;
        fixture.Line.StartNewRound();

        Assert.Equal(new[] { "Stage Complete:Shop", "Stage Started:Mine" },
            SocialEventsHandler.LoggedEvents.Select(e => e.eventName + ":" + e.parameters["Name"]));
        var progression = Assert.Single(PublisherAnalyticsHandler.Recorded, c => c.kind == "progression");
        // The level is 2 because GoToShop has already ended round one; the shop stage belongs to
        // the level reached, not to the one just completed.
        Assert.Equal(("complete", "L2", "Shop"), (progression.name, (string)progression.fields["progression1"], (string)progression.fields["progression2"]));
        Assert.True(fixture.Line.skipMiningUpgrade);
    }

    [Fact]
    public void Ending_the_first_round_stores_the_sword_and_opens_the_shop()
    {
        fixture.BuildNewGame();
        // Cleared before GoToShop this time, because the events of the round's end are the ones
        // under test.
        SocialEventsHandler.ClearLoggedEvents();
        PublisherAnalyticsHandler.ClearRecorded();
        GoToShop();
        var line = fixture.Line;

        Assert.Equal(2, fixture.Master.level);
        Assert.False(Master.Tutorial);
        Assert.False(Master.SuspendSave);
        Assert.Equal(0, line.currentSwordSlot);
        Assert.Same(line.currentItem, fixture.Core.Shop.forgedItems[0]);
        Assert.Equal(1, fixture.Core.Shop.swordSlots[0].ChildCount);
        Assert.True(fixture.UI.newForgeButton!.ActiveSelf);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.Equal(Upgrade.Station.Shop, fixture.UI.shownUpgradeStation);
        Assert.False(fixture.UI.progressShown);
        Assert.False(fixture.UI.starsDisplay!.ActiveSelf);
        Assert.Equal(1, fixture.Prefs.GetInt(SwordsCreatedKey, 0));
        // The first round ends with the free gift; without a store page no review question follows.
        Assert.Equal(3000, fixture.UI.freeGiftAmount);
        Assert.Null(fixture.UI.currentPopup);

        Assert.Equal(new[] { "Level Complete", "Stage Started" }, SocialEventsHandler.LoggedEvents.Select(e => e.eventName));
        // The completed level is reported as 1 although the master already stands at 2, whereas
        // the player level and the shop's progression entry below carry the new number.
        Assert.Equal(1L, SocialEventsHandler.LoggedEvents[0].parameters["Number"]);
        Assert.Equal("Shop", SocialEventsHandler.LoggedEvents[1].parameters["Name"]);
        // The order is part of the check, and the indices used below rely on it.
        Assert.Equal(new[] { "level:complete", "player:level", "progression:start" },
            PublisherAnalyticsHandler.Recorded.Select(c => c.kind + ":" + c.name));
        Assert.Equal(2L, PublisherAnalyticsHandler.Recorded[1].fields["level"]);
        Assert.Equal("L2", PublisherAnalyticsHandler.Recorded[2].fields["progression1"]);
    }

    [Fact]
    public void A_sold_sword_advances_the_level_but_takes_no_rack_slot()
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        line.currentItem = new ForgedItem { materials = { MaterialDatabase.CurrentLevelDropTable[0] } };
        line.currentPhase = Phase.ShowOff;
        Haptics.Clear();
        // Called directly because GoToShop always keeps the sword. The asserts before
        // RunUntilStill show that level, slot and haptic are settled when the move begins, not
        // when it ends.
        line.MoveToShop(true);

        // Minus one stands for no rack slot; a kept first sword gets slot 0.
        Assert.Equal(-1, line.currentSwordSlot);
        Assert.Equal(Phase.ShowOffToShop, line.currentPhase);
        Assert.Contains(HapticKind.Failure, Haptics.Recorded);
        Assert.Equal(2, fixture.Master.level);
        var complete = Assert.Single(SocialEventsHandler.LoggedEvents, e => e.eventName == "Level Complete");
        Assert.Equal(1L, complete.parameters["Number"]);

        fixture.RunUntilStill();
        Assert.Equal(Phase.Shop, line.currentPhase);
        Assert.All(fixture.Core.Shop.forgedItems, i => Assert.Null(i));
        Assert.All(fixture.Core.Shop.swordSlots, s => Assert.Equal(0, s.ChildCount));
        // Passes either when there is no sword left or when it is still there but switched off.
        Assert.False(line.hammerItem?.GameObject.ActiveSelf ?? false);
    }

    [Fact]
    public void The_tenth_level_rebuilds_the_drop_table_and_the_eleventh_does_not()
    {
        fixture.BuildNewGame();
        // GoToShop adds one, so 9 makes this round's end the step to level 10.
        fixture.Master.level = 9;
        GoToShop();
        Assert.Equal(10, fixture.Master.level);
        Assert.Equal(10, MaterialDatabase.LevelOfCurrentDropTable);

        fixture.Line.StartNewRound();
        fixture.Run(0.5f);
        GoToShop();
        Assert.Equal(11, fixture.Master.level);
        // The table keeps the level it was built for, so a value still at 10 while the master is
        // at 11 proves that no rebuild took place.
        Assert.Equal(10, MaterialDatabase.LevelOfCurrentDropTable);
    }

    [Theory]
    [InlineData(29, GameStageHandler.SwordMilestoneTokenKeys.Swords30, "abc123")]
    [InlineData(49, GameStageHandler.SwordMilestoneTokenKeys.Swords50, "def456")]
    [InlineData(74, GameStageHandler.SwordMilestoneTokenKeys.Swords75, "ghi789")]
    public void The_thirtieth_fiftieth_and_seventy_fifth_swords_send_their_token_once(int before, string key, string token)
    {
        fixture.BuildNewGame();
        AttributionHandler.Configure(new Dictionary<string, string> { [key] = token });
        fixture.Prefs.SetInt(SwordsCreatedKey, before);
        // Each call counts one more sword. From 29 the first call reaches 30 and sends the token;
        // the second reaches 31 and must send nothing, which leaves the count at before + 2.
        fixture.Line.ShowOffToShopTransitionEnd();
        var sent = Assert.Single(AttributionHandler.SentEvents);
        Assert.Equal(token, sent.eventToken);
        Assert.Empty(sent.parameters);

        fixture.Line.ShowOffToShopTransitionEnd();
        Assert.Single(AttributionHandler.SentEvents);
        Assert.Equal(before + 2, fixture.Prefs.GetInt(SwordsCreatedKey, 0));
    }

    /// <summary>
    /// A page must be more than a well-formed address: the file row parses as an absolute URI and
    /// is still turned down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hollowmere store")]
    [InlineData("file:///etc/passwd")]
    public void Without_a_store_page_the_review_question_is_not_asked(string storePage)
    {
        fixture.BuildNewGame();
        StorePage.Url = storePage;
        fixture.Line.RequestReview();
        Assert.False(UIHandler.PopupOpen);
        Assert.False(fixture.UI.popupBox!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_review_question_opens_the_store_page_of_the_service_settings()
    {
        var settings = new ServiceSettings { storePage = "https://store.example/app/hollowmere" };
        // The page has to survive being written to JSON and read back, as the settings travel in
        // that form.
        Assert.Equal(settings.storePage, ServiceSettings.Parse(settings.ToJson()).storePage);
        fixture.BuildNewGame();
        // Clears a page set directly on StorePage, so that the address opened below must come from
        // the service settings.
        StorePage.Reset();
        AdsHandler.instance!.settings = settings;
        // Records the links it is given, so that the test can read them and no browser is opened.
        var opener = new RecordingLinkOpener();
        Links.Opener = opener;
        var ui = fixture.UI;

        fixture.Line.RequestReview();
        Assert.True(UIHandler.PopupOpen);
        Assert.Equal(ReviewPrompt, ui.popupBox!.bodyText!.Text);
        Assert.Equal(("Yes", "No"), (ui.popupBox.twoButtonLeftText!.Text, ui.popupBox.twoButtonRightText!.Text));
        ui.popupBox.twoButtonLeft!.OnClick.Invoke();
        Assert.False(UIHandler.PopupOpen);
        Assert.Equal("https://store.example/app/hollowmere", Assert.Single(opener.Opened).AbsoluteUri);

        fixture.Line.RequestReview();
        ui.popupBox.twoButtonRight!.OnClick.Invoke();
        Assert.False(UIHandler.PopupOpen);
        // Still the one link from the Yes answer: No closes the popup and opens nothing.
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void The_second_rounds_hammer_prompt_greys_out_all_but_the_cheapest_upgrade()
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        var ui = fixture.UI;
        var db = UpgradeDB.instance!;
        var hammerUpgrades = db.GetUpgradesForStation(Upgrade.Station.Hammer);
        int cheapest = db.GetLowestCostIndexForStation(Upgrade.Station.Hammer);
        var upgrade = hammerUpgrades[cheapest];
        long levelBefore = upgrade.level;
        // Short of its price, no prompt: pressing it would only say there are not enough coins.
        fixture.Master.money = upgrade.Cost(-1) - 1;
        line.HammerUpgradeForceBuy();
        Assert.False(UIHandler.GrayedOut);
        Assert.Empty(ui.GrayificationClones);

        // Five coins above the price, so that exactly 5 must remain once the copy has been pressed
        // and the upgrade paid for.
        fixture.Master.money = upgrade.Cost(-1) + 5;
        line.HammerUpgradeForceBuy();
        Assert.True(UIHandler.GrayedOut);
        Assert.True(ui.grayOverAll!.GameObject.ActiveSelf);
        var copy = Assert.Single(ui.GrayificationClones);
        // Index 0 of the station's upgrades sits on the left button and the other on the right;
        // the copy keeps the name of the button it was made from, which tells which one was left
        // pressable.
        Assert.Equal((cheapest == 0 ? ui.upgradeLeft! : ui.upgradeRight!).GameObject.Name, copy.Name);
        Assert.Single(ui.HandInstances);

        LineFixture.Click(copy);
        // The copy and the hand are looked for only after a further frame, which gives the UI time
        // to clear them away.
        fixture.Step();
        Assert.False(UIHandler.GrayedOut);
        Assert.Empty(ui.GrayificationClones);
        Assert.Empty(ui.HandInstances);
        Assert.Equal(levelBefore + 1, upgrade.level);
        Assert.Equal(5, fixture.Master.money, 6);
    }

    [Fact]
    public void The_shops_upgrade_view_opens_and_closes_again()
    {
        fixture.BuildNewGame();
        GoToShop();
        var line = fixture.Line;
        // With the shop's upgrade mode closed the button opens the shop's upgrade view.
        UIHandler.UpgradeMenuOpen = false;
        line.OpenUpgrades();
        // The flag reads false while the view is open and true once it has been closed, as the
        // second press below shows.
        Assert.False(line.upgradedThisPhase);
        fixture.RunUntilStill();
        Assert.Equal(CamTransitionController.CamPosition.ShopU, fixture.Moves.currentPosition);

        // The button opens the view and, pressed again, closes it.
        UIHandler.UpgradeMenuOpen = true;
        line.OpenUpgrades();
        Assert.True(line.upgradedThisPhase);
        Assert.False(UIHandler.UpgradeMenuOpen);
        fixture.RunUntilStill();
        Assert.Equal(CamTransitionController.CamPosition.Shop, fixture.Moves.currentPosition);
    }

    [Fact]
    public void Outside_a_station_with_an_upgrade_view_opening_upgrades_does_nothing()
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        // Lets the opening camera move finish first, so that a transition seen after the call
        // could only come from the call itself.
        fixture.RunUntilStill();
        line.currentPhase = Phase.Cut;
        // Starts at false so that the assert below proves that the call sets it: even without a
        // view to open, the upgrade step is marked as done, and only the camera stays put.
        line.upgradedThisPhase = false;
        var before = fixture.Moves.currentTransition;
        line.OpenUpgrades();
        Assert.True(line.upgradedThisPhase);
        Assert.Equal(before, fixture.Moves.currentTransition);
        Assert.False(CamTransitionController.transitioning);
    }

    [Fact]
    public void The_show_off_sword_turns_about_its_length()
    {
        fixture.BuildNewGame();
        var sword = new Hollowmere.Engine.Scene.GameObject("Test Sword").AddComponent<Sword>();
        // Points the sword's forward axis straight up, away from the default pose, so that a turn
        // about the world's other axes would tilt it and show up in the comparison.
        sword.Transform.Rotation = Hollowmere.Engine.Scene.Euler.LookRotation(System.Numerics.Vector3.UnitY, -System.Numerics.Vector3.UnitZ);
        fixture.Line.hammerItem = sword;
        var before = sword.Transform.Forward;
        var rotationBefore = sword.Transform.Rotation;
        EnterPhase(Phase.ShowOff);
        fixture.Run(0.5f);
        // Both asserts are needed: an unchanged forward axis alone would also fit a sword that
        // never moved, and a changed rotation alone would also fit one that tumbles. The small
        // tolerance allows for float drift over the frames.
        Assert.True(System.Numerics.Vector3.Distance(before, sword.Transform.Forward) < 1e-4f);
        Assert.NotEqual(rotationBefore, sword.Transform.Rotation);
    }
}
