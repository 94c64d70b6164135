/*
 * Turns two JSON texts into checked game objects, or throws a CatalogueException for the first
 * fault found. Load reads both texts through a delegate, parses materials and then upgrades, and
 * draws a picture for each etching pattern named by the upgrades. LoadEmbedded runs Load once,
 * behind a Lazy, and gives each caller a copy, so a scene's changes do not reach the shared
 * instance. The Lazy also keeps an exception, so a faulty embedded file fails again in the same
 * way on later calls. Parsing checks each entry first and rules that span the whole list last.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hollowmere.Game.Data;
using Hollowmere.Game.Forge.Swords;

namespace Hollowmere.Game.Scene;

/// <summary>A catalogue file that the game cannot start with: names the file and what is wrong in it.</summary>
public sealed class CatalogueException : Exception
{
    /// <summary>
    /// Joins both parts into the message, for example: Catalogue file "materials.json": there are
    /// no materials. The parts are also kept apart in FileName and Fault, so a caller need not take
    /// the message to pieces.
    /// </summary>
    public CatalogueException(string fileName, string fault, Exception? inner = null)
        : base($"Catalogue file \"{fileName}\": {fault}", inner)
    {
        FileName = fileName;
        Fault = fault;
    }

    public string FileName { get; }
    public string Fault { get; }
}

/// <summary>Everything the catalogue files define, as fresh objects for one scene.</summary>
public sealed record GameCatalogue(ForgeMaterial[] Materials, List<Upgrade> Upgrades, List<PatternPicture> EtchPatterns)
{
    /// <summary>Fresh objects with the same content: a scene changes its catalogue (levels, seen materials).</summary>
    public GameCatalogue Copy() => new(
        Materials.Select(m => m.Copy()).ToArray(),
        Upgrades.Select(u => u.Copy()).ToList(),
        EtchPatterns.Select(p => p.Copy()).ToList());
}

/// <summary>Loads and checks the material and upgrade catalogues (JSON files embedded in the game).</summary>
public static class Catalogues
{
    public const string MaterialsFile = "materials.json";
    public const string UpgradesFile = "upgrades.json";
    /// <summary>
    /// A lower bound only: ParseUpgrades accepts more patterns than this, whereas blade and hilt
    /// styles must match their counts exactly.
    /// </summary>
    public const int MinEtchPatterns = 8;

    /// <summary>The upgrades the game's rules look up by name, at the station whose panel offers them.</summary>
    public static readonly IReadOnlyDictionary<string, Upgrade.Station> RequiredUpgrades = new Dictionary<string, Upgrade.Station>
    {
        ["Mining Speed"] = Upgrade.Station.Pickaxe,
        ["Mining Power"] = Upgrade.Station.Pickaxe,
        ["Crucible Capacity"] = Upgrade.Station.Crucible,
        ["Blade Styles"] = Upgrade.Station.CastingTable,
        ["Hilt Styles"] = Upgrade.Station.CastingTable,
        ["Hammer Speed"] = Upgrade.Station.Hammer,
        ["Hammer Power"] = Upgrade.Station.Hammer,
        ["Sword Value"] = Upgrade.Station.Shop,
        ["Sword Capacity"] = Upgrade.Station.Shop,
        ["Shine Speed"] = Upgrade.Station.Shine,
        ["Etch Patterns"] = Upgrade.Station.Etch,
    };

    /// <summary>
    /// Disallowing unmapped members turns a misspelt key into an error instead of a silent default.
    /// Keys are matched by case, so the lower-case property names of the entry classes below are
    /// the exact keys of the files.
    /// </summary>
    static readonly JsonSerializerOptions json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    // The shipped files are read and checked once a process; every scene gets its own copy.
    static readonly Lazy<GameCatalogue> embedded = new(() => Load(ReadEmbedded));

    /// <summary>The catalogues shipped inside the game, as fresh objects.</summary>
    public static GameCatalogue LoadEmbedded() => embedded.Value.Copy();

    /// <summary>Loads both files through <paramref name="readFile"/> (file name → text, or null when missing).</summary>
    public static GameCatalogue Load(Func<string, string?> readFile)
    {
        // A null text counts as a missing file. Materials are parsed first, so when both files are
        // faulty only the materials fault is reported.
        var materials = ParseMaterials(readFile(MaterialsFile) ?? throw Missing(MaterialsFile), MaterialsFile);
        var upgrades = ParseUpgrades(readFile(UpgradesFile) ?? throw Missing(UpgradesFile), UpgradesFile);
        // ParseUpgrades has already made sure that this upgrade exists and that its patterns can
        // be drawn, so it must run first. The pictures keep the order of the unlocks, so one index
        // fits both lists.
        var patterns = upgrades.First(u => u.name == "Etch Patterns").unlocks.Select(EtchPatternPictures.Draw).ToList();
        return new GameCatalogue(materials, upgrades, patterns);
    }

    static CatalogueException Missing(string file) => new(file, "the file is missing.");

    /// <summary>
    /// Finds the resource by the end of its name, such as ".content.materials.json", so the prefix
    /// in front does not matter. No match gives null, which Load reports as a missing file.
    /// </summary>
    static string? ReadEmbedded(string fileName)
    {
        var assembly = typeof(Catalogues).Assembly;
        string? resource = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith(".content." + fileName, StringComparison.Ordinal));
        if (resource == null) return null;
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Wrong types and unknown keys arrive as JsonException and are rethrown with the file's name.
    /// A text that is just the JSON word null deserialises to null and gets its own message.
    /// </summary>
    static T Deserialize<T>(string text, string file)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, json) ?? throw new CatalogueException(file, "the file holds no catalogue.");
        }
        catch (JsonException e)
        {
            throw new CatalogueException(file, "malformed JSON: " + e.Message, e);
        }
    }

    // ---- materials ------------------------------------------------------------------------------

    sealed class MaterialFile { public List<MaterialEntry?>? materials { get; set; } }

    /// <summary>
    /// The numbers are nullable so that an absent field can be told from a written 0: a rarity of 0
    /// is valid, a missing one is a fault.
    /// </summary>
    sealed class MaterialEntry
    {
        public string? name { get; set; }
        public float[]? color { get; set; }
        public int? rarity { get; set; }
        public double? value { get; set; }
        public int? weight { get; set; }
        public int? unlockLevel { get; set; }
    }

    /// <summary>
    /// Returns the materials in file order and stops at the first fault, so a caller gets a full
    /// array or an exception.
    /// </summary>
    public static ForgeMaterial[] ParseMaterials(string text, string file = MaterialsFile)
    {
        var entries = Deserialize<MaterialFile>(text, file).materials;
        if (entries == null || entries.Count == 0) throw new CatalogueException(file, "there are no materials.");
        var result = new List<ForgeMaterial>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i] ?? throw new CatalogueException(file, $"material {i + 1} is empty.");
            // Names the entry in messages; one without a name is given by its position, counted
            // from 1.
            string where = e.name is { Length: > 0 } ? $"material \"{e.name}\"" : $"material {i + 1}";
            if (string.IsNullOrWhiteSpace(e.name)) throw new CatalogueException(file, $"{where} has no name.");
            // Names are compared by exact characters, so "Tin" and "tin" would count as two
            // materials.
            if (!names.Add(e.name)) throw new CatalogueException(file, $"duplicate material name \"{e.name}\".");
            // The range test is written as a negation so that NaN fails too: comparisons with NaN
            // are false, and testing for below 0 or above 1 would let it pass.
            if (e.color is not { Length: 3 or 4 } || e.color.Any(c => !(c >= 0 && c <= 1)))
                throw new CatalogueException(file, $"{where} needs a colour of 3 or 4 numbers from 0 to 1.");
            // Null does not match a range pattern, so this also catches an absent rarity; the
            // weight and unlock level checks work the same way.
            if (e.rarity is not (>= 0 and <= 3)) throw new CatalogueException(file, $"{where} needs a rarity from 0 to 3.");
            if (e.value is not double value || !double.IsFinite(value) || value <= 0)
                throw new CatalogueException(file, $"{where} needs a value above 0.");
            if (e.weight is not (>= 1)) throw new CatalogueException(file, $"{where} needs a weight of at least 1.");
            if (e.unlockLevel is not (>= 1)) throw new CatalogueException(file, $"{where} needs an unlock level of at least 1.");
            // A missing fourth number becomes 1: [0.2, 0.4, 0.6] gives (0.2, 0.4, 0.6, 1).
            var color = new Vector4(e.color[0], e.color[1], e.color[2], e.color.Length == 4 ? e.color[3] : 1f);
            result.Add(new ForgeMaterial(e.name, color, e.rarity.Value, value, e.weight.Value, e.unlockLevel.Value));
        }
        // Entries below level 1 were turned away above, so a level of exactly 1 is what satisfies
        // this.
        if (!result.Any(m => m.unlockLevel <= 1))
            throw new CatalogueException(file, "no material unlocks at level 1, so the first rounds would have nothing to mine.");
        if (!names.Contains("Tin")) throw new CatalogueException(file, "there is no \"Tin\", which the story falls back on.");
        return result.ToArray();
    }

    // ---- upgrades -------------------------------------------------------------------------------

    sealed class UpgradeFile { public List<UpgradeEntry?>? upgrades { get; set; } }

    /// <summary>
    /// The numbers here are not nullable, so an absent one takes its default and passes the checks.
    /// The multiplier starts at 1 because 0 would fail the check for at least 1.
    /// </summary>
    sealed class UpgradeEntry
    {
        public string? name { get; set; }
        public string? station { get; set; }
        public long maxLevel { get; set; }
        public double baseCost { get; set; }
        public float multiplier { get; set; } = 1f;
        public float percentPerLevel { get; set; }
        public string? effect { get; set; }
        public List<string>? unlocks { get; set; }
        public List<double>? unlockPrices { get; set; }
        public List<EtchingOffset>? etchingOffsets { get; set; }
    }

    /// <summary>
    /// An absent angle or position becomes a zero vector in Vector, and an absent scale stays 1.
    /// </summary>
    sealed class EtchingOffset
    {
        public float[]? angle { get; set; }
        public float scale { get; set; } = 1f;
        public float[]? position { get; set; }
    }

    /// <summary>
    /// Works in two passes: entries are checked and converted one by one, then the finished list is
    /// checked against what the game's rules look up by name.
    /// </summary>
    public static List<Upgrade> ParseUpgrades(string text, string file = UpgradesFile)
    {
        var entries = Deserialize<UpgradeFile>(text, file).upgrades;
        if (entries == null || entries.Count == 0) throw new CatalogueException(file, "there are no upgrades.");
        var result = new List<Upgrade>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i] ?? throw new CatalogueException(file, $"upgrade {i + 1} is empty.");
            if (string.IsNullOrWhiteSpace(e.name)) throw new CatalogueException(file, $"upgrade {i + 1} has no name.");
            string where = $"upgrade \"{e.name}\"";
            if (!names.Add(e.name)) throw new CatalogueException(file, $"duplicate upgrade name \"{e.name}\".");
            // Enum.TryParse also accepts digits, so "0" could pass as a station; the int.TryParse
            // test turns such text away. An absent station fails the first test.
            if (!Enum.TryParse<Upgrade.Station>(e.station, ignoreCase: false, out var station) || !Enum.IsDefined(station) ||
                int.TryParse(e.station, out _))
                throw new CatalogueException(file, $"{where} has an unknown station \"{e.station}\".");
            if (!double.IsFinite(e.baseCost) || e.baseCost < 0) throw new CatalogueException(file, $"{where} needs a base cost of 0 or more.");
            if (!float.IsFinite(e.multiplier) || e.multiplier < 1f) throw new CatalogueException(file, $"{where} needs a multiplier of at least 1.");
            if (e.maxLevel < 0) throw new CatalogueException(file, $"{where} has a negative maximum level.");
            if (!float.IsFinite(e.percentPerLevel)) throw new CatalogueException(file, $"{where} has an invalid percentage per level.");

            var u = new Upgrade(e.name, station)
            {
                maxLevel = e.maxLevel,
                baseCost = e.baseCost,
                multiplier = e.multiplier,
                percentPerLevel = e.percentPerLevel,
                effect = e.effect ?? "",
                nextVideoLevel = -1,
            };
            // Variants and prices are paired by index. Three variants with two prices are refused,
            // while surplus prices are accepted and kept. Prices without variants are a fault,
            // since nothing could be bought with them.
            var unlocks = e.unlocks ?? new List<string>();
            if (unlocks.Count > 0)
            {
                if (unlocks.Any(string.IsNullOrWhiteSpace)) throw new CatalogueException(file, $"{where} has a variant without a name.");
                var dup = unlocks.GroupBy(n => n).FirstOrDefault(g => g.Count() > 1);
                if (dup != null) throw new CatalogueException(file, $"{where} lists the variant \"{dup.Key}\" twice.");
                var prices = e.unlockPrices ?? new List<double>();
                if (prices.Count < unlocks.Count)
                    throw new CatalogueException(file, $"{where} has {unlocks.Count} variants but only {prices.Count} variant prices.");
                if (prices.Any(p => !double.IsFinite(p) || p < 0)) throw new CatalogueException(file, $"{where} has a negative or invalid variant price.");
                u.unlocks = new List<string>(unlocks);
                u.unlockPrices = new List<double>(prices);
                u.forceUnlockPrices = true;
            }
            else if (e.unlockPrices is { Count: > 0 })
                throw new CatalogueException(file, $"{where} has variant prices but no variants.");

            // Each offset adds one item to each of the three lists, so they stay equally long and
            // one index describes one offset.
            foreach (var offset in e.etchingOffsets ?? new List<EtchingOffset>())
            {
                u.etchingAngleOffsets.Add(Vector(offset.angle, file, where, "angle"));
                u.etchingScaleOffsets.Add(offset.scale);
                u.etchingPositionOffset.Add(Vector(offset.position, file, where, "position"));
            }
            result.Add(u);
        }

        // Must come before the RequireVariants calls, which look upgrades up with First and would
        // otherwise fail with an exception that names neither file nor upgrade.
        foreach (var (name, station) in RequiredUpgrades)
        {
            var u = result.FirstOrDefault(x => x.name == name) ?? throw new CatalogueException(file, $"the upgrade \"{name}\" is missing.");
            if (u.station != station) throw new CatalogueException(file, $"the upgrade \"{name}\" belongs at the {station} station, not {u.station}.");
        }
        // The style counts come from SwordShapes, so adding a blade or hilt shape there also calls
        // for a new variant in the file.
        RequireVariants(result, "Blade Styles", SwordShapes.BladeStyleCount, exact: true, file);
        RequireVariants(result, "Hilt Styles", SwordShapes.HiltStyleCount, exact: true, file);
        var etch = RequireVariants(result, "Etch Patterns", MinEtchPatterns, exact: false, file);
        // Refuses an unknown pattern here, before Load asks for its picture.
        foreach (var pattern in etch.unlocks)
            if (!EtchPatternPictures.CanDraw(pattern))
                throw new CatalogueException(file, $"the etching pattern \"{pattern}\" has no picture; known patterns: {string.Join(", ", EtchPatternPictures.Names)}.");
        // Comparing the angle list is enough, because the scale and position lists grow in step
        // with it.
        var blades = result.First(x => x.name == "Blade Styles");
        if (blades.etchingAngleOffsets.Count != blades.unlocks.Count)
            throw new CatalogueException(file, $"\"Blade Styles\" needs one etching offset per blade style ({blades.unlocks.Count}), not {blades.etchingAngleOffsets.Count}.");
        return result;
    }

    /// <summary>
    /// With exact set, any other count fails; without it, only a smaller one does. For a minimum of
    /// 8, 9 variants pass and 7 throw. The upgrade must already be in the list.
    /// </summary>
    static Upgrade RequireVariants(List<Upgrade> upgrades, string name, int count, bool exact, string file)
    {
        var u = upgrades.First(x => x.name == name);
        if (exact ? u.unlocks.Count != count : u.unlocks.Count < count)
            throw new CatalogueException(file, $"\"{name}\" needs {(exact ? "" : "at least ")}{count} variants, not {u.unlocks.Count}.");
        return u;
    }

    /// <summary>
    /// Only null means no offset and gives zero. An empty array has the wrong length and throws, as
    /// does a number that is not finite.
    /// </summary>
    static Vector3 Vector(float[]? values, string file, string where, string what)
    {
        if (values == null) return Vector3.Zero;
        if (values.Length != 3 || values.Any(v => !float.IsFinite(v)))
            throw new CatalogueException(file, $"{where} has an etching {what} offset that is not three numbers.");
        return new Vector3(values[0], values[1], values[2]);
    }
}
