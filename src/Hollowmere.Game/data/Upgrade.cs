using System.Numerics;

namespace Hollowmere.Game.Data;

/// <summary>One purchasable improvement of a station. Only name, level, unlocked and nextVideoLevel are saved.</summary>
public partial class Upgrade
{
    public enum Station
    {
        Pickaxe = 0,
        Crucible = 1,
        CastingTable = 2,
        Hammer = 3,
        Shop = 4,
        Shine = 5,
        Etch = 6,
    }

    public string name = "";
    public Station station;
    public long level;
    /// <summary>0 means no limit.</summary>
    public long maxLevel;
    /// <summary>-1 = not yet set.</summary>
    public long nextVideoLevel;
    public double baseCost;
    public float multiplier;
    /// <summary>Variant names; index 0 is the default variant.</summary>
    public List<string> unlocks = new();
    /// <summary>Owned variant indices, in the order bought.</summary>
    public List<int> unlocked = new();
    public bool forceUnlockPrices;
    /// <summary>Price of each variant in thousands of coins.</summary>
    public List<double> unlockPrices = new();
    public float percentPerLevel;
    public string effect = "";
    public List<Vector3> etchingAngleOffsets = new();
    public List<float> etchingScaleOffsets = new();
    public List<Vector3> etchingPositionOffset = new();

    public Upgrade() { }

    /// <summary>A separate upgrade with the same values and its own lists.</summary>
    public Upgrade Copy()
    {
        var copy = (Upgrade)MemberwiseClone();
        copy.unlocks = new List<string>(unlocks);
        copy.unlocked = new List<int>(unlocked);
        copy.unlockPrices = new List<double>(unlockPrices);
        copy.etchingAngleOffsets = new List<Vector3>(etchingAngleOffsets);
        copy.etchingScaleOffsets = new List<float>(etchingScaleOffsets);
        copy.etchingPositionOffset = new List<Vector3>(etchingPositionOffset);
        return copy;
    }

    public Upgrade(string name, Station station)
    {
        this.name = name;
        this.station = station;
    }
}
