using System.Numerics;

namespace Hollowmere.Game;

/// <summary>
/// One ore material. Shared by reference: nuggets and swords hold the catalogue's instance. Every
/// setter counts the change in <see cref="changes"/>, so a save knows when no material anywhere
/// changed and the swords' copies of them still hold.
/// </summary>
public partial class ForgeMaterial
{
    // One count for every material: a material is held by any number of swords, and none of them
    // could be told which.
    static int changes;

    internal static int Changes => Volatile.Read(ref changes);

    static void Changed() => Interlocked.Increment(ref changes);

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
        set
        {
            _name = value;
            Changed();
        }
    }

    /// <summary>RGBA, 0..1. Only red, green and blue are saved.</summary>
    public Vector4 color
    {
        get => _color;
        set
        {
            _color = value;
            Changed();
        }
    }

    public int rarity
    {
        get => _rarity;
        set
        {
            _rarity = value;
            Changed();
        }
    }

    public double value
    {
        get => _value;
        set
        {
            _value = value;
            Changed();
        }
    }

    public int weight
    {
        get => _weight;
        set
        {
            _weight = value;
            Changed();
        }
    }

    public int unlockLevel
    {
        get => _unlockLevel;
        set
        {
            _unlockLevel = value;
            Changed();
        }
    }

    public bool seen
    {
        get => _seen;
        set
        {
            _seen = value;
            Changed();
        }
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
