using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// What the running game can hold, beyond what any sound file holds anyway: the clock's now bounds
/// the save's time stamp, the catalogue bounds each upgrade's level and the style indices, and the
/// material catalogue gives a damaged material's value back.
/// </summary>
public sealed class SaveLimits
{
    public static readonly DateTime EarliestStamp = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>A clock that has gone back a little must not make the last save unreadable.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    public const string BladeStyles = "Blade Styles", HiltStyles = "Hilt Styles", EtchPatterns = "Etch Patterns";

    readonly Dictionary<string, long> maxLevels = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> variants = new(StringComparer.Ordinal);
    readonly Dictionary<string, double> materialValues = new(StringComparer.Ordinal);

    public SaveLimits(DateTime now, IEnumerable<Upgrade>? catalogue, IEnumerable<ForgeMaterial>? materials = null)
    {
        LatestStamp = now.ToUniversalTime() + ClockSlack;
        foreach (var upgrade in catalogue ?? Enumerable.Empty<Upgrade>())
        {
            if (upgrade?.name == null) continue;
            maxLevels[upgrade.name] = SaveRanges.AffordableLevel(upgrade);
            if (upgrade.unlocks.Count > 0) variants[upgrade.name] = upgrade.unlocks.Count;
        }
        foreach (var material in materials ?? Enumerable.Empty<ForgeMaterial>())
            if (material?.name != null && double.IsFinite(material.value) && material.value >= 0) materialValues.TryAdd(material.name, material.value);
    }

    /// <summary>Limits from the clock and the loaded catalogues.</summary>
    public static SaveLimits ForGame() =>
        new(Services.Clock.UtcNow, UpgradeDB.instance?.upgrades, MaterialDatabase.instance?.forgeMaterials);

    public DateTime LatestStamp { get; }

    /// <summary>The highest level of the named upgrade the game can reach, or null for one the catalogue does not have.</summary>
    public long? MaxLevel(string name) => maxLevels.TryGetValue(name, out long max) ? max : null;

    /// <summary>How many variants (styles, patterns) the named upgrade has, or null when the catalogue does not say.</summary>
    public int? Variants(string name) => variants.TryGetValue(name, out int n) ? n : null;

    /// <summary>The catalogue's value of the named material, or null.</summary>
    public double? MaterialValue(string name) => materialValues.TryGetValue(name, out double v) ? v : null;
}
