using System.Numerics;

namespace Hollowmere.Game.Data;

public partial class Upgrade
{
    /// <summary>
    /// Price of the next level. Variant upgrades price each variant on its own (in thousands), and
    /// answer 0 for an index they do not have (−1 included); plain upgrades grow geometrically.
    /// </summary>
    public double Cost(int unlockIndex)
    {
        if (forceUnlockPrices)
        {
            if (unlockIndex < 0 || unlockIndex >= unlocks.Count || unlockIndex >= unlockPrices.Count) return 0;
            return unlockPrices[unlockIndex] * 1000.0;
        }
        return baseCost * Math.Pow(multiplier, level);
    }

    /// <summary>The owned variants' names in index order, without the default variant 0.</summary>
    public List<string> GetUnlockedUnlocksNoDefault()
    {
        var names = new List<string>();
        for (int i = 1; i < unlocks.Count; i++)
            if (unlocked.Contains(i)) names.Add(unlocks[i]);
        return names;
    }

    public Vector3 GetEtchingAngleOffset(int bladeIndex) =>
        bladeIndex >= 0 && bladeIndex < etchingAngleOffsets.Count ? etchingAngleOffsets[bladeIndex] : Vector3.Zero;

    public float GetEtchingScaleOffset(int bladeIndex) =>
        bladeIndex >= 0 && bladeIndex < etchingScaleOffsets.Count ? etchingScaleOffsets[bladeIndex] : 0f;

    public Vector3 GetEtchingPositionOffset(int bladeIndex) =>
        bladeIndex >= 0 && bladeIndex < etchingPositionOffset.Count ? etchingPositionOffset[bladeIndex] : Vector3.Zero;
}
