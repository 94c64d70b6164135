using System.Numerics;

namespace Hollowmere.Game;

/// <summary>One ore material. Shared by reference: nuggets and swords hold the catalogue's instance.</summary>
public partial class ForgeMaterial
{
    public string name = "";
    /// <summary>RGBA, 0..1. Only red, green and blue are saved.</summary>
    public Vector4 color;
    public int rarity;
    public double value;
    public int weight;
    public int unlockLevel;
    public bool seen;

    public ForgeMaterial() { }

    /// <summary>A separate material with the same values.</summary>
    public ForgeMaterial Copy() => (ForgeMaterial)MemberwiseClone();

    public ForgeMaterial(string name, Vector4 color, int rarity, double value)
    {
        this.name = name;
        this.color = color;
        this.rarity = rarity;
        this.value = value;
    }

    public ForgeMaterial(string name, Vector4 color, int rarity, double value, int weight, int unlockLevel)
        : this(name, color, rarity, value)
    {
        this.weight = weight;
        this.unlockLevel = unlockLevel;
    }

    public ForgeMaterial(string name, Vector4 color, int rarity, double value, int weight, int unlockLevel, bool seen)
        : this(name, color, rarity, value, weight, unlockLevel)
    {
        this.seen = seen;
    }
}
