/*
 * Checks the screens around the forge: leaving the home screen, popups, the grey overlay with its
 * pointing hand, and the upgrade buttons. Each test brings a LineFixture into a starting state
 * with Build, BuildNewGame or Restart, calls the UI as the game would, and runs frames where the
 * effect needs time. Open menus, popups and greying are read from static members of UIHandler, the
 * rest from the fixture's own objects.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game;

namespace Hollowmere.Tests.Forge;

public sealed class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own fixture and Dispose
    /// ends it.
    /// </summary>
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_new_game_leaves_the_home_screen_without_a_tap()
    {
        fixture.Build();
        Assert.True(fixture.UI.homeScreenUI!.ActiveSelf);
        Assert.False(fixture.UI.mainUI!.ActiveSelf);
        // Two frames at 60 a second are enough for a new game to leave the home screen.
        fixture.Run(2f / 60f);
        Assert.False(fixture.UI.homeScreenUI.ActiveSelf);
        Assert.True(fixture.UI.mainUI.ActiveSelf);
        Assert.Equal(GameStageHandler.Phase.Mining, fixture.Line.currentPhase);
    }

    [Fact]
    public void A_loaded_game_waits_on_the_home_screen_and_then_opens_in_the_shop()
    {
        fixture.BuildNewGame();
        // Must be set before the save: the label is expected to read "Lvl 7" after the restart.
        fixture.Master.level = 7;
        Assert.True(fixture.Master.SaveGame());

        fixture.Restart();
        // Two seconds is far more than the two frames in which a new game leaves, so a home screen
        // that is still up is really waiting for the tap.
        fixture.Run(2f);
        var ui = fixture.UI;
        Assert.True(Master.SaveLoaded);
        Assert.True(ui.homeScreenUI!.ActiveSelf);
        Assert.Equal(GameStageHandler.Phase.None, fixture.Line.currentPhase);
        Assert.True(fixture.Line.homeScreenSword!.ActiveSelf);
        Assert.Equal("Lvl 7", ui.levelText!.Text);

        LineFixture.Click(ui.homeScreenUI.Transform.Find("StartButton")!.GameObject);
        // No frame has run since the click, so screen, phase and menu must switch within the click
        // itself. Only the camera move and the hiding of the sword wait for RunUntilStill.
        Assert.False(ui.homeScreenUI.ActiveSelf);
        Assert.Equal(GameStageHandler.Phase.Shop, fixture.Line.currentPhase);
        Assert.True(ui.newForgeButton!.ActiveSelf);
        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.False(UIHandler.UpgradeInLineMode);
        fixture.RunUntilStill();
        Assert.True(fixture.Line.homeScreenTransitionComplete);
        Assert.False(fixture.Line.homeScreenSword.ActiveSelf);
        Assert.Equal(CamTransitionController.CamPosition.Shop, fixture.Moves.currentPosition);
    }

    [Fact]
    public void An_away_earnings_popup_comes_back_half_a_second_after_leaving_the_home_screen()
    {
        fixture.BuildNewGame();
        Assert.True(fixture.Master.SaveGame());
        fixture.Restart();
        fixture.Run(0.2f);
        var ui = fixture.UI;
        ui.DisplayPopup("While you were away", "Collect", "Double", null, null, 2f);
        // Leaving the home screen closes the popup at once. The two runs bracket its return: still
        // closed after 0.45 seconds, open by 0.55.
        ui.ExitHomeScreen();
        Assert.False(UIHandler.PopupOpen);
        fixture.Run(0.45f);
        Assert.False(UIHandler.PopupOpen);
        fixture.Run(0.1f);
        Assert.True(UIHandler.PopupOpen);
        Assert.True(ui.currentPopup!.awayEarnings);
    }

    [Fact]
    public void Grayifying_twice_leaves_one_copy_with_the_scene_actions_only()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var source = ui.upgradeLeft!;
        int sceneCalls = 0, runtimeCalls = 0, callbacks = 0, extras = 0;
        var order = new List<string>();
        // Both kinds of listener are counted on the source, to tell which of them the greyed copy
        // takes over.
        source.OnClick.AddSceneListener(() => { sceneCalls++; order.Add("scene"); });
        source.SetRuntimeListener(() => runtimeCalls++);

        ui.Grayify(source.GameObject, true);
        // The second call must replace the first copy, not add to it; the count is taken after a
        // frame has run.
        ui.Grayify(source.GameObject, () => { callbacks++; order.Add("callback"); }, () => { extras++; order.Add("extra"); }, false);
        fixture.Step();

        var copy = Assert.Single(ui.GrayificationClones);
        Assert.DoesNotContain(ui.HandInstances, h => h.IsAlive);
        // The copy hangs under the overlay instead of the source's parent, with its anchors at
        // zero. Its position and size must still match the source to 0.01, so that it lies right
        // over the button.
        Assert.Same(ui.grayOverAll!.Transform, copy.Transform.Parent);
        var copyRect = copy.GetComponent<RectTransform>()!;
        var sourceRect = source.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, copyRect.AnchorMin);
        Assert.Equal(Vector2.Zero, copyRect.AnchorMax);
        Assert.True(Vector2.Distance(sourceRect.Position, copyRect.Position) < 0.01f);
        Assert.True(Vector2.Distance(sourceRect.Rect.Size, copyRect.Rect.Size) < 0.01f);

        copy.GetComponent<Button>()!.OnClick.Invoke();
        // In order: the scene action ran once, the runtime listener not at all, and the callback
        // and the extra once each.
        Assert.Equal((1, 0, 1, 1), (sceneCalls, runtimeCalls, callbacks, extras));
        // The extra action runs before the callback, although it is passed after it.
        Assert.Equal(new[] { "scene", "extra", "callback" }, order);

        ui.DeGrayify();
        fixture.Step();
        Assert.False(UIHandler.GrayedOut);
        Assert.Empty(ui.GrayificationClones);
        Assert.False(copy.IsAlive);
        Assert.False(ui.grayOverAll.GameObject.ActiveSelf);
    }

    [Fact]
    public void Showing_the_hand_twice_leaves_one_hand_on_the_last_target()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var first = ui.upgradeLeft!.GameObject;
        var second = ui.upgradeRight!.GameObject;
        ui.ShowHand(first, new Vector2(0, -50), 1f);
        // The different scale tells the hands apart: 2 on the survivor shows that it belongs to
        // the second call.
        ui.ShowHand(second, new Vector2(0, -50), 2f);
        fixture.Step();

        var hand = Assert.Single(ui.HandInstances);
        Assert.Same(second.Transform, hand.Transform.Parent);
        Assert.Equal(2f, hand.Transform.LocalScale.X);
        // Children that are no longer alive are ignored, so a removed hand still listed under the
        // first target does not count.
        Assert.DoesNotContain(first.Transform.Children, c => c.GameObject.IsAlive && c.Name == "Pointing Hand");
        var targetRect = second.GetComponent<RectTransform>()!;
        var handRect = hand.GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(targetRect.Position + new Vector2(0, -50), handRect.Position) < 0.01f);

        ui.DeleteAllHands();
        fixture.Step();
        Assert.Empty(ui.HandInstances);
        Assert.False(hand.IsAlive);
    }

    [Fact]
    public void The_grey_overlay_takes_touches_away_from_the_scene()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.Grayify(ui.upgradeLeft!.GameObject, true);
        // The step needs a finger down, since the capture is about a touch that the overlay takes.
        fixture.Step(held: true);
        Assert.True(Input.CapturedByUI);
    }

    [Fact]
    public void The_shop_upgrade_mode_puts_the_stations_away_and_switches_the_tools_off()
    {
        fixture.BuildNewGame();
        var line = fixture.Line;
        Assert.True(line.Mining.pickaxe!.Enabled);
        // Switched on by hand, so that finding it off later proves the upgrade mode did it. The
        // pickaxe is checked to be on for the same reason.
        line.Hammering.hammer!.Enabled = true;

        fixture.UI.ToggleUpgradeMode(true);

        Assert.True(UIHandler.UpgradeMenuOpen);
        Assert.False(line.Mining.pickaxe.Enabled);
        Assert.False(line.Hammering.hammer.Enabled);
        // The station's name is passed as the message, so a failure says which one stayed out.
        foreach (var station in new[] { line.Pouring.castingTable, line.Heating.crucible, line.Mining.rockPlatform, line.Mining.rockPlatformSides, line.Hammering.anvil })
            Assert.False(station!.ActiveSelf, station.Name);
    }

    [Fact]
    public void The_upgrade_buttons_of_a_station_buy_its_upgrades()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var upgrades = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.Pickaxe);
        Assert.Equal(2, upgrades.Count);
        ui.ShowUpgradeButtons(Upgrade.Station.Pickaxe);
        Assert.True(ui.upgradeButtons!.ActiveSelf);
        // The left button shows the first upgrade in the list and the right one the second; the
        // purchases below rely on this pairing.
        Assert.Equal(UIHandler.UpgradeButtonStringMaker(upgrades[0]), ui.upgradeLeftText!.Text);
        Assert.Equal(UIHandler.UpgradeButtonStringMaker(upgrades[1]), ui.upgradeRightText!.Text);
        Assert.Contains("\n<sprite=1>", ui.upgradeLeftText.Text);

        // Exactly the price of the right-hand upgrade. Buying it uses the coins up, which is why
        // the left button then answers with the message about too few coins.
        fixture.Master.money = upgrades[1].Cost(-1);
        long before = upgrades[1].level;
        ui.upgradeRight!.OnClick.Invoke();
        Assert.Equal(before + 1, upgrades[1].level);
        // The caption is built again from the raised level, so the purchase must also refresh the
        // button.
        Assert.Equal(UIHandler.UpgradeButtonStringMaker(upgrades[1]), ui.upgradeRightText.Text);

        ui.upgradeLeft!.OnClick.Invoke();
        Assert.Equal(Master.NotEnoughCoinsMessage, ui.fadeMessage);
    }

    /// <summary>
    /// With a percentage the amount is level times percent, 5 * 0.05 = 25%; with 0 it is the level
    /// itself. A maximum of 0 means no limit, while level 4 of 4 counts as full.
    /// </summary>
    [Theory]
    [InlineData("Mining Power", 5, 0.05f, 0, "Mining Power + 25%\n<sprite=1>")]
    [InlineData("Crucible Capacity", 2, 0f, 0, "Crucible Capacity + 2\n<sprite=1>")]
    [InlineData("Crucible Capacity", 4, 0f, 4, "Crucible Capacity + 4\n(Max)")]
    public void A_level_upgrades_caption_shows_its_amount_and_price_or_max(string name, long level, float percent, long max, string start)
    {
        var upgrade = new Upgrade { name = name, level = level, percentPerLevel = percent, maxLevel = max, baseCost = 100, multiplier = 2 };
        string caption = UIHandler.UpgradeButtonStringMaker(upgrade);
        Assert.StartsWith(start, caption);
        // Without a limit the price follows the sprite tag. At the maximum the caption must end at
        // "(Max)", which the prefix check alone would not show.
        if (max == 0) Assert.Equal(start + upgrade.Cost(-1).MakeString(false), caption);
        else Assert.Equal(start, caption);
    }
}
