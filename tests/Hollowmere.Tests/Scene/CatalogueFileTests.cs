/*
 * Feeds broken catalogue text to Catalogues.Load and checks which file the CatalogueException
 * names and which fault its message gives. Load takes a function from file name to text, so Files
 * can serve strings from memory in place of real files. Most bad cases are a single edit to text
 * that otherwise loads: GoodMaterials on one side, the shipped upgrades on the other. The opposite
 * file is kept good in those cases, so the fault reported comes from the edit.
 */
using Hollowmere.Game;

namespace Hollowmere.Tests.Scene;

/// <summary>Bad catalogue files stop the start-up with a message naming the file and the fault.</summary>
public class CatalogueFileTests
{
    /// <summary>
    /// Tin has to keep its name and its unlock level of 1, since the loader insists on both. Its
    /// colour has three numbers and Gold's has four, which covers both accepted lengths. The other
    /// values differ between the rows, so replacing "weight": 1, for example, changes Gold alone.
    /// </summary>
    const string GoodMaterials = """
        { "materials": [
          { "name": "Tin", "color": [0.7, 0.7, 0.7], "rarity": 0, "value": 5, "weight": 3, "unlockLevel": 1 },
          { "name": "Gold", "color": [1, 0.8, 0.2, 1], "rarity": 2, "value": 50, "weight": 1, "unlockLevel": 9 }
        ] }
        """;

    /// <summary>
    /// Reads a catalogue embedded in the game's assembly. Single throws if no resource name, or
    /// more than one, has this ending, so a renamed resource fails here and not in a later
    /// assertion.
    /// </summary>
    static string Shipped(string file)
    {
        var assembly = typeof(Catalogues).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith(".content." + file));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A null text stands for a missing file, and a name other than the two catalogues gives null
    /// too.
    /// </summary>
    static Func<string, string?> Files(string? materials, string? upgrades) => file => file switch
    {
        Catalogues.MaterialsFile => materials,
        Catalogues.UpgradesFile => upgrades,
        _ => null,
    };

