/*
 * Drives the popup boxes, the free gift and the link opener through the interface object of a game
 * built by LineFixture. Tests call the interface's methods or click its buttons directly, run the
 * fixture for a set time, and then read active states, captions, money and stored preferences.
 * Tests of saved state call Restart and take the interface or Master from the fixture again
 * afterwards. The away box tests share AwayBoxAtStartUp, and their times count from the moment it
 * shows the box.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

public sealed class PopupTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// False for a missing button too, and for one that is active itself under an inactive parent.
    /// </summary>
    static bool Shown(Button? b) => b != null && b.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_general_box_shows_one_or_two_buttons_and_each_runs_its_own_action(int buttons)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var box = ui.popupBox!;
        // Collects the names of the actions in the order they run, so one comparison shows which
        // ran, how often and in what order.
        var clicked = new List<string>();
        if (buttons == 1) ui.DisplayPopup("Saved!", "OK", () => clicked.Add("ok"));
        else ui.DisplayPopup("Are you sure?", "Yes", "No", () => clicked.Add("yes"), () => clicked.Add("no"));
        fixture.Step();

        Assert.True(UIHandler.PopupOpen);
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(buttons == 1 ? "Saved!" : "Are you sure?", box.bodyText!.Text);
        Assert.Equal(buttons == 1, Shown(box.oneButton));
        Assert.Equal(buttons == 2, Shown(box.twoButtonLeft));
        Assert.Equal(buttons == 2, Shown(box.twoButtonRight));
        Assert.False(Shown(box.centerTopButton) || Shown(box.centerBottomButton));

        if (buttons == 1)
        {
            Assert.Equal("OK", box.oneButtonText!.Text);
            box.oneButton!.Click();
            Assert.Equal(new[] { "ok" }, clicked);
        }
        else
        {
            Assert.Equal(("Yes", "No"), (box.twoButtonLeftText!.Text, box.twoButtonRightText!.Text));
            // The right button is clicked first, so the list reads no, yes only if each button
            // runs its own action.
            box.twoButtonRight!.Click();
            box.twoButtonLeft!.Click();
            Assert.Equal(new[] { "no", "yes" }, clicked);
        }

        // A second popup replaces the first one's actions instead of adding to them.
        clicked.Clear();
        ui.DisplayPopup("Again?", "Yes", "No", () => clicked.Add("second"), null);
        // Had the first popup's action stayed attached, the list would hold yes as well as second.
        box.twoButtonLeft!.Click();
        Assert.Equal(new[] { "second" }, clicked);

        ui.HidePopup();
        Assert.False(UIHandler.PopupOpen);
        Assert.False(box.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The delay's size does not set the wait: 2 and 0.01 both keep the lower button hidden until
    /// AwayLowerButtonDelay, and only 0 shows it at once. The checks fall 0.1 seconds before and
    /// 0.1 seconds after that moment.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    public void The_stacked_box_holds_its_lower_button_back_two_and_a_half_seconds_only_when_a_delay_is_given(float delay, bool lowerAtOnce)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var away = ui.awayEarningsPopupBox!;
        ui.DisplayPopup("You earned\n<sprite=1>1.2K\nwhile away.", "CLAIM 2X <sprite=2>", "CLAIM 1X", null, null, delay);
        // The call that takes a delay fills the away box and leaves the general box inactive.
        Assert.True(away.GameObject.ActiveSelf);
        Assert.False(ui.popupBox!.GameObject.ActiveSelf);
        Assert.True(Shown(away.centerTopButton));
        Assert.Equal(lowerAtOnce, Shown(away.centerBottomButton));
        Assert.Equal("CLAIM 1X", away.centerBottomText!.Text);
        fixture.Run(UIHandler.AwayLowerButtonDelay - 0.1f);
        Assert.Equal(lowerAtOnce, Shown(away.centerBottomButton));
        fixture.Run(0.2f);
        Assert.True(Shown(away.centerBottomButton));
    }

    /// <summary>A returning player's start-up with the away box over the home screen, its plain claim held back.</summary>
    UIHandler AwayBoxAtStartUp()
    {
        fixture.BuildNewGame();
        // The save has to succeed, because Restart is to come up as a returning player's game and
        // not as a new one.
        Assert.True(fixture.Master.SaveGame());
        fixture.Restart();
        fixture.Run(0.2f);
        fixture.UI.DisplayPopup("You earned", "CLAIM 2X", "CLAIM 1X", null, null, 2f);
        // Read after Restart, so that the tests get the interface the box was shown on.
        return fixture.UI;
    }

    [Fact]
    public void A_start_up_away_box_offers_its_plain_claim_two_and_a_half_seconds_after_it_appears_on_the_home_screen()
    {
        var ui = AwayBoxAtStartUp();
        var away = ui.awayEarningsPopupBox!;
        fixture.Run(UIHandler.AwayLowerButtonDelay - 0.1f);
        Assert.False(Shown(away.centerBottomButton));
        fixture.Run(0.2f);
        Assert.True(Shown(away.centerBottomButton));
        Assert.True(ui.homeScreenUI!.ActiveSelf);
        // Over the home screen the box leaves the Play button usable.
        Assert.False(away.blocker!.RaycastTarget);

        // Leaving the home screen takes the box off for a moment; it comes back with its plain claim.
        ui.ExitHomeScreen();
        Assert.False(away.GameObject.ActiveSelf);
        // The box is back within 0.55 seconds. By now its delay has run out, so both buttons must
        // show together.
        fixture.Run(0.55f);
        Assert.True(away.GameObject.ActiveSelf);
        Assert.True(away.blocker.RaycastTarget);
        Assert.True(Shown(away.centerTopButton) && Shown(away.centerBottomButton));
    }

    [Fact]
    public void An_away_box_left_behind_early_still_holds_its_plain_claim_back_only_until_two_and_a_half_seconds()
    {
        var ui = AwayBoxAtStartUp();
        var away = ui.awayEarningsPopupBox!;
        fixture.Run(1f);
        ui.ExitHomeScreen();
        fixture.Run(0.55f);
        Assert.True(away.GameObject.ActiveSelf);
        // 1.55 seconds have passed since the box appeared, which is still short of the delay.
        Assert.False(Shown(away.centerBottomButton));
        // Runs the rest of the delay plus 0.1 seconds, counted from the first showing. The time
        // before leaving and the time out of sight both count, so a countdown restarted on the
        // box's return would fail here.
        fixture.Run(UIHandler.AwayLowerButtonDelay - 1.55f + 0.1f);
        Assert.True(Shown(away.centerBottomButton));
    }

    [Fact]
    public void An_away_box_claimed_during_the_delay_does_not_come_back()
    {
        var ui = AwayBoxAtStartUp();
        ui.ExitHomeScreen();
        // The box is already off the screen at this point, so this must cancel its return and not
        // just hide it. The 3 seconds that follow are well past the 0.55 in which it otherwise
        // comes back.
        ui.HidePopup();
        fixture.Run(3f);
        Assert.False(UIHandler.PopupOpen);
        Assert.False(ui.awayEarningsPopupBox!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Collecting_a_six_thousand_gift_adds_it_saves_at_once_and_clears_the_keys()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        fixture.Master.money = 250;
        // The end of this test reads the money back after a restart, so saving must not be
        // suspended.
        Master.SuspendSave = false;
        Master.Tutorial = false; // the first round's tutorial keeps the panel shut
        ui.ShowFreeGiftButton(6000, false);
        // The amount is stored as text and the flag as a number. The defaults differ from the
        // expected values, so a missing key fails the check.
        Assert.Equal("6000", fixture.Prefs.GetString("FreeGiftAmount", ""));
        Assert.Equal(1, fixture.Prefs.GetInt("ShowingFreeGift", 0));
        // The figure is put in by MakeString, so the check follows the game's own number format
        // whatever it gives for 6000.
        Assert.Equal("Free Gift!\n<sprite=1>6.00K".Replace("6.00K", 6000d.MakeString(false)), ui.newFreeGiftText!.Text);
        Assert.True(ui.currencyBGGiftAlert!.ActiveSelf);

        // Puts in a count other than zero, so that the zero found after the claim must come from
        // the claim.
        fixture.Prefs.SetInt("TimeSinceLastFreeGift", 1234);
        ui.OpenGiftPanel();
        ui.newFreeGiftButton!.Click();

        Assert.Equal(6250, fixture.Master.money);
        Assert.True(Master.SkipNextSave);
        // The keys are cleared by writing zeros, not by removing them: with these defaults a
        // deleted key would read as empty or 1 and fail.
        Assert.Equal("0", fixture.Prefs.GetString("FreeGiftAmount", ""));
        Assert.Equal(0, fixture.Prefs.GetInt("ShowingFreeGift", 1));
        Assert.Equal(0, fixture.Prefs.GetInt("TimeSinceLastFreeGift", 1));
        Assert.False(ui.newFreeGiftButton.GameObject.ActiveSelf);
        Assert.False(ui.currencyBGGiftAlert.ActiveSelf);

        // It was written at once: a restart finds the money.
        fixture.Restart();
        fixture.Run(0.1f);
        Assert.Equal(6250, fixture.Master.money);
    }

    [Fact]
    public void A_waiting_gift_comes_back_after_a_restart_without_the_hand()
    {
        fixture.BuildNewGame();
        // The gift's hand belongs to the shop.
        fixture.Line.currentPhase = Hollowmere.Game.Forge.GameStageHandler.Phase.Shop;
        fixture.UI.ShowFreeGiftButton(9000, true);
        Assert.True(fixture.UI.freeGiftHand!.GameObject.ActiveSelf);
        fixture.Restart();
        fixture.Run(0.1f);
        // Taken again after the restart, so the checks read the interface that was rebuilt from
        // the stored gift.
        var ui = fixture.UI;
        Assert.True(ui.currencyBGGiftAlert!.ActiveSelf);
        Assert.True(ui.newFreeGiftButton!.GameObject.ActiveSelf);
        Assert.EndsWith(9000d.MakeString(false), ui.newFreeGiftText!.Text);
        // The gift was first shown with its hand, but only the gift itself is restored.
        Assert.False(ui.freeGiftHand!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_panel_moves_the_hand_onto_the_gift_and_closing_it_drops_only_the_badge()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        fixture.Line.currentPhase = Hollowmere.Game.Forge.GameStageHandler.Phase.Shop;
        ui.ShowFreeGiftButton(3000, true);
        ui.OpenGiftPanel();
        fixture.Step();
        Assert.True(ui.giftPanel!.ActiveSelf);
        Assert.True(UIHandler.StationInputBlocked);
        Assert.False(ui.freeGiftHand!.GameObject.ActiveSelf);
        // Exactly one hand may exist, and it must be a child of the gift button; a second copy or
        // one parented elsewhere fails.
        var hand = Assert.Single(ui.HandInstances);
        Assert.Same(ui.newFreeGiftButton!.Transform, hand.Transform.Parent);

        ui.CloseGiftPanel();
        Assert.False(ui.giftPanel.ActiveSelf);
        Assert.False(ui.currencyBGGiftAlert!.ActiveSelf);
        Assert.True(ui.newFreeGiftButton.GameObject.ActiveSelf);
        Assert.False(UIHandler.StationInputBlocked);
        // Closing is not claiming: the flag stays at 1, so the gift is still waiting.
        Assert.Equal(1, fixture.Prefs.GetInt("ShowingFreeGift", 0));
    }

    [Fact]
    public void A_tap_on_the_gift_badge_opens_the_gift()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        ui.ShowFreeGiftButton(3000, false);
        fixture.Step();
        var badge = ui.currencyBGGiftAlert!.GetComponent<RectTransform>()!.Rect;
        var money = ui.mainUI!.Transform.FindDeep("Money")!.GameObject.GetComponent<RectTransform>()!.Rect;
        // Where the badge stands out past the money display's corner.
        var at = new System.Numerics.Vector2(badge.XMax - 4, badge.Center.Y);
        // Makes sure the tapped point is outside the money display, since a tap there would not
        // show that the badge itself takes touches.
        Assert.False(money.Contains(at));
        fixture.Host.Touch.Tap(at * Canvas.ScaleFor(Screen.Width), 3);
        fixture.Host.RunScript();
        fixture.Step();
        Assert.True(ui.giftPanelShown);
        Assert.True(ui.giftPanel!.ActiveSelf);
    }

    [Fact]
    public void The_gift_panel_stays_shut_during_the_tutorial()
    {
        fixture.BuildNewGame();
        Master.Tutorial = true;
        fixture.UI.OpenGiftPanel();
        Assert.False(fixture.UI.giftPanel!.ActiveSelf);
        // The same call now opens the panel, which shows that the tutorial flag alone kept it
        // shut.
        Master.Tutorial = false;
        fixture.UI.OpenGiftPanel();
        Assert.True(fixture.UI.giftPanel.ActiveSelf);
    }

    /// <summary>
    /// The caption counts down from 14,400 seconds: 14,000 counted leaves 400, which is 6m 40s. The
    /// hours are dropped once they reach zero, and a count past the end, such as 20,000, stops at
    /// 0m 00s.
    /// </summary>
    [Theory]
    [InlineData(0, "Next gift in\n4h 00m")]
    [InlineData(14_000, "Next gift in\n6m 40s")]
    [InlineData(20_000, "Next gift in\n0m 00s")]
    public void The_empty_gift_panel_tells_how_long_the_next_gift_takes(int counted, string expected) =>
        Assert.Equal(expected, UIHandler.NextGiftCaption(counted));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_answers_of_the_notification_question_only_close_it(bool yes)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        // Noted before the question appears, to show that neither answer changes the money.
        double money = fixture.Master.money;
        ui.ShowNotificationPopup();
        Assert.Equal(UIHandler.NotificationQuestion, ui.popupBox!.bodyText!.Text);
        (yes ? ui.popupBox.twoButtonLeft : ui.popupBox.twoButtonRight)!.Click();
        Assert.False(UIHandler.PopupOpen);
        Assert.False(ui.popupBox.GameObject.ActiveSelf);
        Assert.Equal(money, fixture.Master.money);
        Assert.Empty(Log.Warnings);
    }

    [Theory]
    [InlineData("https://hollowmere.example/privacy", true)]
    [InlineData("http://hollowmere.example/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    public void Links_open_only_for_web_addresses(string url, bool opens)
    {
        fixture.BuildNewGame();
        var opener = new RecordingLinkOpener();
        // The recorder takes the opener's place, so an accepted link is counted here and no
        // browser starts.
        Links.Opener = opener;
        fixture.UI.OpenLink(url);
        // Only the http and https cases reach the opener, once each; the script, file and
        // option-like strings must leave its list empty.
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
    }
}
