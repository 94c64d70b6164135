/*
 * Checks the MaterialDatabase: its name index, the weighted drop table for a level, random draws
 * and the rule of a single instance. A material stands in a drop table as many times as its
 * weight, from its unlock level upwards. The tables are read through static members, so a test
 * first calls Db, which starts a new world and fills both indexes. The fixture is disposed after
 * each test.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;
using Hollowmere.Game;

using Hollowmere.Tests.Core;
namespace Hollowmere.Tests.Data;

public sealed class MaterialDatabaseTests : IDisposable
{
    readonly GameFixture fixture = new();
    /// <summary>
    /// The weights and unlock levels here explain the counts expected below. xUnit makes a new
    /// instance per test, so the materials are not shared between tests.
    /// </summary>
    readonly ForgeMaterial tin = GameFixture.Material("Tin", weight: 2, unlockLevel: 1);
    readonly ForgeMaterial copper = GameFixture.Material("Copper", weight: 1, unlockLevel: 1);
    readonly ForgeMaterial iron = GameFixture.Material("Iron", weight: 3, unlockLevel: 5);
    readonly ForgeMaterial gold = GameFixture.Material("Gold", weight: 1, unlockLevel: 10);

    public void Dispose() => fixture.Dispose();

    MaterialDatabase Db(params ForgeMaterial[] materials)
    {
        fixture.NewWorld();
        // The catalogue is assigned in the callback so that it is in place when the two populate
        // calls read it. They are called directly; no frame is run.
        var db = new GameObject("materials").AddComponent<MaterialDatabase>(m => m.forgeMaterials = materials);
        db.PopulateNameDict();
        db.PopulateWeightedDropList();
        return db;
    }

    /// <summary>
    /// A level between two unlocks has the table of the lower one: 4 equals 1, and 7 equals 5.
    /// Below the first unlock the table is empty, and past the last it stays complete.
    /// </summary>
    public static TheoryData<long, string[]> DropTables => new()
    {
        { 0, Array.Empty<string>() },
        { 1, new[] { "Tin", "Tin", "Copper" } },
        { 4, new[] { "Tin", "Tin", "Copper" } },
        { 5, new[] { "Tin", "Tin", "Copper", "Iron", "Iron", "Iron" } },
        { 7, new[] { "Tin", "Tin", "Copper", "Iron", "Iron", "Iron" } },
        { 10, new[] { "Tin", "Tin", "Copper", "Iron", "Iron", "Iron", "Gold" } },
        { 1000, new[] { "Tin", "Tin", "Copper", "Iron", "Iron", "Iron", "Gold" } },
    };

    [Theory]
    [MemberData(nameof(DropTables))]
    public void Drop_table_holds_every_unlocked_level_in_order(long level, string[] expected)
    {
        // Catalogue order is deliberately not level order.
        Db(gold, tin, iron, copper);
        // Order goes by unlock level first, then by catalogue order within a level: tin stands
        // before copper in both.
        Assert.Equal(expected, MaterialDatabase.GetDropTableForLevel(level).Select(m => m.name));
    }

    [Fact]
    public void Drop_tables_hold_the_catalogue_instances()
    {
        Db(tin, iron);
        // Compared by reference, since a copy would carry the right name and still be another
        // object.
        Assert.All(MaterialDatabase.GetDropTableForLevel(5), m => Assert.True(ReferenceEquals(m, tin) || ReferenceEquals(m, iron)));
    }

    [Fact]
    public void Rebuilding_the_drop_list_does_not_enter_materials_twice()
    {
        var db = Db(tin, copper);
        // Tin counts 2 and copper 1, so a second run that appended would give 6 entries and not 3.
        db.PopulateWeightedDropList();
        Assert.Equal(3, MaterialDatabase.GetDropTableForLevel(1).Count);
    }

    [Fact]
    public void Refresh_sets_the_current_table_and_its_level()
    {
        Db(tin, iron);
        MaterialDatabase.RefreshCurrentLevelDropTable(6);
        // The level is kept as asked for, 6, and not rounded down to the unlock level 5. The table
        // holds 2 tin and 3 iron.
        Assert.Equal(6, MaterialDatabase.LevelOfCurrentDropTable);
        Assert.Equal(5, MaterialDatabase.CurrentLevelDropTable.Count);
    }

    [Fact]
    public void Name_index_and_lookups()
    {
        var db = Db(tin, iron);
        // The dictionary maps a name to its position in the catalogue array. Names are
        // case-sensitive, and looking up an unknown one throws.
        Assert.Equal(1, db.forgeMaterialNameDict["Iron"]);
        Assert.Same(iron, db.GetMaterialByName("Iron"));
        Assert.True(db.DatabaseContainsStringKey("Tin"));
        Assert.False(db.DatabaseContainsStringKey("tin"));
        Assert.Throws<KeyNotFoundException>(() => db.GetMaterialByName("Unobtainium"));
    }

    [Fact]
    public void Random_material_follows_the_weights_of_the_level()
    {
        var db = Db(tin, copper, iron);
        // The fixed seed makes the 3000 draws repeatable.
        GameRandom.Seed(7);
        var counts = Enumerable.Range(0, 3000).Select(_ => db.GetRandomMaterial(0).name).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        // Level 0 has nothing, so the first unlock level's list is drawn from; iron never drops.
        Assert.False(counts.ContainsKey("Iron"));
        // Weights 2 and 1 give an expected ratio of 2; the range leaves room for chance.
        Assert.InRange(counts["Tin"] / (double)counts["Copper"], 1.7, 2.3);
    }

    [Fact]
    public void A_second_database_destroys_itself()
    {
        var first = Db(tin);
        var second = new GameObject("again").AddComponent<MaterialDatabase>();
        // The outcome is checked after one frame: the first database is still the instance and the
        // second one's object is gone.
        fixture.World.Frame(GameFixture.Frame);
        Assert.Same(first, MaterialDatabase.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
