/*
 * Checks that a rarity is readable without relying on colour. One test takes the marks and labels
 * straight from RarityMarks; the other starts a game through the fixture and follows one rarity
 * through the finished item panel, the shop panel, the material entry and a request's text.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Story;
using Hollowmere.Tests.Forge;

namespace Hollowmere.Tests.UI;

/// <summary>Each rarity can be told by its mark as well as its colour, wherever its colour is shown.</summary>
public sealed class RarityMarkTests : IDisposable
{
    readonly LineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_four_rarities_have_four_different_marks_and_no_other_number_has_one()
    {
        var marks = Enumerable.Range(0, Master.ItemRarityNames.Count).Select(RarityMarks.Mark).ToList();
        Assert.Equal(marks.Count, marks.Distinct().Count());
        Assert.All(marks, m => Assert.False(string.IsNullOrWhiteSpace(m)));
        // Numbers just outside 0 to 3 give an empty label rather than throwing. The slice drops
        // the two characters in front of the name, so a longer prefix would fail here.
        Assert.Equal(("", "", "Ultra Rare"), (RarityMarks.Label(-1), RarityMarks.Label(4), RarityMarks.Label(3)[2..]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_item_panels_the_catalogue_and_the_requests_show_the_mark_with_the_colour(int rarity)
    {
        fixture.BuildNewGame();
        var ui = fixture.UI;
        var material = MaterialDatabase.instance!.forgeMaterials.First(m => m.rarity == rarity);
        var item = new ForgedItem { name = "Test" };
        // With four units of a single material, the item has no other rarity to take than that
        // material's.
        item.AddMaterials(material, 4);
        string label = RarityMarks.Label(rarity);

        ui.DisplayFinishedItemUI(item);
        Assert.StartsWith(label, ui.finishedItemRarity!.Text);
        Assert.Equal(ui.rarityColors[rarity], ui.finishedItemRarity.Color);
        ui.DisplayShopItemUI(item);
        Assert.StartsWith(label, ui.shopItemRarity!.Text);
        Assert.Equal(ui.rarityColors[rarity], ui.shopItemRarity.Color);

        // The seen flag is stored before the refresh, so the entry is filled in for a material the
        // player has met.
        fixture.Prefs.SetInt(material.name + "Seen", 1);
        ui.UpdateMaterialEntry(material.name);
        var row = ui.materialEntries[material.name];
        Assert.Equal((label, ui.rarityColors[rarity]), (row.matRarityText!.Text, row.matRarityText.Color));

        var request = new MissionRequest(MissionRequest.Type.Rarity, MissionRequest.Type.None, rarity, "", 5, 0, 0);
        Assert.Contains(">" + label + "</color>", StoryUtilities.GetRequestString(request, MissionRequest.Type.Rarity));
    }
}
