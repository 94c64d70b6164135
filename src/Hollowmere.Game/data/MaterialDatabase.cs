using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Data;

/// <summary>The material catalogue, its name index and the weighted drop lists by unlock level.</summary>
public class MaterialDatabase : Component
{
    public static MaterialDatabase? instance;

    public ForgeMaterial[] forgeMaterials = Array.Empty<ForgeMaterial>();
    public Dictionary<string, int> forgeMaterialNameDict = new();

    /// <summary>Unlock level → the materials of that level, each entered weight times.</summary>
    public static Dictionary<long, List<ForgeMaterial>> LevelDropTable = new();
    public static List<ForgeMaterial> CurrentLevelDropTable = new();
    public static long LevelOfCurrentDropTable;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>Empties the process-wide drop tables (a new scene, or a test).</summary>
    public static void ResetStatics()
    {
        LevelDropTable = new Dictionary<long, List<ForgeMaterial>>();
        CurrentLevelDropTable = new List<ForgeMaterial>();
        LevelOfCurrentDropTable = 0;
    }

    public void PopulateNameDict()
    {
        for (int i = 0; i < forgeMaterials.Length; i++) forgeMaterialNameDict.TryAdd(forgeMaterials[i].name, i);
    }

    /// <summary>
    /// Builds the per-level lists from this catalogue. The table is static, so it is rebuilt from
    /// scratch: a second scene in the same process must not enter every material twice.
    /// </summary>
    public void PopulateWeightedDropList()
    {
        LevelDropTable = new Dictionary<long, List<ForgeMaterial>>();
        foreach (var m in forgeMaterials)
        {
            if (!LevelDropTable.TryGetValue(m.unlockLevel, out var list))
                LevelDropTable[m.unlockLevel] = list = new List<ForgeMaterial>();
            for (int i = 0; i < m.weight; i++) list.Add(m);
        }
    }

    /// <summary>The lists of every unlock level up to <paramref name="level"/>, lowest level first.</summary>
    public static List<ForgeMaterial> GetDropTableForLevel(long level)
    {
        var result = new List<ForgeMaterial>();
        foreach (long unlock in LevelDropTable.Keys.Order())
        {
            if (unlock > level) break;
            result.AddRange(LevelDropTable[unlock]);
        }
        return result;
    }

    public static void RefreshCurrentLevelDropTable(long level)
    {
        LevelOfCurrentDropTable = level;
        CurrentLevelDropTable = GetDropTableForLevel(level);
    }

    /// <summary>A material drawn in proportion to its weight from the drop list of the player's <paramref name="level"/>.</summary>
    public ForgeMaterial GetRandomMaterial(long level)
    {
        var table = GetDropTableForLevel(level);
        // Below the first unlock level draw from the first level's list rather than fail.
        if (table.Count == 0 && LevelDropTable.Count > 0) table = LevelDropTable[LevelDropTable.Keys.Min()];
        if (table.Count == 0)
        {
            if (forgeMaterials.Length == 0) throw new InvalidOperationException("The material catalogue is empty.");
            return forgeMaterials[0];
        }
        return table[GameRandom.Range(0, table.Count)];
    }

    public ForgeMaterial GetMaterialByName(string materialName)
    {
        if (!forgeMaterialNameDict.TryGetValue(materialName, out int index))
            throw new KeyNotFoundException($"No material named \"{materialName}\" in the catalogue.");
        return forgeMaterials[index];
    }

    public bool DatabaseContainsStringKey(string materialName) => forgeMaterialNameDict.ContainsKey(materialName);
}
