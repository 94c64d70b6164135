/*
 * Checks the panel that shows a finished sword and offers to sell, store or scrap it. A LineEndRig
 * supplies the game, and the tests reach the UI and the shop through their static instances. A
 * typical test fills the rack or sets a customer, makes a sword the line's current item, shows the
 * panel and compares the button texts. It then clicks a button and follows the effect on the
 * money, the rack and the line's currentSwordSlot, where -1 means the sword goes to no slot.
 */
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Choice = Hollowmere.Game.UIHandler.FinishedItemChoice;

using Hollowmere.Tests.Forge.ShowOff;
namespace Hollowmere.Tests.UI;

using Shop = Hollowmere.Game.Shop;

public class FinishedItemPanelTests : IDisposable
{
    readonly LineEndRig rig = new();

    public void Dispose() => rig.Dispose();

    static UIHandler Ui => UIHandler.instance!;
    static Shop Shop => Shop.instance!;

    /// <summary>
    /// Materials are looked up by name in the game's database, so a sword's worth follows the real
    /// data and expected prices are computed, not written down.
    /// </summary>
    static ForgedItem Sword(params string[] materials) =>
        new() { name = "Test Blade", materials = materials.Select(MaterialDatabase.instance!.GetMaterialByName).ToList() };

    /// <summary>
    /// Four pieces of the material with the lowest value, and below four of the highest. Picking
    /// them by value keeps one sword cheaper than the other even if the database changes.
    /// </summary>
    string[] Cheap => Enumerable.Repeat(MaterialDatabase.instance!.forgeMaterials.OrderBy(m => m.value).First().name, 4).ToArray();
    string[] Dear => Enumerable.Repeat(MaterialDatabase.instance!.forgeMaterials.OrderBy(m => m.value).Last().name, 4).ToArray();

    /// <summary>
    /// Ends when no free slot is reported, which is a negative number. It relies on each added
    /// sword taking up a slot.
    /// </summary>
    void FillRack(string[] materials)
    {
        while (Shop.GetNextFreeSlot() >= 0) Shop.AddForgedItem(Sword(materials));
    }

    /// <summary>
    /// A customer puts Sell on the left and moves the other choice to the right; without one that
    /// choice stands alone in the center. The other choice is Scrap only when the rack is full and
    /// nothing in it can be replaced.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, Choice.Sell, Choice.Store, null)]
    [InlineData(false, false, false, null, null, Choice.Store)]
    [InlineData(true, false, false, null, null, Choice.Scrap)]
    [InlineData(true, false, true, null, null, Choice.Store)]
    [InlineData(true, true, false, Choice.Sell, Choice.Scrap, null)]
    [InlineData(true, true, true, Choice.Sell, Choice.Store, null)]
    public void The_buttons_follow_the_rack_and_the_customer(bool rackFull, bool customer, bool canReplace, Choice? left, Choice? right, Choice? center) =>
        Assert.Equal((left, right, center), UIHandler.ChooseFinishedItemButtons(rackFull, customer, canReplace));

