/*
 * Checks the upgrade panel by driving UIHandler on a real game and reading back its buttons, style
 * lists, banner and flags. A test first builds a new game through the line fixture, either
 * directly for a round or through Shop(), which also opens the full upgrade mode. It then calls
 * the handler or clicks a control and compares the outcome with the upgrade data. Part of what is
 * checked lives in static members, such as the current blade and hilt, Master.Boosting and the
 * handler's mode flags, so a test sets the ones it depends on after the game is built.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Forge.Swords;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

public sealed class UpgradePanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case gets its own
    /// fixture, and Dispose runs when that case ends.
    /// </summary>
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds the game before anything else, because the line and the UI handler are reached
    /// through it. The Shop phase matters to the callers: in it an unowned blade is previewed in
    /// the mould, while in Pouring the same choice shows style 0.
    /// </summary>
    UIHandler Shop()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        // With one argument this opens the full mode; a second argument of true would open the
        // in-line mode used during a round.
        fixture.UI.ToggleUpgradeMode(true);
        return fixture.UI;
    }

    /// <summary>
    /// Relies on the order of the casting table's upgrades: entry 0 holds the blades shown in the
    /// left list, entry 1 the hilts shown in the right one. The database instance has to exist, so
    /// call this after Shop().
    /// </summary>
    static (Upgrade blades, Upgrade hilts) Styles()
    {
        var list = UpgradeDB.instance!.GetUpgradesForStation(Upgrade.Station.CastingTable);
        return (list[0], list[1]);
    }

    [Fact]
    public void The_casting_table_view_keeps_the_selection_when_opened_twice_and_rebuilds_after_another_station()
    {
        var ui = Shop();
        var (blades, hilts) = Styles();
        // The selections of 2 and 1 below need at least three blades and two hilts; with fewer,
        // Select would clamp them and the test would compare the wrong numbers.
        Assert.True(blades.unlocks.Count >= 3 && hilts.unlocks.Count >= 2);
        // Starting at another station makes the first opening of the casting table a change of
        // station, so the lists are filled from its upgrades.
        ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        ui.TransitionToCastingTableUpgrade();
        Assert.Equal(blades.unlocks, ui.leftUpgradeDD!.options.Select(o => o.label!.Text));
        Assert.Equal(hilts.unlocks, ui.rightUpgradeDD!.options.Select(o => o.label!.Text));

        ui.leftUpgradeDD.Select(2);
        ui.rightUpgradeDD.Select(1);
        // A copy of the item list, so that a later rebuild of the menu's own list can't alter what
        // is compared.
        var firstOptions = ui.leftUpgradeDD.options.ToList();
        ui.TransitionToCastingTableUpgrade();
        Assert.Equal((2, 1), (ui.leftUpgradeDD.value, ui.rightUpgradeDD.value));
        // The item objects are compared, not their labels: a rebuild would give the same labels on
        // new items, which is what the NotEqual further down detects.
        Assert.Equal(firstOptions, ui.leftUpgradeDD.options);

        // Another station in between: both lists are built again at the current (owned) styles.
        ui.TransitionToMeltUpgrade();
        ui.TransitionToCastingTableUpgrade();
        Assert.NotEqual(firstOptions, ui.leftUpgradeDD.options);
        Assert.Equal(GameStageHandler.currentBlade, ui.leftUpgradeDD.value);
        Assert.Equal(GameStageHandler.currentHilt, ui.rightUpgradeDD.value);
    }

    [Fact]
    public void An_unowned_blade_is_previewed_offers_its_price_and_leaves_the_default_style_to_forge()
    {
        var ui = Shop();
        var (blades, _) = Styles();
        // Takes the lowest index that isn't owned: if only 0 is owned, this is 1. First throws
        // when every blade is owned, so the test needs a game with something left to buy.
        int unowned = Enumerable.Range(0, blades.unlocks.Count).First(i => !blades.unlocked.Contains(i));
        ui.TransitionToCastingTableUpgrade();
        ui.leftUpgradeDD!.Select(unowned);

        // Two values part here: the blade to forge stays at style 0, while the mould's activeBlade
        // follows the selection as a preview.
        Assert.Equal(0, GameStageHandler.currentBlade);
        Assert.Equal(unowned, CastingTable.instance!.activeBlade);
        Assert.True(ui.upgradeLeft!.Interactable);
        // An unowned style's label is its name, a line break, the sprite tag and the price; once
        // bought, the second line becomes "(Owned)".
        Assert.Equal(blades.unlocks[unowned] + "\n<sprite=1>" + blades.Cost(unowned).MakeString(false), ui.upgradeLeftText!.Text);

        // The price plus 5 makes the purchase affordable whatever this blade costs.
        fixture.Master.money = blades.Cost(unowned) + 5;
        ui.upgradeLeft.Click();
        Assert.Contains(unowned, blades.unlocked);
        // The label is refreshed explicitly before it is read, so the next check covers the text
        // for an owned style and not the click's own redraw.
        ui.UpdateUpgradeButtonsForCastingTable();
        Assert.Equal(blades.unlocks[unowned] + "\n(Owned)", ui.upgradeLeftText.Text);
        Assert.Equal(unowned, GameStageHandler.currentBlade);

        // The owned style's big button opens its list, as the small tab does, and closes it again.
        double money = fixture.Master.money;
        ui.upgradeLeft.Click();
        Assert.True(ui.leftUpgradeDD!.GameObject.ActiveSelf);
        // Unchanged money shows that a click on an owned style only opens the list and doesn't
        // charge for it again.
        Assert.Equal(money, fixture.Master.money);
        ui.upgradeLeft.Click();
        Assert.False(ui.leftUpgradeDD.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_privacy_banner_does_not_cover_the_upgrade_buttons()
    {
        var ui = Shop();
        ui.UpdateUpgradeButtons(Upgrade.Station.Shop);
        ui.SetGDPRWarningBannerShown(true);
        var banner = ui.GDPRWarningBanner!.GetComponent<Hollowmere.Engine.UI.RectTransform>()!.Rect;
        var buttons = ui.upgradeLeft!.GetComponent<Hollowmere.Engine.UI.RectTransform>()!.Rect;
        // Y grows upwards, so Y is a rectangle's lower edge and YMax its upper one: the buttons
        // must begin at or above the banner's top.
        Assert.True(buttons.Y >= banner.YMax, $"the buttons from {buttons.Y}, the banner up to {banner.YMax}");
        ui.SetGDPRWarningBannerShown(false);
        // Hiding the banner has to undo the shift. The laid-out rectangles are compared, to one
        // decimal place.
        Assert.Equal(ui.originalUpgradeButtonsLocation!.Rect.Y, ui.upgradeButtonsRect!.Rect.Y, 1);
    }

    [Fact]
    public void Over_the_privacy_banner_the_round_s_bottom_row_goes_up_with_the_upgrade_buttons()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        fixture.Line.currentPhase = GameStageHandler.Phase.Mining;
        ui.ShowUpgradeButtons(Upgrade.Station.Pickaxe);
        ui.UpdateStationBoostButton(Upgrade.Station.Pickaxe);
        // The starting places are measured after the same half second that follows each banner
        // change below, so the exact comparison at the end is between like states.
        fixture.Run(0.5f);
        static Hollowmere.Engine.UI.UIRect Rect(GameObject go) => go.GetComponent<Hollowmere.Engine.UI.RectTransform>()!.Rect;
        var entry = Rect(ui.upgradeButton!);
        var boost = Rect(ui.stationBoostButton!.GameObject);
        // Shown first, then hidden: the second pass checks the row without the banner and also
        // leaves the screen in the state that the final comparison with the starting places needs.
        foreach (bool shown in new[] { true, false })
        {
            ui.SetGDPRWarningBannerShown(shown);
            fixture.Run(0.5f);
            var buttons = ui.upgradeButtonsRect!.Rect;
            // An inactive control could still have a rectangle that passes the position check, so
            // both must be showing before their places count.
            Assert.True(ui.upgradeButton!.ActiveSelf && ui.stationBoostButton.GameObject.ActiveSelf);
            foreach (var (name, rect) in new[] { ("entry", Rect(ui.upgradeButton!)), ("boost", Rect(ui.stationBoostButton.GameObject)) })
                Assert.True(rect.Y >= buttons.YMax, $"banner {shown}: the {name} from {rect.Y}, the buttons up to {buttons.YMax}");
        }
        // Back without the banner, they stand where they stood.
        Assert.Equal(entry, Rect(ui.upgradeButton!));
        Assert.Equal(boost, Rect(ui.stationBoostButton.GameObject));
    }

    [Fact]
    public void An_open_style_list_closes_at_a_press_outside_it_but_not_at_one_on_it()
    {
        var ui = Shop();
        ui.TransitionToCastingTableUpgrade();
        ui.ToggleStyleList(true);
        var list = ui.leftUpgradeDD!.GetComponent<Hollowmere.Engine.UI.RectTransform>()!.Rect;
        // Rectangles are in canvas units and touches in screen pixels; multiplying by this scale
        // turns the one into the other.
        float scale = Hollowmere.Engine.UI.Canvas.ScaleFor(Hollowmere.Engine.Scene.Screen.Width);
        // Scripts a tap, plays the script out, then steps one more frame before the list's state
        // is read.
        void Press(System.Numerics.Vector2 at)
        {
            fixture.Host.Touch.Tap(at, 2);
            fixture.Host.RunScript();
            fixture.Step();
        }
        // The press on the list comes first, since the one outside closes it. With a top edge at
        // 700, the two presses land at 692, just inside, and at 900, well above, before scaling.
        Press(new System.Numerics.Vector2(list.Center.X, list.YMax - 8) * scale);
        Assert.True(ui.leftUpgradeDD.GameObject.ActiveSelf);
        Press(new System.Numerics.Vector2(list.Center.X, list.YMax + 200) * scale);
        Assert.False(ui.leftUpgradeDD.GameObject.ActiveSelf);
    }

    [Fact]
    public void During_a_round_the_mould_shows_only_owned_styles()
    {
        var ui = Shop();
        var (blades, _) = Styles();
        int unowned = Enumerable.Range(0, blades.unlocks.Count).First(i => !blades.unlocked.Contains(i));
        ui.TransitionToCastingTableUpgrade();
        // Only the phase changes while the view stays open, so the difference from the shop's
        // preview comes from the phase: the unowned choice is replaced by style 0 in the mould.
        fixture.Line.currentPhase = GameStageHandler.Phase.Pouring;
        ui.leftUpgradeDD!.Select(unowned);
        Assert.Equal(0, CastingTable.instance!.activeBlade);
    }

    [Fact]
    public void Style_indices_beyond_the_lists_are_clamped_to_the_last_style()
    {
        var ui = Shop();
        var (blades, hilts) = Styles();
        GameStageHandler.currentBlade = 99;
        GameStageHandler.currentHilt = 99;
        // Another station goes first, so that the casting table's lists are built afresh from the
        // indices just set. With five blades, 99 would end up as 4.
        ui.UpdateUpgradeButtons(Upgrade.Station.Shop);
        ui.UpdateUpgradeButtons(Upgrade.Station.CastingTable);
        Assert.Equal(blades.unlocks.Count - 1, ui.leftUpgradeDD!.value);
        Assert.Equal(hilts.unlocks.Count - 1, ui.rightUpgradeDD!.value);
        // The stored index must be brought into range as well, not just the list's value, because
        // it is used to pick the blade to forge.
        Assert.True(GameStageHandler.currentBlade < blades.unlocks.Count);
    }

    /// <summary>
    /// Each row pairs a station with the number of upgrades it should have, which is also the
    /// number of buttons it fills.
    /// </summary>
    public static TheoryData<Upgrade.Station, int> StationLayouts => new()
    {
        { Upgrade.Station.Pickaxe, 2 },
        { Upgrade.Station.Crucible, 1 },
        { Upgrade.Station.Shop, 2 },
    };

    [Theory]
    [MemberData(nameof(StationLayouts))]
    public void A_station_fills_one_or_two_buttons_and_never_leaves_an_empty_one_on_screen(Upgrade.Station station, int expected)
    {
        var ui = Shop();
        var upgrades = UpgradeDB.instance!.GetUpgradesForStation(station);
        // Ties the table above to the database, so a changed upgrade count fails here and not in
        // the layout checks below.
        Assert.Equal(expected, upgrades.Count);
        ui.UpdateUpgradeButtons(station);
        var left = ui.upgradeLeft!.GetComponent<RectTransform>()!;
        var right = ui.upgradeRight!.GetComponent<RectTransform>()!;
        Assert.True(ui.upgradeLeft.GameObject.ActiveSelf);
        Assert.Equal(UIHandler.UpgradeButtonStringMaker(upgrades[0]), ui.upgradeLeftText!.Text);
        if (expected == 2)
        {
            Assert.True(ui.upgradeRight.GameObject.ActiveSelf);
            Assert.True(left.Rect.XMax < right.Rect.X);
        }
        else
        {
            Assert.False(ui.upgradeRight.GameObject.ActiveSelf);
            Assert.Equal("", ui.upgradeRightText!.Text);
            // With one upgrade, the left button's right edge lies where the hidden right button's
            // would be, so no gap is left. The hidden button still has a rectangle to compare
            // with.
            Assert.Equal(right.Rect.XMax, left.Rect.XMax, 2);
        }
        Assert.True(ui.pickaxeButtonSelect!.ActiveSelf == (station == Upgrade.Station.Pickaxe));
        // Exactly one of the seven station markers may be lit. Together with the line above, this
        // means the pickaxe's for the pickaxe and some other one for the remaining stations.
        Assert.Single(new[] { ui.pickaxeButtonSelect, ui.crucibleButtonSelect, ui.castButtonSelect, ui.hammerButtonSelect,
            ui.shopButtonSelect, ui.shineButtonSelect, ui.etchButtonSelect }, f => f!.ActiveSelf);
    }

    [Fact]
    public void During_a_round_the_upgrade_entry_shows_at_a_station_and_opens_its_in_line_view()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        fixture.Step();
        Assert.Equal(GameStageHandler.Phase.Mining, fixture.Line.currentPhase);
        Assert.True(ui.upgradeButton!.ActiveInHierarchy);
        Assert.False(ui.exitInLineUpgradeButton!.ActiveSelf);

        LineFixture.Click(ui.upgradeButton);
        // Lets the view come to rest before the flags and controls of the in-line mode are read.
        fixture.RunUntilStill();
        Assert.True(UIHandler.UpgradeMenuOpen && UIHandler.UpgradeInLineMode);
        Assert.Equal(Upgrade.Station.Pickaxe, ui.shownUpgradeStation);
        Assert.False(ui.upgradeButton.ActiveSelf);
        Assert.True(ui.exitInLineUpgradeButton.ActiveInHierarchy);
        Assert.False(ui.stationUpgradeButtons!.ActiveSelf);
        // At the mine the buttons sit along the bottom, below the square the rocks land in.
        Assert.Equal(ui.originalUpgradeButtonsLocation!.AnchorMin, ui.upgradeButtonsRect!.AnchorMin);

        LineFixture.Click(ui.exitInLineUpgradeButton);
        fixture.Step();
        Assert.False(UIHandler.UpgradeMenuOpen);
        Assert.True(ui.upgradeButton.ActiveSelf);
    }

    /// <summary>
    /// The button needs three things at once: a station with a boost (pickaxe or hammer), no boost
    /// running, and a phase other than Shop. The test breaks one condition at a time.
    /// </summary>
    [Fact]
    public void The_station_boost_is_offered_at_the_pickaxe_and_hammer_only_outside_the_shop_and_boosts()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        fixture.Line.currentPhase = GameStageHandler.Phase.Mining;
        ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        Assert.True(ui.stationBoostButton!.GameObject.ActiveSelf);
        Assert.Equal("2x Mining Power\n<sprite=2>", ui.stationBoostButtonText!.Text);
        ui.UpdateUpgradeButtons(Upgrade.Station.Hammer);
        Assert.Equal("2x Hammer Power\n<sprite=2>", ui.stationBoostButtonText.Text);
        ui.UpdateUpgradeButtons(Upgrade.Station.Crucible);
        Assert.False(ui.stationBoostButton.GameObject.ActiveSelf);

        Master.Boosting = true;
        ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        Assert.False(ui.stationBoostButton.GameObject.ActiveSelf);
        // Switched off again before the phase changes, so that the Shop phase alone accounts for
        // the hidden button in the last check.
        Master.Boosting = false;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        ui.UpdateUpgradeButtons(Upgrade.Station.Pickaxe);
        Assert.False(ui.stationBoostButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_boost_offered_in_a_round_waits_invisible_and_shows_with_the_full_mode_then_counts_down()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.ToggleUpgradeMode(true, true);
        ui.ShowRewardVideoBoostButton(Master.BoostType.HammerPower);
        // The flag says that an offer is pending, not that it can be seen: in the in-line mode it
        // is true while the button stays inactive, and the full mode then reveals the button.
        Assert.True(UIHandler.ShowingRewardVidButton);
        Assert.False(ui.rewardVideoBoostButton!.GameObject.ActiveSelf);
        Assert.Equal("2x Hammer Power\n\nAd<sprite=2>", ui.rewardVideoBoostText!.Text);

        ui.ToggleUpgradeMode(true);
        Assert.True(ui.rewardVideoBoostButton.GameObject.ActiveSelf);
        Assert.True(ui.rewardVideoBoostButton.Interactable);

        // The remaining time is cut to whole seconds: 125.7 becomes 125, or 2 minutes and 5
        // seconds, where rounding would give 02:06. A negative time shows as 00:00.
        ui.UpdateRewardVideoBoostText(new Boost("Hammer Power", 2, 125.7f, Master.BoostType.HammerPower));
        Assert.Equal("2x Hammer Power\n\n02:05", ui.rewardVideoBoostText.Text);
        Assert.False(ui.rewardVideoBoostButton.Interactable);
        ui.UpdateRewardVideoBoostText(new Boost("Hammer Power", 2, -3f, Master.BoostType.HammerPower));
        Assert.EndsWith("\n\n00:00", ui.rewardVideoBoostText.Text);

        ui.HideRewardVideoBoostButton();
        Assert.False(UIHandler.ShowingRewardVidButton);
        Assert.False(ui.rewardVideoBoostButton.GameObject.ActiveSelf);
        ui.UpdateRewardVideoBoostText(new Boost("Hammer Power", 2, 60f, Master.BoostType.HammerPower));
        Assert.False(UIHandler.ShowingRewardVidButton); // hidden: the tick is ignored
    }

    [Fact]
    public void The_full_mode_puts_the_line_away_and_the_in_line_mode_closes_the_panels_over_it()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        ui.ToggleUpgradeMode(true);
        Assert.False(fixture.Line.Heating.crucible!.ActiveSelf);
        Assert.True(ui.stationUpgradeButtons!.ActiveSelf && ui.topUIExtension!.ActiveSelf);
        Assert.Equal(ui.originalUpgradeButtonsLocation!.AnchorMin, ui.upgradeButtonsRect!.AnchorMin);

        Master.Tutorial = false;
        ui.OpenGiftPanel();
        ui.OpenSettings();
        // Goes straight from the full mode to the in-line one with two panels open, so a single
        // call must close both and also hide the full mode's top extension and station buttons.
        ui.ToggleUpgradeMode(true, true);
        Assert.False(ui.giftPanel!.ActiveSelf);
        Assert.False(ui.settingsPanel!.ActiveSelf);
        Assert.False(ui.topUIExtension.ActiveSelf || ui.stationUpgradeButtons.ActiveSelf);
        Assert.Equal(ui.originalUpgradeButtonsLocation!.AnchorMin, ui.upgradeButtonsRect.AnchorMin);
    }
}
