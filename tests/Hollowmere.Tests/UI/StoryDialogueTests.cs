/*
 * Takes a customer's visit through its stages: the request, the answer, the open order, the sale
 * or lapse, the time away and the return. Visit sets up a game with an unanswered request, and
 * OpenOrder goes on from there to an accepted order with a chosen request. Tests then move the
 * state on by clicking buttons, by setting the mission's flags and timers, or by running the
 * fixture's clock, and check the panels against StoryCore. The mission held by StoryCore is what
 * the dialogue, the order card and the sword panels all follow.
 */
using Hollowmere.Game.Save;
using System.Numerics;
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge;
using Hollowmere.Game.Story;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

using Shop = Hollowmere.Game.Shop.Shop;

public sealed class StoryDialogueTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds the game and puts a fresh, unanswered request in front of the player. Characters are
    /// created only when there are none, and before the mission is generated, since its customer
    /// comes from them. Call it before changing other state, because it starts a new game.
    /// </summary>
    StoryMission Visit()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        fixture.Line.currentPhase = GameStageHandler.Phase.Shop;
        if (StoryCore.CharacterCount == 0) StoryCore.SetUpWorld(15);
        var mission = StoryUtilities.GenerateRandomMission()!;
        StoryCore.SetUpMission(mission);
        return mission;
    }

    /// <summary>
    /// Looks only at the button's own switch, not at its parents, and counts a missing button as
    /// hidden.
    /// </summary>
    static bool Shown(Hollowmere.Engine.UI.Button? b) => b != null && b.GameObject.ActiveSelf;

    [Fact]
    public void A_request_offers_accept_and_refuse_and_accepting_starts_the_order()
    {
        var mission = Visit();
        var ui = fixture.UI;
        ui.ShowStoryDialogue(true);
        Assert.True(ui.StoryDialogueShown);
        Assert.True(Shop.StoryDialogueOpen);
        // The words are drawn afresh each time; they are the customer's.
        Assert.Contains(mission.mainCharacter!.name, ui.storyDialogueText!.Text);
        Assert.True(Shown(ui.storyAcceptButton) && Shown(ui.storyRefuseButton));
        Assert.False(Shown(ui.storyCloseButton));
        Assert.True(ui.storySwipeEnabled);
        Assert.NotNull(ui.storyDialogueSwipePanel!.swipeRightCallback);

        // Accepting starts the order and closes the dialogue in one click. The UI and the shop
        // each keep their own flag for the open dialogue, so both are checked.
        ui.storyAcceptButton!.Click();
        Assert.True(mission.active);
        Assert.False(ui.StoryDialogueShown);
        Assert.False(Shop.StoryDialogueOpen);

        // Once accepted, a tap on the customer shows the order with only the close control.
        ui.OpenCustomerDialogue();
        Assert.True(Shown(ui.storyCloseButton));
        Assert.False(Shown(ui.storyAcceptButton) || Shown(ui.storyRefuseButton));
        Assert.False(ui.storySwipeEnabled);
    }

    [Fact]
    public void Swiping_the_box_left_refuses_the_visit()
    {
        Visit();
        var ui = fixture.UI;
        ui.ShowStoryDialogue(true);
        var swipe = ui.storyDialogueSwipePanel!;
        // The swipe is set on the panel directly, with no mouse input: a direction to the left and
        // a threshold already crossed. The panel acts on it while the clock runs.
        swipe.curDir = -Vector2.UnitX;
        swipe.thresholdCrossed = true;
        fixture.Run(0.6f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.EndsWith("REFUSED CUSTOMER", StoryCore.LedgerEntries[^1]);
        Assert.False(ui.StoryDialogueShown);
    }

    [Fact]
    public void A_returned_customer_shows_only_the_close_control_and_closing_accepts_the_outcome()
    {
        var mission = Visit();
        var ui = fixture.UI;
        // The three flags together describe a customer whose order was accepted, who got a sword
        // and who has come back.
        mission.active = mission.fulfilled = mission.charReturned = true;
        ui.ShowStoryDialogue(true);
        Assert.NotEqual("", ui.storyDialogueText!.Text);
        Assert.Equal(ui.storyDialogueCaption, ui.storyDialogueText.Text);
        Assert.True(Shown(ui.storyCloseButton));
        Assert.False(Shown(ui.storyAcceptButton) || Shown(ui.storyRefuseButton));
        Assert.False(ui.storySwipeEnabled);
        ui.storyCloseButton!.Click();
        Assert.False(ui.StoryDialogueShown);
        // Closing ends this mission, but another may take its place at once, so the check doesn't
        // ask for null.
        Assert.NotSame(mission, StoryCore.CurrentMission);
    }

    /// <summary>
    /// A value of 1 leaves only accept and 2 leaves only refuse. A swipe could give the answer that
    /// is held back, so it is switched off with its hint and callback.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void A_crafted_visit_allows_only_its_one_answer_and_no_swipe(int crafted, bool accept, bool refuse)
    {
        Visit();
        // The preference is set after the visit exists and still takes effect, because it is
        // looked at when the dialogue is shown.
        fixture.Prefs.SetInt("HandCraftedMissions", crafted);
        var ui = fixture.UI;
        ui.ShowStoryDialogue(true);
        Assert.Equal(accept, Shown(ui.storyAcceptButton));
        Assert.Equal(refuse, Shown(ui.storyRefuseButton));
        Assert.False(ui.storySwipeEnabled);
        Assert.False(ui.storySwipeHint!.ActiveSelf);
        Assert.Null(ui.storyDialogueSwipePanel!.swipeLeftCallback);
    }

    [Fact]
    public void The_top_bar_counts_down_an_away_customer_and_hides_once_they_are_back()
    {
        var mission = Visit();
        var ui = fixture.UI;
        ui.ToggleUpgradeMode(true);
        mission.active = mission.fulfilled = true;
        fixture.Run(0.1f);
        Assert.False(ui.missionTimeDisplay!.ActiveSelf); // sold, not yet gone
        // Time away above zero is what tells a customer who has left from one who has only been
        // sold a sword.
        mission.timeAway = 1f;
        fixture.Run(1.1f);
        Assert.True(ui.missionTimeDisplay.ActiveSelf);
        Assert.EndsWith(" sec.", ui.missionTimeText!.Text);
        Assert.Equal(StoryCore.MissionTimerText, ui.missionTimeText.Text);
        LineFixture.Click(ui.missionTimeDisplay);
        Assert.True(ui.storyTimeSkipPanel!.ActiveSelf);
        mission.charReturned = true;
        // A single step is enough for the bar to notice the return and hide.
        fixture.Step();
        Assert.False(ui.missionTimeDisplay.ActiveSelf);
    }

    [Fact]
    public void No_visit_opens_no_dialogue()
    {
        fixture.BuildNewGame();
        // Cleared explicitly, so the test doesn't depend on whether a new game begins with a
        // visit.
        StoryCore.CurrentMission = null;
        fixture.UI.ShowStoryDialogue(true);
        Assert.False(fixture.UI.StoryDialogueShown);
    }

    [Fact]
    public void The_wait_skip_panel_tells_the_seconds_and_shows_its_close_control_after_two_seconds()
    {
        var mission = Visit();
        mission.active = mission.fulfilled = true;
        mission.timeAway = 30.4f;
        var ui = fixture.UI;
        ui.ShowStoryTimeSkipPanel();
        // The "N0" format rounds to whole seconds, so the fraction in the time away never reaches
        // the text.
        Assert.Equal(StoryCore.GetCurrentTime().ToString("N0") + " sec.\nSkip?\n<sprite=2>", ui.storyTimeSkipText!.Text);
        Assert.True(ui.storyTimeSkipPanel!.ActiveSelf);
        Assert.False(ui.storyTimeSkipCloseButton!.ActiveSelf);
        // The two runs add up to 1.9 and then 2.1 seconds, one check on each side of the
        // two-second delay.
        fixture.Run(1.9f);
        Assert.False(ui.storyTimeSkipCloseButton.ActiveSelf);
        fixture.Run(0.2f);
        Assert.True(ui.storyTimeSkipCloseButton.ActiveSelf);
        ui.HideStoryTimeSkipPanel();
        Assert.False(ui.storyTimeSkipPanel.ActiveSelf);
    }

    [Fact]
    public void A_sword_panel_sells_to_the_waiting_customer_only_after_a_yes_and_scraps_likewise()
    {
        var mission = Visit();
        mission.active = true;
        var ui = fixture.UI;
        var shop = Shop.instance!;
        var item = new ForgedItem { name = "Emberfang" };
        item.AddMaterials(MaterialDatabase.instance!.forgeMaterials[0], 5);
        // The sword has to be on the rack, since scrapping is later checked by its absence from
        // there.
        shop.AddForgedItem(item);
        ui.DisplayShopItemUI(item);
        Assert.Equal("Sell - <sprite=1>" + StoryCore.GetCurrentSwordPrice(item).MakeString(false), ui.shopItemSellText!.Text);
        // Scrap pays the sword's value times the common sword value times the scrap share. The
        // same figure is checked twice: first as the button's caption, then as the money gained.
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        Assert.Equal("Scrap - <sprite=1>" + scrap.MakeString(false), ui.shopItemScrapText!.Text);

        ui.shopItemSellButton!.Click();
        Assert.Equal("Are you sure?", ui.popupBox!.bodyText!.Text);
        // Answering no must leave both the order unfilled and the sword panel open.
        ui.popupBox.twoButtonRight!.Click(); // No
        Assert.False(mission.fulfilled);
        Assert.True(ui.ShopItemShown);

        // The customer leaves: the panel follows once the story clock moves.
        StoryCore.CurrentMission = null;
        ui.RefreshShopItemInfoButtons();
        // With nobody waiting, the sell button stays but changes its purpose, so its caption must
        // change along with it.
        Assert.Equal("Use", ui.shopItemSellText.Text);
        Assert.True(ui.shopItemSellButton.GameObject.ActiveSelf);

        double money = fixture.Master.money;
        ui.shopItemScrapButton!.Click();
        ui.popupBox.twoButtonLeft!.Click(); // Yes
        // Compared to six decimals, because adding to a double can leave a tiny rounding
        // difference.
        Assert.Equal(money + scrap, fixture.Master.money, 6);
        Assert.DoesNotContain(item, shop.forgedItems);
        Assert.False(ui.ShopItemShown);
        Assert.False(UIHandler.PopupOpen);
    }

    /// <summary>
    /// Opens an order for a given request. The request is replaced before the dialogue is shown, so
    /// the dialogue and everything after acceptance work from the new one. On return a customer is
    /// waiting and the order's time is running.
    /// </summary>
    StoryMission OpenOrder(MissionRequest request)
    {
        var mission = Visit();
        mission.request = request;
        fixture.UI.ShowStoryDialogue(true);
        fixture.UI.storyAcceptButton!.Click();
        Assert.True(StoryCore.CustomerWaiting);
        return mission;
    }

    [Fact]
    public void An_open_order_shows_what_it_asks_and_the_time_left_and_a_lapse_is_told_and_recorded()
    {
        // The 5 is the time allowed in minutes, so the order lapses after 300 seconds.
        var mission = OpenOrder(new MissionRequest(MissionRequest.Type.Material, MissionRequest.Type.None, 0, "Tin", 5f, 0, 0));
        var ui = fixture.UI;
        // The card is checked away from the shop, while the player works at the forge. After 1.2
        // seconds about 298.8 are left, shown as 4:59 because part seconds round up.
        fixture.Line.currentPhase = GameStageHandler.Phase.Mining;
        fixture.Run(1.2f);
        Assert.True(ui.orderCard!.ActiveInHierarchy);
        Assert.Equal(ui.orderCardCaption, ui.orderCardText!.Text);
        Assert.Equal("Order: Tin  <sprite=3>4:59", ui.orderCardCaption);

        // Jumps to one second before the end. After 0.6 seconds about 0.4 remain, still shown as
        // 0:01, and the next full second passes the limit.
        mission.timeActive = 5 * 60f - 1f;
        fixture.Run(0.6f);
        Assert.EndsWith("<sprite=3>0:01", ui.orderCardCaption);
        fixture.Run(1f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.False(ui.orderCard.ActiveSelf);
        Assert.Equal(mission.mainCharacter!.name + " gave up waiting: the order lapsed.", ui.fadeMessage);
        Assert.Equal(1f, ui.fadeMessageAlpha);
        Assert.EndsWith("Order: Tin\n" + StoryCore.LapsedLedgerLine, StoryCore.LedgerEntries[^1]);
        // The lapse saves the ledger by itself. The write has to finish before the file is read
        // back, or the comparison could see the older entries.
        DataSerialization.WaitForWrites();
        Assert.Equal(StoryCore.LedgerEntries, DataSerialization.BinaryLoadWorldData(StoryCore.SaveFileName, false)!.ledgerEntries);
    }

    [Fact]
    public void An_order_lapsing_while_the_finished_sword_is_shown_takes_the_sale_off_the_panel()
    {
        var mission = OpenOrder(new MissionRequest(MissionRequest.Type.Material, MissionRequest.Type.None, 0, "Tin", 5f, 0, 0));
        var ui = fixture.UI;
        var sword = new ForgedItem { name = "Late" };
        sword.AddMaterials(MaterialDatabase.instance!.GetMaterialByName("Tin"), 3);
        ui.DisplayFinishedItemUI(sword);
        Assert.True(ui.forgeEndLeftButton!.GameObject.ActiveSelf);
        Assert.StartsWith("SELL", ui.forgeEndLeftText!.Text);

        // Leaves 0.2 seconds on the order, so it lapses during the run while the finished sword is
        // still on screen.
        mission.timeActive = 5 * 60f - 0.2f;
        fixture.Run(1f);
        Assert.Null(StoryCore.CurrentMission);
        Assert.True(ui.FinishedItemShown);
        Assert.False(ui.forgeEndLeftButton.GameObject.ActiveSelf);
        // The panel stays open and its choices are drawn up again: selling disappears from the
        // left and storing moves to the centre.
        Assert.True(ui.forgeEndCenterButton!.GameObject.ActiveSelf);
        Assert.Equal("STORE", ui.forgeEndCenterText!.Text);
    }

    [Theory]
    [InlineData(2, 3, "took the sword: order filled!", false)]    // Copper 60 %, Tin 40 %: it contains Tin
    [InlineData(0, 5, "took the sword, but it was not what they asked for.", true)]
    public void A_sale_ends_the_order_with_a_line_on_screen_and_in_the_ledger(int tin, int copper, string told, bool notMet)
    {
        var mission = OpenOrder(new MissionRequest(MissionRequest.Type.Material, MissionRequest.Type.None, 0, "Tin", 10f, 0, 0));
        var db = MaterialDatabase.instance!;
        var sword = new ForgedItem { name = "Tinbrand" };
        // With a count of zero the tin is left out altogether, so the sword has no entry for it.
        if (tin > 0) sword.AddMaterials(db.GetMaterialByName("Tin"), tin);
        sword.AddMaterials(db.GetMaterialByName("Copper"), copper);
        // The choice isn't given the sword, only whether a customer waits, so selling is offered
        // for a sword that misses the request too.
        var (left, _, _) = UIHandler.ChooseFinishedItemButtons(false, StoryCore.CustomerWaiting, true);
        Assert.Equal(UIHandler.FinishedItemChoice.Sell, left);

        StoryCore.SellSword(sword, false);
        // Fulfilled means that a sword was handed over, not that it met the request. Only the
        // message and the ledger line tell the two cases apart.
        Assert.True(mission.fulfilled);
        Assert.Equal(mission.mainCharacter!.name + " " + told, fixture.UI.fadeMessage);
        Assert.Equal(notMet, StoryCore.LedgerEntries[^1].EndsWith(StoryCore.NotMetLedgerLine));
        Assert.Contains("\nItem Sold: ", StoryCore.LedgerEntries[^1]);
        fixture.Step();
        Assert.False(fixture.UI.orderCard!.ActiveSelf);
    }
}
