using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;

namespace Hollowmere.Game.Save;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>
/// What the running game can hold, beyond what any sound file holds anyway: the clock's now bounds
/// the save's time stamp and the catalogue bounds each upgrade's level. A file outside these is
/// damaged, as an unreadable one is.
/// </summary>
public sealed class SaveLimits
{
    public static readonly DateTime EarliestStamp = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>A clock that has gone back a little must not make the last save unreadable.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);

    readonly Dictionary<string, long> maxLevels = new(StringComparer.Ordinal);

    public SaveLimits(DateTime now, IEnumerable<Upgrade>? catalogue)
    {
        LatestStamp = now.ToUniversalTime() + ClockSlack;
        if (catalogue == null) return;
        foreach (var upgrade in catalogue)
            if (upgrade?.name != null && upgrade.maxLevel > 0) maxLevels[upgrade.name] = upgrade.maxLevel;
    }

    /// <summary>Limits from the clock and the loaded upgrade catalogue.</summary>
    public static SaveLimits ForGame() => new(Services.Clock.UtcNow, UpgradeDB.instance?.upgrades);

    public DateTime LatestStamp { get; }

    /// <summary>The highest level of the named upgrade, or null when the catalogue sets none.</summary>
    public long? MaxLevel(string name) => maxLevels.TryGetValue(name, out long max) ? max : null;
}
