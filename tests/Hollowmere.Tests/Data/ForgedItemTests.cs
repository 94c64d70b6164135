/*
 * Checks what a ForgedItem works out from its list of materials: rarity, shares, value and end
 * colour, plus the rarity names in Master. A material added several times counts once per entry in
 * these figures. The tests build an item, read the result straight back and need no game world;
 * GameFixture serves only to make materials.
 */
using System.Numerics;
using Hollowmere.Game;
using Hollowmere.Tests.Core;

namespace Hollowmere.Tests.Data;

public class ForgedItemTests
{
    /// <summary>
    /// Each call to Material makes a separate object, so equal rarities give entries that share a
    /// name but not an identity.
    /// </summary>
    static ForgedItem ItemOfRarities(params int[] rarities)
    {
        var item = new ForgedItem();
        foreach (int r in rarities) item.AddMaterial(GameFixture.Material("M" + r, rarity: r));
        return item;
    }

    /// <summary>
    /// Rarity is the mean over the entries. The empty row expects 0, where a plain mean would
    /// divide by zero.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 1 }, 0)]        // 0.5 → 0
    [InlineData(new[] { 1, 2 }, 2)]        // 1.5 → 2
    [InlineData(new[] { 2, 3 }, 2)]        // 2.5 → 2
    [InlineData(new[] { 3, 3, 2 }, 3)]     // 2.67 → 3
    [InlineData(new[] { 0, 0, 1 }, 0)]     // 0.33 → 0
    [InlineData(new[] { 3, 3, 3, 0 }, 2)]  // 2.25 → 2
    [InlineData(new[] { -2, -2 }, 0)]      // negative clamps to 0
    public void RarityRoundsHalfToEven(int[] rarities, int expected) =>
        Assert.Equal(expected, ItemOfRarities(rarities).GetRarity());

    [Fact]
    public void Composition_groups_by_identity_in_order_of_first_appearance()
    {
        var a = GameFixture.Material("A");
        var b = GameFixture.Material("B");
        var twinOfA = GameFixture.Material("A"); // same name, another object
        var item = new ForgedItem();
        item.AddMaterial(b);
        item.AddMaterials(a, 2);
        item.AddMaterials(new List<ForgeMaterial> { twinOfA });

        var composition = item.GetComposition();

        // Four entries were added: b once, a twice, the twin once, hence 1/4, 2/4 and 1/4. The
        // twin keeps its own key because grouping goes by object.
        Assert.Equal(new[] { b, a, twinOfA }, composition.Keys);
        Assert.Equal(0.25f, composition[b], 4);
        Assert.Equal(0.5f, composition[a], 4);
        Assert.Equal(0.25f, composition[twinOfA], 4);
        // Counting goes by name, unlike the composition, so a's two entries and the twin make 3.
        Assert.Equal(3, item.GetNumberOfMaterial("A"));
        Assert.Equal(new[] { "B", "A", "A", "A" }, item.GetMaterialNames());
    }

    [Fact]
    public void Composition_of_two_to_one()
    {
        var a = GameFixture.Material("A");
        var b = GameFixture.Material("B");
        // A list given to the constructor counts like entries added afterwards: 2/3 and 1/3.
        var item = new ForgedItem("", new List<ForgeMaterial> { a, a, b }, -1, 0, 0, 0);
        var composition = item.GetComposition();
        Assert.Equal(0.6667f, composition[a], 3);
        Assert.Equal(0.3333f, composition[b], 3);
        Assert.Equal(2, item.GetNumberOfMaterial("A"));
        Assert.Equal(new[] { "A", "A", "B" }, item.GetMaterialNames());
    }

    /// <summary>
    /// The materials come to 3 × 10 + 5.5 = 35.5. Style values count in tenths: blade 13 and hilt
    /// 11 are both 24, so the factor is (2.4 + 2.4) × 0.5 = 2.4 and the item is worth 85.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1.0)]
    [InlineData(13, 11, 2.4)]
    [InlineData(7, 0, 1.5)]
    [InlineData(12, 12, 1.2)]    // hilt 12 has no entry: it counts as 1
    [InlineData(99, 99, 1.0)]    // (0.1 + 0.1) × 0.5 is below 1, so the factor stays 1
    public void ValueIsMaterialsTimesStyleFactor(int blade, int hilt, double factor)
    {
        var item = new ForgedItem { blade = blade, hilt = hilt };
        item.AddMaterials(GameFixture.Material("A", value: 10), 3);
        item.AddMaterial(GameFixture.Material("B", value: 5.5));
        Assert.Equal(35.5 * factor, item.GetValue(), 4);
    }

    [Fact]
    public void Empty_item_is_worth_nothing()
    {
        // Styles with a high factor are set on purpose: without materials there is nothing to
        // multiply.
        Assert.Equal(0, new ForgedItem { blade = 13, hilt = 11 }.GetValue());
        Assert.Equal(new Vector4(0, 0, 0, 1), new ForgedItem().GetEndColor());
    }

    [Fact]
    public void End_colour_averages_every_entry_with_full_alpha()
    {
        // Both alphas are below 1, so averaging them would give 0.15 and fail the exact check for
        // 1 at the end.
        var red = new ForgeMaterial("Red", new Vector4(1, 0, 0, 0.2f), 0, 1);
        var blue = new ForgeMaterial("Blue", new Vector4(0, 0, 1, 0f), 0, 1);
        var item = new ForgedItem();
        item.AddMaterials(red, 3);
        item.AddMaterial(blue);
        var c = item.GetEndColor();
        // Three red entries to one blue: red is 3/4 and blue 1/4, weighted by entries and not by
        // distinct materials.
        Assert.Equal(0.75f, c.X, 5);
        Assert.Equal(0f, c.Y, 5);
        Assert.Equal(0.25f, c.Z, 5);
        Assert.Equal(1f, c.W);
    }

    [Fact]
    public void Adding_none_or_a_negative_count_adds_nothing()
    {
        var item = new ForgedItem();
        item.AddMaterials(GameFixture.Material("A"), 0);
        // A negative count must behave like zero and must not throw.
        item.AddMaterials(GameFixture.Material("A"), -3);
        Assert.Empty(item.materials);
    }

    [Fact]
    public void Rarity_names_outside_the_scale_are_empty()
    {
        // The scale is 0 to 3; the neighbours on both sides, -1 and 4, give an empty name instead
        // of an exception.
        Assert.Equal(new[] { "Common", "Uncommon", "Rare", "Ultra Rare" }, Enumerable.Range(0, 4).Select(Master.GetItemRarityName));
        Assert.Equal("", Master.GetItemRarityName(-1));
        Assert.Equal("", Master.GetItemRarityName(4));
    }
}
