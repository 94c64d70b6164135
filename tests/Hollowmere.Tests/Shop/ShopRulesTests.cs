/*
 * Tests the shop's rules on a scene built afresh for each test and run for one frame. Most tests
 * hang swords of known value through Fill or AddForgedItem, call one shop or rack method, and
 * compare the result with figures worked out by hand. The shop's total, the sword value multiplier
 * and the rack's glide are static, so tests set them directly through Game.Shop, Master and
 * SwordRack.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Data;
using Hollowmere.Tests.Scene;

namespace Hollowmere.Tests.Shop;

/// <summary>Slot choice, total value, the coin fountain, price labels and the rack's geometry.</summary>
public sealed class ShopRulesTests : IDisposable
{
    readonly GameFixture fixture = new();
    readonly GameCore core;

    public ShopRulesTests()
    {
        core = fixture.Build();
        fixture.Run(GameFixture.Frame);
    }

    public void Dispose() => fixture.Dispose();

    Game.Shop Shop => core.Shop;

    /// <summary>
    /// A single material carries the whole value, so the sword is worth exactly the number passed
    /// in.
    /// </summary>
    static ForgedItem Sword(double value, string name = "Iron")
    {
        var item = new ForgedItem { name = name };
        item.AddMaterial(GameFixture.Material(name, value: value));
        return item;
    }

    /// <summary>
    /// On an empty rack the values land in slot order: the first in slot 0, the second in slot 1.
    /// </summary>
    void Fill(params double[] values)
    {
        foreach (var v in values) Shop.AddForgedItem(Sword(v));
    }

    // Values of a full default rack, and the new sword's value: which slot it gets.
    [Theory]
    [InlineData(new double[] { 5, 3, 7, 9, 4, 6 }, 3, 1)]   // worth exactly the cheapest: replaced
    [InlineData(new double[] { 5, 3, 7, 9, 4, 6 }, 10, 1)]  // worth more: the cheapest goes
    [InlineData(new double[] { 5, 3, 7, 9, 4, 6 }, 2, -1)]  // worth less than all: no slot
    [InlineData(new double[] { 5, 2, 7, 2, 4, 6 }, 2, 1)]   // two cheapest: the lower slot
    public void A_full_rack_replaces_its_cheapest_sword_at_most_as_valuable(double[] rack, double newValue, int expected)
    {
        Fill(rack);
        var before = Shop.forgedItems.ToList();
        // With false the call only answers which slot would be granted; the checks below hold the
        // list and the hung swords to what they were.
        int slot = Shop.GetNextSlot(Sword(newValue), false);
        Assert.Equal(expected, slot);
        Assert.Equal(before, Shop.forgedItems);
        Assert.All(Shop.swordSlots, s => Assert.Equal(1, s.ChildCount));
    }

    [Fact]
    public void A_granted_slot_with_destroy_removes_the_cheapest_sword_at_once()
    {
        Fill(5, 3, 7, 9, 4, 6);
        // The new sword's 8 beats the cheapest, 3 in slot 1. With true that slot is emptied in the
        // list and in the scene before the call returns, with no fade to wait for.
        int slot = Shop.GetNextSlot(Sword(8), true);
        Assert.Equal(1, slot);
        Assert.Null(Shop.forgedItems[1]);
        Assert.Equal(0, Shop.swordSlots[1].ChildCount);
    }

    [Fact]
    public void The_rack_without_slots_grants_nothing()
    {
        Shop.swordSlots = new List<Transform>();
        Assert.Equal(-1, Shop.GetNextSlot(Sword(1), true));
        Assert.Equal(-1, Shop.GetLowestValueSword());
    }

    [Fact]
    public void A_sold_sword_keeps_its_slot_until_it_has_faded()
    {
        Fill(5, 3);
        var sold = Shop.forgedItems[0]!;
        Shop.DestroySword(sold, false);
        Assert.Null(Shop.forgedItems[0]);
        // The list entry is already null, yet slot 0 still counts as taken while the sword fades,
        // so the next free slot is 2. After 1.2 seconds slot 0 is offered again.
        Assert.Equal(2, Shop.GetNextFreeSlot());
        fixture.Run(1.2f);
        Assert.Equal(0, Shop.GetNextFreeSlot());
        Assert.Equal(3 * 1.0, Game.Shop.TotalItemValue, 6);
    }

    /// <summary>
    /// The rate is total / 60 × 0.125, held between 0.5 and 75. A total of 1 gives about 0.002 and
    /// is raised to 0.5, but a total of zero stays at 0: the floor does not apply to an empty shop.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]          // the floor
    [InlineData(480, 1f)]          // 480 / 60 × 0.125
    [InlineData(1e9, 75f)]         // the cap
    public void The_coin_fountain_emits_an_eighth_of_the_value_per_minute_with_a_floor_and_a_cap(double total, float rate)
    {
        Game.Shop.TotalItemValue = total;
        Assert.Equal(rate, Game.Shop.GetEmissionRate(), 4);
    }

    [Fact]
    public void Scrapping_pays_five_times_the_value_at_the_multiplier()
    {
        Fill(4);
        Master.swordValue = 1.5f;
        double before = core.Master.money;
        Shop.ScrapSword(Shop.forgedItems[0]!);
        // 4 × 1.5 × 5 adds 30 to the balance.
        Assert.Equal(before + 4 * 1.5 * 5, core.Master.money, 6);
        Assert.Equal(0, Game.Shop.TotalItemValue);
    }

    [Fact]
    public void Loading_drops_worthless_items_and_places_misplaced_ones_after_the_others()
    {
        var items = new List<ForgedItem?>
        {
            Sword(3), null, Sword(0), Sword(8), Sword(6), Sword(2),
        };
        items[0]!.slotIndex = -1;           // no place: goes after the others
        items[3]!.slotIndex = 0;
        items[4]!.slotIndex = 1;
        items[5]!.slotIndex = 99;           // beyond the rack
        Master.Loading = true;
        Shop.LoadShopFromList(items);
        Master.Loading = false;
        // The two swords with valid places keep slots 0 and 1. The misplaced ones then follow in
        // list order, so the one at -1 gets slot 2 and the one at 99 gets slot 3. The null and the
        // worthless sword take no slot.
        Assert.Same(items[3], Shop.forgedItems[0]);
        Assert.Same(items[4], Shop.forgedItems[1]);
        Assert.Same(items[0], Shop.forgedItems[2]);
        Assert.Same(items[5], Shop.forgedItems[3]);
        Assert.DoesNotContain(items[2], Shop.forgedItems);
        // Each item's slotIndex must be rewritten to where it ended up, for example from 99 to 3.
        for (int i = 0; i < Shop.forgedItems.Count; i++)
            if (Shop.forgedItems[i] is { } item) Assert.Equal(i, item.slotIndex);
        Assert.Equal(3 + 8 + 6 + 2, Game.Shop.TotalItemValue, 6);
    }

    /// <summary>
    /// The offset is slot / slots × 3.5 × (pieces - 1), with two slots a piece and three pieces by
    /// default. With nothing added there is nowhere to scroll, so slot 5 is clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 5, 0f)]
    [InlineData(1, 7, 3.5f)]        // 7 / 8 × 3.5 × 3 = 9.1875, clamped
    [InlineData(1, 2, 2.625f)]      // 2 / 8 × 3.5 × 3
    [InlineData(4, 6, 9f)]          // 6 / 14 × 3.5 × 6
    public void Scrolling_to_a_slot_follows_the_rack_length_and_stays_on_the_rack(int added, int slot, float expected)
    {
        core.Rack.SetRackSizeNoDestroy(SwordRack.defaultPieces + added);
        core.Rack.MoveToSwordSlot(slot);
        Assert.Equal(expected, core.Rack.ScrollOffset, 4);
        Assert.False(SwordRack.Active || SwordRack.Dragging);
    }

    [Fact]
    public void The_rack_grows_by_two_slots_a_piece_and_never_shrinks()
    {
        var first = Shop.swordSlots.ToList();
        core.Rack.SetRackSizeNoDestroy(5);
        Assert.Equal(10, Shop.swordSlots.Count);
        // Growing must keep the first six slot transforms, in order, since swords hang from them.
        Assert.Equal(first, Shop.swordSlots.Take(6));
        core.Rack.SetRackSizeNoDestroy(2);
        core.Rack.SetRackSizeNoDestroy(4);
        Assert.Equal(10, Shop.swordSlots.Count);
        // PieceCount counts the pieces beyond the default three: 5 - 3 = 2. The drag target still
        // spans all five.
        Assert.Equal(2, core.Rack.PieceCount);
        Assert.Equal(new Vector3(SwordRack.pieceWidth * 5, SwordRack.colliderHeight, 1f), core.Rack.DragTarget!.Size);
    }

    [Fact]
    public void A_glide_from_two_hundredths_lasts_two_seconds_and_stays_on_the_rack()
    {
        core.Rack.SetRackSizeNoDestroy(5);
        SwordRack.Active = true;
        SwordRack.Right = false;
        SwordRack.Magnitude = 0.02f;
        float t = 0;
        // The five-second bound ends the loop if the glide never stops, and the range check on t
        // then fails. The offset is checked on every frame, so a brief overshoot is caught too.
        while (SwordRack.Active && t < 5f)
        {
            fixture.Run(GameFixture.Frame);
            t += GameFixture.Frame;
            Assert.InRange(core.Rack.ScrollOffset, 0f, core.Rack.MaxScroll);
        }
        Assert.InRange(t, 1.98f, 2.03f);
        Assert.Equal(core.Rack.MaxScroll, core.Rack.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(1f, 120.0, "<sprite=1>120")]
    [InlineData(2.5f, 120.0, "<sprite=1>300")]
    [InlineData(1f, 1500.0, "<sprite=1>1.5K")]
    public void Price_labels_follow_the_sword_value_multiplier(float multiplier, double value, string caption)
    {
        // The sword is hung before the multiplier changes, so the caption is right only if
        // UpdateAllSwordPriceTexts rewrites existing labels.
        var ctxSword = new ShopSwordInstanceProbe(Shop, Sword(value));
        Master.swordValue = multiplier;
        Shop.UpdateAllSwordPriceTexts();
        Assert.Equal(caption, ctxSword.Caption);
    }

    /// <summary>A rack sword built from a bare template, so its label can be read without a window.</summary>
    sealed class ShopSwordInstanceProbe
    {
        readonly ShopSwordInstance sword;

        public ShopSwordInstanceProbe(Game.Shop shop, ForgedItem item)
        {
            // The template must be replaced before AddForgedItem, which builds the rack sword from
            // it. That call also sets the item's slotIndex, used next to find the sword.
            shop.swordTemplate = new Template("Probe", parent =>
            {
                var go = new GameObject("Probe Sword", parent);
                go.AddComponent<ShopSwordInstance>();
                return go;
            });
            shop.AddForgedItem(item);
            sword = shop.swordSlots[item.slotIndex].GetChild(0).GameObject.GetComponent<ShopSwordInstance>()!;
        }

        public string Caption => sword.PriceCaption;
    }

    [Theory]
    [InlineData(new string[0], "Tin")]
    [InlineData(new[] { "Gold" }, "Gold")]
    public void A_random_owned_material_comes_from_the_rack_or_is_tin(string[] materials, string expected)
    {
        // With no materials the rack stays empty and the answer falls back to Tin.
        if (materials.Length > 0)
        {
            var item = new ForgedItem();
            foreach (var m in materials) item.AddMaterials(GameFixture.Material(m, value: 2), 4);
            Shop.AddForgedItem(item);
        }
        Assert.Equal(expected, Shop.GetRandomOwnedMaterial());
    }

    [Fact]
    public void A_random_owned_material_is_drawn_in_proportion_to_its_nuggets()
    {
        var item = new ForgedItem();
        item.AddMaterials(GameFixture.Material("Gold", value: 2), 3);
        item.AddMaterials(GameFixture.Material("Tin", value: 1), 1);
        Shop.AddForgedItem(item);
        // A fixed seed makes the draws repeatable. Three Gold nuggets to one Tin should give 0.75;
        // weighting by value as well would give 6 / 7, about 0.86, outside the range.
        GameRandom.Seed(77);
        int gold = Enumerable.Range(0, 4000).Count(_ => Shop.GetRandomOwnedMaterial() == "Gold");
        Assert.InRange(gold / 4000.0, 0.72, 0.78);
    }
}
