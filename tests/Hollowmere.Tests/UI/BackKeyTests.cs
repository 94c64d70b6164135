/*
 * Checks what the back key does in the game's UI by calling UIHandler.Back, which acts on one
 * thing and returns a name for it. Each test builds a new game on its LineFixture, opens panels
 * through the UI's own methods, calls Back and then looks at which panels are still open and
 * whether a callback ran. The story test also watches StoryCore.CurrentMission, because closing a
 * dialogue may or may not end the visit.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.UI;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

public sealed class BackKeyTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The first text picks the case in the switch of the test below, the second is the name Back
    /// must return. Adding a row needs a matching case there, or it behaves like "none", where
    /// nothing is open.
    /// </summary>
    public static TheoryData<string, string> Tops => new()
    {
        { "popup", "popup" },
        { "settings", "settings" },
        { "gift", "gift panel" },
        { "list", "style list" },
        { "ledger", "ledger" },
        { "sword", "sword panel" },
        { "skip", "wait skip" },
        { "none", "opened settings" },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void Esc_closes_the_topmost_thing_or_else_opens_the_settings(string open, string expected)
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        ui.ToggleUpgradeMode(true);
        ui.UpdateUpgradeButtons(Upgrade.Station.CastingTable);
        bool confirmed = false;
        switch (open)
        {
            // The gift panel is opened as well, so the test can tell that one press closes the
            // popup and leaves the panel alone. The settings and ledger cases pair two things for
            // the same reason.
            case "popup": ui.DisplayPopup("Are you sure?", "Yes", "No", () => confirmed = true, ui.HidePopup); ui.OpenGiftPanel(); break;
            case "settings": ui.OpenSettings(); ui.OpenGiftPanel(); break;
            case "gift": ui.OpenGiftPanel(); break;
            case "list": ui.ToggleStyleList(true); break;
            case "ledger": ui.ShowLedger(); ui.ToggleStyleList(true); break;
            case "sword": ui.DisplayShopItemUI(new ForgedItem { name = "Emberfang" }); break;
            case "skip": ui.ShowStoryTimeSkipPanel(); break;
        }
        Assert.Equal(expected, ui.Back());
        // Back must take the "No" side of a popup; running the "Yes" action would confirm
        // something the player wanted to leave.
        Assert.False(confirmed);
        Assert.False(UIHandler.PopupOpen);
        Assert.Equal(open == "none", ui.settingsPanel!.ActiveSelf);
        Assert.Equal(open is "popup" or "settings", ui.giftPanel!.ActiveSelf);
        // The style list stays open only under the ledger. In the "list" case it is itself the
        // topmost thing and gets closed.
        Assert.Equal(open == "ledger", ui.leftUpgradeDD!.GameObject.ActiveSelf);
        Assert.False(UIHandler.LedgerOpen);
        Assert.False(ui.ShopItemShown);
        Assert.False(ui.storyTimeSkipPanelShown);
    }

    /// <summary>
    /// Back reports the box both times, but the first press claims nothing and leaves it open,
    /// since the 1X button is not shown yet. The callback hides the popup itself, so a claim also
    /// ends it.
    /// </summary>
    [Fact]
    public void Esc_on_the_away_box_claims_the_plain_amount_only_once_it_is_offered()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        int claimed = 0;
        ui.DisplayPopup("You earned", "CLAIM 2X", "CLAIM 1X", null, () => { claimed++; ui.HidePopup(); }, 2f);
        Assert.Equal("away earnings", ui.Back());
        Assert.Equal(0, claimed);
        Assert.True(UIHandler.PopupOpen);
        ui.ShowBottomButtonAwayEarningsBox();
        ui.Back();
        Assert.Equal(1, claimed);
        Assert.False(UIHandler.PopupOpen);
    }
    /// <summary>
    /// Back on an offer only closes the dialogue, while on an outcome it also ends the visit by
    /// clearing the current mission.
    /// </summary>
    [Fact]
    public void Esc_on_a_returned_customers_story_takes_the_outcome_as_its_close_button_does()
    {
        fixture.BuildNewGame();
        Master.Tutorial = false;
        var ui = fixture.UI;
        var mission = Hollowmere.Game.Story.StoryUtilities.GenerateRandomMission()!;
        Hollowmere.Game.Story.StoryCore.CurrentMission = mission;
        ui.ShowStoryDialogue(true);
        string told = ui.storyDialogueText!.Text;
        Assert.Equal("story dialogue", ui.Back());
        // Asked again, the customer says the same; Esc on the offer closes it unanswered and the customer waits on.
        ui.ShowStoryDialogue(true);
        Assert.Equal(told, ui.storyDialogueText.Text);
        ui.Back();
        Assert.Same(mission, Hollowmere.Game.Story.StoryCore.CurrentMission);

        // These three flags put the mission in the state of a customer who was served and has come
        // back, without a sale or a wait.
        mission.active = mission.fulfilled = mission.charReturned = true;
        ui.ShowStoryDialogue(false);
        string outcome = ui.storyDialogueText.Text;
        Assert.NotEqual(told, outcome);
        // Closing the dialogue this way does not take the outcome: the mission stays, and showing
        // it again must give the same text and not a newly drawn one.
        ui.CloseStoryDialogue();
        ui.ShowStoryDialogue(false);
        Assert.Equal(outcome, ui.storyDialogueText.Text);
        Assert.Equal("story dialogue", ui.Back());
        Assert.False(ui.StoryDialogueShown);
        Assert.Null(Hollowmere.Game.Story.StoryCore.CurrentMission);
    }
}