    /// <summary>
    /// Replace returns the text unchanged when it finds nothing, so each search string must match
    /// GoodMaterials to the space; otherwise the load succeeds and Assert.Throws fails. The
    /// misspelt "wieght" is expected as malformed JSON, not as a weight of 0.
    /// </summary>
    public static TheoryData<string, string, string> BadMaterials => new()
    {
        { "not json at all", "materials.json", "malformed JSON" },
        { """{ "materials": [ { "name": "Tin", "color": [0.7, 0.7, 0.7], "rarity": 0, "value": 5, """, "materials.json", "malformed JSON" },
        { """{ "materials": [] }""", "materials.json", "there are no materials" },
        { GoodMaterials.Replace("\"Gold\"", "\"Tin\""), "materials.json", "duplicate material name \"Tin\"" },
        { GoodMaterials.Replace("\"unlockLevel\": 1", "\"unlockLevel\": 2"), "materials.json", "no material unlocks at level 1" },
        { GoodMaterials.Replace("\"Tin\"", "\"Zinc\""), "materials.json", "there is no \"Tin\"" },
        { GoodMaterials.Replace("\"rarity\": 2", "\"rarity\": 4"), "materials.json", "material \"Gold\" needs a rarity from 0 to 3" },
        { GoodMaterials.Replace("\"weight\": 1", "\"weight\": 0"), "materials.json", "material \"Gold\" needs a weight of at least 1" },
        { GoodMaterials.Replace("[1, 0.8, 0.2, 1]", "[1, 0.8]"), "materials.json", "material \"Gold\" needs a colour" },
        { GoodMaterials.Replace("\"value\": 50", "\"value\": -1"), "materials.json", "material \"Gold\" needs a value above 0" },
        { GoodMaterials.Replace("\"weight\": 1", "\"wieght\": 1"), "materials.json", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadMaterials))]
    public void Bad_material_files(string materials, string file, string fault)
    {
        var e = Assert.Throws<CatalogueException>(() => Catalogues.Load(Files(materials, Shipped(Catalogues.UpgradesFile))));
        Assert.Equal(file, e.FileName);
        Assert.Contains(fault, e.Message);
        Assert.StartsWith($"Catalogue file \"{file}\": ", e.Message);
    }

    public static TheoryData<string, string> BadUpgrades
    {
        get
        {
            // The cases edit the shipped text, so renaming an upgrade or variant there can leave a
            // case without its fault. Enum.TryParse accepts numeric strings, so the "5" case holds
            // the loader to station names only.
            string good = Shipped(Catalogues.UpgradesFile);
            return new()
            {
                { "{ \"upgrades\": [ ", "malformed JSON" },
                { good.Replace("\"name\": \"Hammer Power\"", "\"name\": \"Hammer Speed\""), "duplicate upgrade name \"Hammer Speed\"" },
                { good.Replace("\"name\": \"Shine Speed\"", "\"name\": \"Polish Speed\""), "the upgrade \"Shine Speed\" is missing" },
                { good.Replace("\"station\": \"Shine\"", "\"station\": \"Anvil\""), "unknown station \"Anvil\"" },
                { good.Replace("\"station\": \"Shine\"", "\"station\": \"5\""), "unknown station \"5\"" },
                { good.Replace("\"station\": \"Shine\"", "\"station\": \"Shop\""), "\"Shine Speed\" belongs at the Shine station" },
                { good.Replace("\"Scimitar\",", ""), "\"Blade Styles\" needs 14 variants" },
                { good.Replace("\"Chevrons\"", "\"Paisley\""), "the etching pattern \"Paisley\" has no picture" },
                { good.Replace("\"Serpent\"", "\"Winged\""), "\"Hilt Styles\" lists the variant \"Winged\" twice" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadUpgrades))]
    public void Bad_upgrade_files(string upgrades, string fault)
    {
        var e = Assert.Throws<CatalogueException>(() => Catalogues.Load(Files(GoodMaterials, upgrades)));
        Assert.Equal(Catalogues.UpgradesFile, e.FileName);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Fewer_variant_prices_than_variants()
    {
        var text = Shipped(Catalogues.UpgradesFile);
        // Drop the last price of the hilt styles: 12 variants, 11 prices.
        int hilts = text.IndexOf("\"name\": \"Hilt Styles\"", StringComparison.Ordinal);
        // Starting at the hilts' name skips the price lists of upgrades earlier in the file.
        int prices = text.IndexOf("\"unlockPrices\"", hilts, StringComparison.Ordinal);
        int end = text.IndexOf(']', prices);
        int lastComma = text.LastIndexOf(',', end);
        // Removes everything from the last comma before the bracket up to the line break before
        // it, so a list ending in 800, 900 then ends in 800. This needs the closing bracket on its
        // own line, below the last price.
        text = text[..lastComma] + text[text.LastIndexOf('\n', end)..];

        var e = Assert.Throws<CatalogueException>(() => Catalogues.Load(Files(GoodMaterials, text)));
        Assert.Contains("upgrade \"Hilt Styles\" has 12 variants but only 11 variant prices", e.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Missing_files(bool materialsMissing)
    {
        // One text is null in each run and the other is good, so the file name in the exception
        // shows which one was missed.
        var e = Assert.Throws<CatalogueException>(() => Catalogues.Load(
            Files(materialsMissing ? null : GoodMaterials, materialsMissing ? Shipped(Catalogues.UpgradesFile) : null)));
        Assert.Equal(materialsMissing ? "materials.json" : "upgrades.json", e.FileName);
        Assert.Contains("the file is missing", e.Message);
    }

    [Fact]
    public void A_good_small_catalogue_loads()
    {
        var c = Catalogues.Load(Files(GoodMaterials, Shipped(Catalogues.UpgradesFile)));
        Assert.Equal(new[] { "Tin", "Gold" }, c.Materials.Select(m => m.name));
        // Tin gives only three colour numbers, so the loader must fill in an alpha of 1.
        Assert.Equal(1f, c.Materials[0].color.W);
        Assert.All(c.Upgrades, u => Assert.Equal(0, u.level));
    }
}
