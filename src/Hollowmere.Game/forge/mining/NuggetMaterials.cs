using Hollowmere.Game.Data;

namespace Hollowmere.Game.Forge.Mining;

public static class NuggetMaterials
{
    /// <summary>Appends each nugget's material, in list order; a nugget without a material adds nothing.</summary>
    public static void AddMaterials(this ForgedItem item, List<OreNugget> nuggets)
    {
        foreach (var nugget in nuggets)
            if (nugget.forgeMaterial != null) item.materials.Add(nugget.forgeMaterial);
    }
}
