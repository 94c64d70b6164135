namespace Hollowmere.Game;

/// <summary>A sword: being made, on the rack, or on offer.</summary>
public partial class ForgedItem
{
    public string name = "";
    /// <summary>One entry per melted nugget, in the order added; repeats allowed.</summary>
    public List<ForgeMaterial> materials = new();
    /// <summary>Rack slot in the shop; -1 when not on the rack.</summary>
    public int slotIndex = -1;
    public int blade;
    public int hilt;
    public int etching;

    public ForgedItem() { }

    /// <summary>Stores the arguments as given; the list is taken, not copied.</summary>
    public ForgedItem(string name, List<ForgeMaterial> materials, int slotIndex, int blade, int hilt, int etching)
    {
        this.name = name;
        this.materials = materials;
        this.slotIndex = slotIndex;
        this.blade = blade;
        this.hilt = hilt;
        this.etching = etching;
    }
}
