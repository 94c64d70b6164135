/*
 * Scraps the same sword twice through the shop, then compares the money in memory and in the save
 * file with what the first call paid.
 */
using Hollowmere.Game.Core;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Tests.Core;
using Hollowmere.Tests.Save;

namespace Hollowmere.Tests.Shop;

/// <summary>A rack sword scrapped pays once: a second confirmation of the same sword (it is already gone) pays nothing.</summary>
public sealed class ScrapTwiceTests : IDisposable
{
    readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_sword_scrapped_twice_pays_once_and_the_save_holds_the_one_payment()
    {
        var core = fixture.Build();
        fixture.Run(GameFixture.Frame);
        var sword = new ForgedItem { name = "Old" };
        sword.AddMaterial(GameFixture.Material("Iron", value: 10));
        core.Shop.AddForgedItem(sword);
        // Zeroed after the sword is added, so the balance after the first scrap is the payment
        // alone.
        core.Master.money = 0;

        core.Shop.ScrapSword(sword);
        double once = core.Master.money;
        core.Shop.ScrapSword(sword);

        // A payment of zero would make the equality below hold for nothing.
        Assert.True(once > 0);
        Assert.Equal(once, core.Master.money);
        // Pending writes must finish first, or the load could read an older save.
        DataSerialization.WaitForWrites();
        var saved = DataSerialization.BinaryLoad(Master.saveFileName, false)!;
        Assert.Equal(once, saved.money);
        Assert.DoesNotContain(saved.shopItems, i => i?.name == "Old");
    }
}
