/*
 * Checks that repeated calls to Catalogues.LoadEmbedded give equal content in separate objects.
 * Two copies are loaded and compared, the first is then changed, and a third load must still match
 * the untouched second.
 */
using Hollowmere.Game;

namespace Hollowmere.Tests.Scene;

public class EmbeddedCatalogueTests
{
    [Fact]
    public void Each_load_of_the_shipped_catalogue_is_its_own_copy_of_the_same_content()
    {
        var first = Catalogues.LoadEmbedded();
        var second = Catalogues.LoadEmbedded();

        // The lists are joined into strings because tuples compare their members with Equals,
        // which for a List is by reference and would fail between two loads.
        Assert.Equal(first.Materials.Select(m => (m.name, m.color, m.rarity, m.value, m.weight, m.unlockLevel, m.seen)),
            second.Materials.Select(m => (m.name, m.color, m.rarity, m.value, m.weight, m.unlockLevel, m.seen)));
        Assert.Equal(first.Upgrades.Select(u => (u.name, u.level, u.baseCost, string.Join(",", u.unlocks), string.Join(",", u.unlocked))),
            second.Upgrades.Select(u => (u.name, u.level, u.baseCost, string.Join(",", u.unlocks), string.Join(",", u.unlocked))));
        Assert.Equal(first.EtchPatterns.Select(p => p.Pixels), second.EtchPatterns.Select(p => p.Pixels));

        // What one scene changes stays in that scene.
        first.Materials[0].seen = !first.Materials[0].seen;
        first.Upgrades[0].level += 5;
        first.Upgrades[0].unlocked.Add(99);
        first.Upgrades[0].etchingScaleOffsets.Add(3f);
        // Flipping all eight bits is sure to change the byte, whatever it held.
        first.EtchPatterns[0].Pixels[3] ^= 0xFF;

        var third = Catalogues.LoadEmbedded();
        Assert.Equal(second.Materials[0].seen, third.Materials[0].seen);
        Assert.Equal(second.Upgrades[0].level, third.Upgrades[0].level);
        Assert.Equal(second.Upgrades[0].unlocked, third.Upgrades[0].unlocked);
        Assert.Equal(second.Upgrades[0].etchingScaleOffsets, third.Upgrades[0].etchingScaleOffsets);
        Assert.Equal(second.EtchPatterns[0].Pixels, third.EtchPatterns[0].Pixels);
        // If loads shared one object, the comparisons above would pass by comparing it with
        // itself; this one would fail.
        Assert.NotSame(second.Materials[0], third.Materials[0]);
    }
}
