/*
 * Checks upgrade prices, the lookups of UpgradeDB, the merging of saved upgrades into the
 * catalogue, and the tables for phases, styles and etching. Plain builds an upgrade priced by its
 * level, Variants one priced by a list. Tests that need the database call Db, which starts a new
 * world, hands over the list and runs Initialize before the first query. The others call an
 * upgrade or a static method directly.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

using Hollowmere.Tests.Core;
namespace Hollowmere.Tests.Data;

public sealed class UpgradeCatalogueTests : IDisposable
{
    readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    static Upgrade Plain(string name, Upgrade.Station station, double baseCost, float multiplier, long level = 0) =>
        new(name, station) { baseCost = baseCost, multiplier = multiplier, level = level };

    /// <summary>
    /// Names and prices are parallel lists: variant i is called "V" + i and costs prices[i].
    /// </summary>
    static Upgrade Variants(string name, Upgrade.Station station, params double[] prices) => new(name, station)
    {
        forceUnlockPrices = true,
        unlocks = prices.Select((_, i) => "V" + i).ToList(),
        unlockPrices = prices.ToList(),
    };

    UpgradeDB Db(params Upgrade[] upgrades)
    {
        fixture.NewWorld();
        // The list is set in the callback so that it is there when Initialize runs.
        var db = new GameObject("db").AddComponent<UpgradeDB>(d => d.upgrades = upgrades.ToList());
        db.Initialize();
        return db;
    }

    /// <summary>
    /// The cost is baseCost × multiplier^level: 100 × 1.5³ = 337.5 at level 3. The index -1 asks
    /// for the price by level and not for a variant.
    /// </summary>
    [Theory]
    [InlineData(0, 100.0)]
    [InlineData(1, 150.0)]
    [InlineData(3, 337.5)]
    public void Plain_cost_grows_geometrically(long level, double expected) =>
        Assert.Equal(expected, Plain("P", Upgrade.Station.Pickaxe, 100, 1.5f, level).Cost(-1), 9);

    /// <summary>
    /// Prices are stored in thousands: 2.5 at index 1 costs 2500. Index 0 costs nothing because its
    /// own price is 0, while -1 and 3 lie outside the list of three and give 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData(1, 2500.0)]
    [InlineData(2, 10000.0)]
    [InlineData(0, 0.0)]
    [InlineData(-1, 0.0)]
    [InlineData(3, 0.0)]
    public void Variant_cost_is_its_own_price_in_thousands(int index, double expected)
    {
        var u = Variants("V", Upgrade.Station.CastingTable, 0, 2.5, 10);
        u.level = 5; // buying variants raises the level, which must not change the variant prices
        Assert.Equal(expected, u.Cost(index));
    }

    [Fact]
    public void Lowest_cost_of_a_station()
    {
        // B and C tie at 50 and D costs the same at another station, so the test covers both the
        // tie and the filter by station.
        var db = Db(Plain("A", Upgrade.Station.Hammer, 80, 2), Plain("B", Upgrade.Station.Hammer, 50, 2),
            Plain("C", Upgrade.Station.Hammer, 50, 2), Plain("D", Upgrade.Station.Shop, 50, 2));
        Assert.Equal(50, db.GetLowestCostForStation(Upgrade.Station.Hammer));
        // The index counts within the station's own upgrades: A is 0 and B is 1.
        Assert.Equal(1, db.GetLowestCostIndexForStation(Upgrade.Station.Hammer));
        // A station without upgrades reports the largest double as its cost and 0 as its index, so
        // an index of 0 alone does not show that an upgrade exists.
        Assert.Equal(1.7976931348623157e308, db.GetLowestCostForStation(Upgrade.Station.Shine));
        Assert.Equal(0, db.GetLowestCostIndexForStation(Upgrade.Station.Shine));
        Assert.Empty(db.GetUpgradesForStation(Upgrade.Station.Shine));
    }

    [Fact]
    public void Equal_costs_report_the_first_index()
    {
        var db = Db(Plain("A", Upgrade.Station.Shop, 50, 2), Plain("B", Upgrade.Station.Shop, 50, 2));
        Assert.Equal(0, db.GetLowestCostIndexForStation(Upgrade.Station.Shop));
    }

    [Fact]
    public void Indexes_keep_catalogue_order_and_the_first_of_two_names()
    {
        var first = Plain("Same", Upgrade.Station.Pickaxe, 1, 1);
        var second = Plain("Same", Upgrade.Station.Crucible, 2, 1);
        var other = Plain("Other", Upgrade.Station.Pickaxe, 3, 1);
        // Set to something other than -1 so that the last check can see Db put it back to -1.
        other.nextVideoLevel = 9;
        var db = Db(first, other, second);
        // With two upgrades of one name the lookup gives the one earlier in the catalogue; an
        // unknown name gives null, not an exception.
        Assert.Same(first, db.GetUpgradeByName("Same"));
        Assert.Null(db.GetUpgradeByName("Nope"));
        Assert.Equal(new[] { first, other }, db.GetUpgradesForStation(Upgrade.Station.Pickaxe));
        Assert.All(new[] { first, second, other }, u => Assert.Equal(-1, u.nextVideoLevel));
    }

    [Fact]
    public void Load_upgrades_merges_by_name()
    {
        var kept = Plain("Kept", Upgrade.Station.Pickaxe, 100, 1.5f);
        var untouched = Plain("Untouched", Upgrade.Station.Pickaxe, 100, 1.5f);
        var db = Db(kept, untouched);
        // Kept as a variable because the check below is by reference: the upgrade takes over this
        // very list, so later changes to it show in both places.
        var savedUnlocked = new List<int> { 0, 2 };
        // "Gone" is not in the catalogue and must be passed over without a warning. The saved
        // "Kept" differs in station and base cost too, to show which values are taken over.
        db.LoadUpgrades(new List<Upgrade>
        {
            new("Gone", Upgrade.Station.Shop) { level = 4 },
            new("Kept", Upgrade.Station.Shop) { level = 10, unlocked = savedUnlocked, nextVideoLevel = 0, baseCost = 1 },
        });

        Assert.Equal(10, kept.level);
        Assert.Same(savedUnlocked, kept.unlocked);
        // A saved video level of 0 is replaced by one 3 to 7 above the loaded level of 10, hence
        // 13 to 17.
        Assert.InRange(kept.nextVideoLevel, 13, 17);
        Assert.Equal(Upgrade.Station.Pickaxe, kept.station);
        // The price uses the catalogue's base cost of 100 and the loaded level of 10, not the
        // saved base cost of 1.
        Assert.Equal(100 * Math.Pow(1.5, 10), kept.Cost(-1), 6);
        Assert.Equal(0, untouched.level);
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void Load_upgrades_keeps_a_saved_video_level_and_ignores_no_list()
    {
        var u = Plain("U", Upgrade.Station.Pickaxe, 1, 1);
        var db = Db(u);
        // A null list must leave the upgrades as they are.
        db.LoadUpgrades(null);
        Assert.Equal(0, u.level);
        db.LoadUpgrades(new List<Upgrade> { new("U", Upgrade.Station.Pickaxe) { level = 2, nextVideoLevel = 6 } });
        // The saved 6 lies above the level of 2 and is kept as it is.
        Assert.Equal(6, u.nextVideoLevel);
    }

    [Fact]
    public void Unlocked_variants_without_the_default()
    {
        var u = Variants("V", Upgrade.Station.CastingTable, 0, 1, 2, 3);
        // Index 0 is the default and is left out, and 7 has no name among the four. The result
        // follows the order of the names and not the order of unlocking, so 3 comes after 1.
        u.unlocked = new List<int> { 3, 0, 1, 7 };
        Assert.Equal(new[] { "V1", "V3" }, u.GetUnlockedUnlocksNoDefault());
    }

    /// <summary>
    /// The tables have two entries, so -1 and 2 are the nearest indexes outside. The checks at
    /// index 1 show that the last valid entry is still read.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Etching_offsets_outside_the_table_are_zero(int blade)
    {
        var u = new Upgrade("Blade Styles", Upgrade.Station.CastingTable)
        {
            etchingAngleOffsets = { new(1, 2, 3), new(4, 5, 6) },
            etchingScaleOffsets = { 1.5f, 2f },
            etchingPositionOffset = { new(0, 1, 0), new(0, 2, 0) },
        };
        Assert.Equal(System.Numerics.Vector3.Zero, u.GetEtchingAngleOffset(blade));
        Assert.Equal(0f, u.GetEtchingScaleOffset(blade));
        Assert.Equal(System.Numerics.Vector3.Zero, u.GetEtchingPositionOffset(blade));
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), u.GetEtchingAngleOffset(1));
        Assert.Equal(2f, u.GetEtchingScaleOffset(1));
    }

    /// <summary>
    /// Etching and None have no station of their own here and give Pickaxe, the same as Mining.
    /// </summary>
    [Theory]
    [InlineData(GameStageHandler.Phase.Mining, Upgrade.Station.Pickaxe)]
    [InlineData(GameStageHandler.Phase.Heating, Upgrade.Station.Crucible)]
    [InlineData(GameStageHandler.Phase.Pouring, Upgrade.Station.CastingTable)]
    [InlineData(GameStageHandler.Phase.Hammering, Upgrade.Station.Hammer)]
    [InlineData(GameStageHandler.Phase.Shop, Upgrade.Station.Shop)]
    [InlineData(GameStageHandler.Phase.Etching, Upgrade.Station.Pickaxe)]
    [InlineData(GameStageHandler.Phase.None, Upgrade.Station.Pickaxe)]
    public void A_phase_offers_the_upgrades_of_its_station(GameStageHandler.Phase phase, Upgrade.Station station) =>
        Assert.Equal(station, GameStageHandler.PhaseToStation(phase));

    /// <summary>
    /// Indexes outside a table give 1. The blade and hilt tables differ: 13 is worth 24 as a blade
    /// but 1 as a hilt.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 10f)]
    [InlineData(13, 24f, 1f)]
    [InlineData(11, 23f, 24f)]
    [InlineData(14, 1f, 1f)]
    [InlineData(-1, 1f, 1f)]
    public void Style_value_factors(int index, float blade, float hilt)
    {
        Assert.Equal(blade, UpgradeDB.GetBladeValue(index));
        Assert.Equal(hilt, UpgradeDB.GetHiltValue(index));
    }

    [Fact]
    public void Etch_pattern_index_is_clamped()
    {
        var db = Db();
        // With no patterns there is nothing to clamp to, so the answer is null.
        Assert.Null(db.GetEtchPattern(0));
        var a = new PatternPicture("a", 1, 1, 1);
        var b = new PatternPicture("b", 1, 1, 1);
        // Assigned after Initialize, so the list is read at the time of the call. With two
        // patterns, -4 is clamped to 0 and 9 to 1.
        db.etchingPatternSprites = new List<PatternPicture> { a, b };
        Assert.Same(a, db.GetEtchPattern(-4));
        Assert.Same(b, db.GetEtchPattern(1));
        Assert.Same(b, db.GetEtchPattern(9));
    }
}
