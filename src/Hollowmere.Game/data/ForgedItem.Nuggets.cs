namespace Hollowmere.Game;

public partial class ForgedItem
{
    /// <summary>Appends each nugget's material, in list order; a nugget without a material adds nothing.</summary>
    public void AddMaterials(List<OreNugget> nuggets)
    {
        foreach (var nugget in nuggets)
            if (nugget.forgeMaterial != null) materials.Add(nugget.forgeMaterial);
    }
}
