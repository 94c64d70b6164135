using System.Numerics;
using Hollowmere.Engine;

namespace Hollowmere.Game.Data;

/// <summary>
/// One ore material. Shared by reference: nuggets and swords hold the catalogue's instance. Every
/// setter counts the change in <see cref="changes"/>, so a save knows when no material anywhere
/// changed and the swords' copies of them still hold.
/// </summary>
public partial class ForgeMaterial
{
    // One count for every material: a material is held by any number of swords, and none of them
    // could be told which.
    [ProcessWide("a count that only grows: a snapshot taken in one scene never matches a material changed in another")]
    static int changes;

    internal static int Changes => Volatile.Read(ref changes);

    static void Set<T>(ref T field, T value)
    {
        field = value;
        Interlocked.Increment(ref changes);
    }

    string _name = "";
    Vector4 _color;
    int _rarity;
    double _value;
    int _weight;
    int _unlockLevel;
    bool _seen;

    public string name
    {
        get => _name;
        set => Set(ref _name, value);
    }

    /// <summary>RGBA, 0..1. Only red, green and blue are saved.</summary>
    public Vector4 color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public int rarity
    {
        get => _rarity;
        set => Set(ref _rarity, value);
    }

    public double value
    {
        get => _value;
        set => Set(ref _value, value);
    }

    public int weight
    {
        get => _weight;
        set => Set(ref _weight, value);
    }

    public int unlockLevel
    {
        get => _unlockLevel;
        set => Set(ref _unlockLevel, value);
    }

    public bool seen
    {
        get => _seen;
        set => Set(ref _seen, value);
    }

    public ForgeMaterial() { }

    /// <summary>A separate material with the same values.</summary>
    public ForgeMaterial Copy() => (ForgeMaterial)MemberwiseClone();

    public ForgeMaterial(string name, Vector4 color, int rarity, double value)
    {
        _name = name;
        _color = color;
        _rarity = rarity;
        _value = value;
    }

    public ForgeMaterial(string name, Vector4 color, int rarity, double value, int weight, int unlockLevel)
        : this(name, color, rarity, value)
    {
        _weight = weight;
        _unlockLevel = unlockLevel;
    }

    public ForgeMaterial(string name, Vector4 color, int rarity, double value, int weight, int unlockLevel, bool seen)
        : this(name, color, rarity, value, weight, unlockLevel)
    {
        _seen = seen;
    }
}
