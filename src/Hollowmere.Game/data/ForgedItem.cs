namespace Hollowmere.Game.Data;

/// <summary>
/// A sword: being made, on the rack, or on offer. Every member is a property whose setter counts
/// the change, so a save can tell an unchanged sword without comparing it (see SaveSnapshot); the
/// materials list counts its own changes.
/// </summary>
public partial class ForgedItem
{
    string _name = "";
    List<ForgeMaterial> _materials = new();
    int _slotIndex = -1;
    int _blade;
    int _hilt;
    int _etching;

    // Bumped by every setter: a save compares it with the count it copied the sword at.
    internal int version;

    void Set<T>(ref T field, T value)
    {
        field = value;
        version++;
    }

    public string name
    {
        get => _name;
        set => Set(ref _name, value);
    }

    /// <summary>
    /// One entry per melted nugget, in the order added; repeats allowed. Change it through the list's
    /// own methods: a save tells a changed list by the count they keep, which a write through a span
    /// of it would not bump.
    /// </summary>
    public List<ForgeMaterial> materials
    {
        get => _materials;
        set => Set(ref _materials, value);
    }

    /// <summary>Rack slot in the shop; -1 when not on the rack.</summary>
    public int slotIndex
    {
        get => _slotIndex;
        set => Set(ref _slotIndex, value);
    }

    public int blade
    {
        get => _blade;
        set => Set(ref _blade, value);
    }

    public int hilt
    {
        get => _hilt;
        set => Set(ref _hilt, value);
    }

    public int etching
    {
        get => _etching;
        set => Set(ref _etching, value);
    }

    public ForgedItem() { }

    /// <summary>Stores the arguments as given; the list is taken, not copied.</summary>
    public ForgedItem(string name, List<ForgeMaterial> materials, int slotIndex, int blade, int hilt, int etching)
    {
        _name = name;
        _materials = materials;
        _slotIndex = slotIndex;
        _blade = blade;
        _hilt = hilt;
        _etching = etching;
    }
}