    [Fact]
    public void With_a_free_slot_one_store_button_sends_the_sword_to_the_rack()
    {
        var item = Sword(Cheap);
        // The panel only displays the item it is given; the buttons act on the line, so the line
        // must hold the same sword.
        rig.Line.currentItem = item;
        rig.Line.currentPhase = GameStageHandler.Phase.ShowOff;
        Ui.DisplayFinishedItemUI(item);
        Assert.True(Ui.FinishedItemShown);
        Assert.False(Ui.forgeEndLeftButton!.GameObject.ActiveSelf || Ui.forgeEndRightButton!.GameObject.ActiveSelf);
        Assert.Equal("STORE", Ui.forgeEndCenterText!.Text);
        Assert.Equal("Test Blade", Ui.finishedItemName!.Text);
        Assert.Equal("<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false) + "/min.", Ui.finishedItemValue!.Text);

        Ui.forgeEndCenterButton!.Click();
        Assert.False(Ui.FinishedItemShown);
        Assert.Equal(GameStageHandler.Phase.ShowOffToShop, rig.Line.currentPhase);
        // The rack is empty, so the first free slot is 0.
        Assert.Equal(0, rig.Line.currentSwordSlot);
    }

    /// <summary>
    /// The cheap sword is worth less than anything on the rack, so none gives way to it. Scrapping
    /// pays at once and leaves the number of stored swords as it was.
    /// </summary>
    [Fact]
    public void A_full_rack_of_dearer_swords_offers_only_scrap_and_scrapping_pays()
    {
        FillRack(Dear);
        var item = Sword(Cheap);
        rig.Line.currentItem = item;
        Ui.DisplayFinishedItemUI(item);
        double scrap = item.GetValue() * Master.swordValue * StoryCore.ItemScrapMultiplier;
        Assert.Equal("SCRAP - <sprite=1>" + scrap.MakeString(false), Ui.forgeEndCenterText!.Text);

        double before = Master.instance!.money;
        int stored = Shop.forgedItems.Count(i => i != null);
        Ui.forgeEndCenterButton!.Click();
        Assert.Equal(before + scrap, Master.instance.money, 6);
        Assert.Equal(-1, rig.Line.currentSwordSlot);
        Assert.Equal(stored, Shop.forgedItems.Count(i => i != null));
    }

    /// <summary>
    /// The rack's swords are equally cheap, so the tie goes to the first slot. The click empties
    /// that slot and notes its number; the new sword is not in it yet.
    /// </summary>
    [Fact]
    public void A_full_rack_with_a_cheaper_sword_stores_over_the_cheapest()
    {
        FillRack(Cheap);
        var item = Sword(Dear);
        rig.Line.currentItem = item;
        Ui.DisplayFinishedItemUI(item);
        Assert.Equal("STORE", Ui.forgeEndCenterText!.Text);
        Ui.forgeEndCenterButton!.Click();
        Assert.Equal(0, rig.Line.currentSwordSlot);
        Assert.Null(Shop.forgedItems[0]);
    }

    [Fact]
    public void A_waiting_customer_is_offered_the_sword_and_buys_it_at_the_story_price()
    {
        var mission = StoryUtilities.GetFirstCraftedMission()!;
        // The mission counts as accepted, which a sale requires.
        mission.active = true;
        StoryCore.CurrentMission = mission;
        var item = Sword(Cheap);
        rig.Line.currentItem = item;
        Ui.DisplayFinishedItemUI(item);

        // Read before the click, so the text on the button and the money paid are both held
        // against the same price.
        double price = StoryCore.GetCurrentSwordPrice(item);
        Assert.True(price > 0);
        Assert.Equal("SELL - <sprite=1>" + price.MakeString(false), Ui.forgeEndLeftText!.Text);
        Assert.Equal("STORE", Ui.forgeEndRightText!.Text);
        Assert.False(Ui.forgeEndCenterButton!.GameObject.ActiveSelf);

        double before = Master.instance!.money;
        Ui.forgeEndLeftButton!.Click();
        Assert.True(mission.fulfilled);
        Assert.Equal(before + price, Master.instance.money, 6);
        // Sold: the sword goes to no slot.
        Assert.Equal(-1, rig.Line.currentSwordSlot);
        Assert.DoesNotContain(item, Shop.forgedItems);
    }

    [Fact]
    public void The_make_up_is_listed_largest_first_with_one_decimal()
    {
        var names = MaterialDatabase.instance!.forgeMaterials.Take(3).Select(m => m.name).ToArray();
        // Ten pieces, 2 of the first name, 3 of the second and 5 of the third. They are mixed, and
        // the largest share comes last in the database, so the expected order can only come from
        // sorting by amount.
        var item = Sword(names[0], names[1], names[1], names[2], names[2], names[2], names[1], names[2], names[2], names[0]);
        Ui.DisplayFinishedItemUI(item);
        Assert.Equal($"{names[2]}:  50.0%\n{names[1]}:  30.0%\n{names[0]}:  20.0%", Ui.finishedItemMaterialPercents!.Text);
        Assert.Equal($"{names[2]}\n{names[1]}\n{names[0]}", Ui.finishedItemMaterials!.Text);
    }

    /// <summary>
    /// With a free rack and no customer the center button is the one in use, so its being hidden
    /// afterwards shows that closing switched it off.
    /// </summary>
    [Fact]
    public void Closing_hides_the_panel_and_its_buttons()
    {
        Ui.DisplayFinishedItemUI(Sword(Cheap));
        Ui.CloseFinishedItemUI();
        Assert.False(Ui.FinishedItemShown);
        Assert.False(Ui.forgeEndCenterButton!.GameObject.ActiveSelf);
    }
}
