/*
 * Covers the panel that shows one sword in the shop: its material list, value and rarity line, and
 * the editing of its name. Tests build a sword with the Sword helper, open the panel with
 * DisplayShopItemUI and then read the labels or work the name field. An edit runs from Focus,
 * which remembers the old name, through a change of text to Unfocus, which ends the edit and
 * decides whether the sword takes the new name.
 */
using Hollowmere.Engine.UI;
using Hollowmere.Game;
using Hollowmere.Tests.Forge;
using Hollowmere.Tests.Forge.Viewpoints;
using Hollowmere.Tests.UI;
using Hollowmere.Tests.UI.Widgets;

namespace Hollowmere.Tests.UI;

using Shop = Hollowmere.Game.Shop;

public sealed class ShopItemPanelTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Each pair is an index into the material database and a number of units, so the game must be
    /// built first. For example (0, 3), (1, 5), (2, 2) makes ten units, shown as 30, 50 and 20
    /// percent.
    /// </summary>
    ForgedItem Sword(params (int material, int count)[] parts)
    {
        var materials = MaterialDatabase.instance!.forgeMaterials;
        var item = new ForgedItem { name = "Emberfang", blade = 1, hilt = 0 };
        foreach (var (m, n) in parts) item.AddMaterials(materials[m], n);
        return item;
    }

    [Fact]
    public void The_panel_lists_the_make_up_largest_first_with_one_decimal()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var item = Sword((0, 3), (1, 5), (2, 2));
        ui.DisplayShopItemUI(item);
        var m = MaterialDatabase.instance!.forgeMaterials;
        Assert.Equal($"{m[1].name}\n{m[0].name}\n{m[2].name}", ui.shopItemMaterials!.Text);
        Assert.Equal("50.0%\n30.0%\n20.0%", ui.shopItemMaterialPercents!.Text);
        var named = new Hollowmere.Engine.Scene.GameObject("Percents").AddComponent<Label>();
        // With null for the other labels and true as the last argument, the names are written into
        // the percent label itself, in the same largest-first order.
        ui.FillItemLines(item, null, null, named, null, true);
        Assert.Equal($"{m[1].name}:  50.0%\n{m[0].name}:  30.0%\n{m[2].name}:  20.0%", named.Text);
        Assert.Equal("<sprite=1>" + (item.GetValue() * Master.swordValue).MakeString(false) + "/min.", ui.shopItemValue!.Text);
        Assert.Same(item, UIHandler.CurrentForgeItemUIOpenInShop);
        Assert.Equal("Emberfang", ui.shopItemName!.Text);
        Assert.Contains(" - <color=\"black\"><size=75%>", ui.shopItemRarity!.Text);

        item.blade = 999; // outside the style lists: the rarity alone
        Assert.Equal(Master.GetItemRarityName(item.GetRarity()), UIHandler.RarityLine(item));

        ui.CloseShopItemUI();
        Assert.Null(UIHandler.CurrentForgeItemUIOpenInShop);
        // Closing clears the open item, but the last one displayed stays remembered.
        Assert.Same(item, ui.lastDisplayedItem);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Dawn's Edge", true)]
    [InlineData("<color=red>Blood</color>", true)]
    public void A_rename_to_nothing_restores_the_old_name_and_any_other_is_kept_as_typed(string typed, bool kept)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var item = Sword((0, 4));
        ui.DisplayShopItemUI(item);
        // The event log is static and may hold entries from earlier tests, so only the increase is
        // compared.
        int events = SocialEventsHandler.LoggedEvents.Count(e => e.eventName == "Sword Renamed");
        var field = ui.shopItemName!;
        field.Focus();
        Assert.Equal("Emberfang", ui.lastItemName);
        // The text is set silently, which leaves Unfocus as the one step that can pass the name on
        // to the sword.
        field.SetTextWithoutNotify(typed);
        field.Unfocus();

        Assert.Equal(kept ? typed : "Emberfang", item.name);
        Assert.Equal(kept ? typed : "Emberfang", field.Text);
        Assert.Equal(events + (kept ? 1 : 0), SocialEventsHandler.LoggedEvents.Count(e => e.eventName == "Sword Renamed"));
        Assert.Equal(kept, Master.SkipNextSave);
        // Typed markup stays text: the field shows the tags themselves.
        Assert.False(field.TextLabel!.RichText);
    }

    [Fact]
    public void A_rack_sword_renamed_after_a_save_is_saved_with_its_new_name()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var item = Sword((0, 4));
        Shop.instance!.AddForgedItem(item);
        // This puts the old name on the disk first. No save is called after the rename, so the new
        // name found at the end must have been written by the rename itself.
        Master.instance!.ForceSave();
        Assert.Equal("Emberfang", SavedName(item.slotIndex));

        ui.DisplayShopItemUI(item);
        var field = ui.shopItemName!;
        field.Focus();
        field.SetTextWithoutNotify("Dawn's Edge");
        field.Unfocus();

        Assert.Equal("Dawn's Edge", SavedName(item.slotIndex));
    }

    /// <summary>
    /// Reads the name back from the file and not from the running shop. The result is null when
    /// nothing could be loaded or the slot is empty.
    /// </summary>
    static string? SavedName(int slot) => DataSerialization.BinaryLoad(Master.saveFileName, false)?.shopItems[slot]?.name;

    [Fact]
    public void The_field_stops_at_its_limit_and_a_longer_name_from_code_is_refused()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var item = Sword((0, 4));
        ui.DisplayShopItemUI(item);
        var field = ui.shopItemName!;
        field.Focus();
        // Ten characters too many are typed, and the field drops those past the limit.
        TextInput.Feed(new string('x', UIHandler.ShopItemNameLimit + 10));
        Assert.Equal(UIHandler.ShopItemNameLimit, field.Text.Length);
        field.CharacterLimit = 0; // a field without a limit still hands over what it holds
        field.SetTextWithoutNotify(new string('y', UIHandler.ShopItemNameLimit + 1));
        field.CharacterLimit = UIHandler.ShopItemNameLimit;
        // The handler is called directly with a text one character over the limit, so its own
        // length check is tested and not the field's.
        ui.ShopItemNameOnEndEdit();
        Assert.NotEqual(new string('y', UIHandler.ShopItemNameLimit + 1), item.name);
    }

    [Fact]
    public void Ending_an_edit_with_no_panel_open_does_nothing()
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var item = Sword((0, 4));
        ui.DisplayShopItemUI(item);
        ui.CloseShopItemUI();
        // The field outlives the closed panel and can still hold text, but with no open item there
        // is no sword to rename.
        ui.shopItemName!.SetTextWithoutNotify("Late");
        ui.ShopItemNameOnEndEdit();
        Assert.Equal("Emberfang", item.name);
    }
}
