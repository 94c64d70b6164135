/*
 * Keeps the purchasable upgrades and answers lookups by name, by station and by lowest price.
 * Initialize builds both indexes from the upgrades list, so that list must be filled first, and
 * LoadUpgrades must follow because it finds its targets through the name index. The indexes hold
 * the same Upgrade objects as the list, so merged progress shows up through either one. The static
 * style tables stand apart from this and feed ForgedItem.GetValue.
 */
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Data;

/// <summary>The upgrade catalogue: name and station indexes, saved progress, style value factors.</summary>
public class UpgradeDB : Component
{
    public static UpgradeDB? instance;

    /// <summary>The catalogue in catalogue order; this very list is what the player file stores.</summary>
    public List<Upgrade> upgrades = new();
    public Dictionary<string, Upgrade> upgradeNameDict = new();
    public Dictionary<Upgrade.Station, List<Upgrade>> stationUpgradeDict = new();
    /// <summary>Etching pattern pictures by pattern index.</summary>
    public List<PatternPicture> etchingPatternSprites = new();

    /// <summary>
    /// GetValue averages a tenth of the blade and hilt factors: blade 10 (22) with hilt 1 (14)
    /// gives (2.2 + 1.4) / 2 = 1.8 times the material value.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, float> UpgradeUnlockBladeValueDict = new Dictionary<int, float>
    {
        [0] = 10, [1] = 14, [2] = 15, [3] = 16, [4] = 17, [5] = 18, [6] = 19,
        [7] = 20, [8] = 16, [9] = 18, [10] = 22, [11] = 23, [12] = 23, [13] = 24,
    };

    public static readonly IReadOnlyDictionary<int, float> UpgradeUnlockHiltValueDict = new Dictionary<int, float>
    {
        [0] = 10, [1] = 14, [2] = 15, [3] = 16, [4] = 17, [5] = 18, [6] = 19,
        [7] = 20, [8] = 16, [9] = 18, [10] = 22, [11] = 24,
    };

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    public void Initialize()
    {
        PopulateStationUpgradeDict();
        PopulateUpgradeNameDict();
    }

    /// <summary>
    /// Appends without clearing, so a second run over the same list would enter the upgrades twice.
    /// </summary>
    public void PopulateStationUpgradeDict()
    {
        foreach (var u in upgrades)
        {
            if (!stationUpgradeDict.TryGetValue(u.station, out var list))
                stationUpgradeDict[u.station] = list = new List<Upgrade>();
            list.Add(u);
        }
    }

    public void PopulateUpgradeNameDict()
    {
        foreach (var u in upgrades)
        {
            // Marks the level as not yet set; running this after LoadUpgrades would wipe the
            // loaded value.
            u.nextVideoLevel = -1;
            // The first upgrade with a name keeps it; a later namesake is reachable by station
            // only.
            upgradeNameDict.TryAdd(u.name, u);
        }
    }

    public Upgrade? GetUpgradeByName(string name) =>
        upgradeNameDict.TryGetValue(name, out var u) ? u : null;

    /// <summary>
    /// A known station returns the index's own list, so changing the result changes the index.
    /// </summary>
    public List<Upgrade> GetUpgradesForStation(Upgrade.Station station) =>
        stationUpgradeDict.TryGetValue(station, out var list) ? list : new List<Upgrade>();

    public double GetLowestCostForStation(Upgrade.Station station)
    {
        double lowest = double.MaxValue;
        // Index -1 makes variant-priced upgrades cost 0, so one of them brings the station's
        // lowest to 0. A station without upgrades stays at double.MaxValue.
        foreach (var u in GetUpgradesForStation(station)) lowest = Math.Min(lowest, u.Cost(-1));
        return lowest;
    }

    public int GetLowestCostIndexForStation(Upgrade.Station station)
    {
        var list = GetUpgradesForStation(station);
        int best = 0;
        double lowest = double.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            double cost = list[i].Cost(-1);
            // The strict comparison keeps the earliest of equal prices; an empty station also
            // answers 0, so check the list before indexing with it.
            if (cost < lowest) { lowest = cost; best = i; }
        }
        return best;
    }

    /// <summary>The pattern picture, with the index clamped into the list; none when there are no patterns.</summary>
    public PatternPicture? GetEtchPattern(int index)
    {
        // Math.Clamp throws when its maximum is below its minimum, as 0 and -1 would be here. With
        // three pictures, index 7 gives picture 2.
        if (etchingPatternSprites.Count == 0) return null;
        return etchingPatternSprites[Math.Clamp(index, 0, etchingPatternSprites.Count - 1)];
    }

    /// <summary>
    /// Merges saved progress into the catalogue by name. Prices, variants and stations stay the
    /// catalogue's, so a changed catalogue reprices existing players.
    /// </summary>
    public void LoadUpgrades(List<Upgrade>? savedList)
    {
        if (savedList == null) return;
        try
        {
            foreach (var saved in savedList)
            {
                if (saved == null || saved.name == null) continue;
                if (!upgradeNameDict.TryGetValue(saved.name, out var target)) continue;
                target.level = saved.level;
                // The saved list is taken over, not copied.
                target.unlocked = saved.unlocked ?? new List<int>();
                target.nextVideoLevel = saved.nextVideoLevel;
                if (target.nextVideoLevel <= 0) target.nextVideoLevel = target.level + GameRandom.Range(3, 8);
            }
        }
        catch (Exception e)
        {
            // Entries merged before the exception keep their loaded progress.
            Log.Warning("Upgrades Load Error\n" + e.StackTrace);
        }
    }

    public static float GetBladeValue(int blade) =>
        UpgradeUnlockBladeValueDict.TryGetValue(blade, out float v) ? v : 1f;

    public static float GetHiltValue(int hilt) =>
        UpgradeUnlockHiltValueDict.TryGetValue(hilt, out float v) ? v : 1f;
}
