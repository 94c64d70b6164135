using Hollowmere.Game;

namespace Hollowmere.Tests.Scene;

/// <summary>The catalogues shipped with the game: what the rules and the players need from them.</summary>
public class CatalogueContentTests
{
    static readonly GameCatalogue catalogue = Catalogues.LoadEmbedded();
    static Upgrade U(string name) => catalogue.Upgrades.Single(u => u.name == name);

    [Fact]
    public void Materials_cover_every_rarity_and_level_range()
    {
        var m = catalogue.Materials;
        Assert.True(m.Length >= 12);
        Assert.Equal(m.Length, m.Select(x => x.name).Distinct().Count());
        for (int r = 0; r <= 3; r++) Assert.True(m.Count(x => x.rarity == r) >= 2, $"rarity {r} needs two materials");
        Assert.Contains(m, x => x.unlockLevel == 1);
        Assert.True(m.Max(x => x.unlockLevel) >= 50);
        Assert.Contains(m, x => x.name == "Tin" && x.unlockLevel == 1);
        Assert.All(m, x => Assert.True(x.weight >= 1 && x.color.W == 1f));
    }

    [Fact]
    public void Value_grows_with_rarity_and_unlock_level()
    {
        foreach (var a in catalogue.Materials)
            foreach (var b in catalogue.Materials)
                if (a.rarity <= b.rarity && a.unlockLevel <= b.unlockLevel && (a.rarity < b.rarity || a.unlockLevel < b.unlockLevel))
                    Assert.True(a.value < b.value, $"{a.name} ({a.value}) should be worth less than {b.name} ({b.value})");
    }

    [Fact]
    public void Every_named_upgrade_is_at_its_station()
    {
        foreach (var (name, station) in Catalogues.RequiredUpgrades) Assert.Equal(station, U(name).station);
        Assert.Equal(14, U("Blade Styles").unlocks.Count);
        Assert.Equal(12, U("Hilt Styles").unlocks.Count);
        Assert.True(U("Etch Patterns").unlocks.Count >= 8);
        Assert.Equal(U("Etch Patterns").unlocks.Count, catalogue.EtchPatterns.Count);
        Assert.Equal(14, U("Blade Styles").etchingAngleOffsets.Count);
        Assert.Equal(14, U("Blade Styles").etchingScaleOffsets.Count);
        Assert.Equal(14, U("Blade Styles").etchingPositionOffset.Count);
        foreach (var u in catalogue.Upgrades.Where(u => u.unlocks.Count > 0))
        {
            Assert.True(u.forceUnlockPrices);
            Assert.True(u.unlockPrices.Count >= u.unlocks.Count, u.name);
            Assert.Equal(0, u.Cost(0)); // the default variant is owned from the start
            Assert.All(Enumerable.Range(1, u.unlocks.Count - 1), i => Assert.True(u.Cost(i) > 0, $"{u.name} variant {i}"));
        }
    }

    [Fact]
    public void Better_styles_cost_more()
    {
        // Prices follow the styles' value factors: a style worth more never costs less.
        foreach (var (name, factor) in new[] { ("Blade Styles", (Func<int, float>)UpgradeDB.GetBladeValue), ("Hilt Styles", UpgradeDB.GetHiltValue) })
        {
            var u = U(name);
            for (int i = 0; i < u.unlocks.Count; i++)
                for (int j = 0; j < u.unlocks.Count; j++)
                    if (factor(i) < factor(j)) Assert.True(u.Cost(i) < u.Cost(j), $"{name}: {i} vs {j}");
        }
    }

    static double StartingSwordValue()
    {
        // The dearest sword the first round can make: four nuggets of the best level-1 material.
        return 4 * catalogue.Materials.Where(m => m.unlockLevel <= 1).Max(m => m.value);
    }

    [Fact]
    public void The_first_upgrade_is_affordable_after_one_or_two_swords()
    {
        double cheapest = catalogue.Upgrades.Where(u => u.unlocks.Count == 0).Min(u => u.Cost(-1));
        // Two swords scrapped pay five times their value each; the cheapest plain upgrade fits in that.
        Assert.InRange(cheapest, StartingSwordValue(), 2 * StartingSwordValue() * StoryCore.ItemScrapMultiplier);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(50)]
    public void Prices_keep_pace_with_income(int playerLevel)
    {
        // Roughly one purchase every couple of rounds: a player at this level who bought about one upgrade
        // level per two rounds should find the next level costing a few swords' worth, not a fraction of one
        // and not hundreds.
        var unlocked = catalogue.Materials.Where(m => m.unlockLevel <= playerLevel).ToList();
        double averageNugget = unlocked.Sum(m => m.value * m.weight) / unlocked.Sum(m => m.weight);
        double swordValue = averageNugget * 5;
        var plain = catalogue.Upgrades.Where(u => u.unlocks.Count == 0 && u.maxLevel == 0).ToList();
        long levelsEach = Math.Max(1, playerLevel / 2 / plain.Count);
        double next = plain.Min(u => u.baseCost * Math.Pow(u.multiplier, levelsEach));
        Assert.InRange(next / swordValue, 0.5, 60);
    }

    [Fact]
    public void Each_load_gives_fresh_objects()
    {
        var again = Catalogues.LoadEmbedded();
        Assert.NotSame(catalogue.Materials[0], again.Materials[0]);
        Assert.NotSame(catalogue.Upgrades[0], again.Upgrades[0]);
    }
}
