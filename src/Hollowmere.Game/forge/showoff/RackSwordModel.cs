using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

// A stored sword stands on the rack as a copy of the line's sword model, showing its own blade,
// hilt and colour.
public static partial class ForgeScene
{
    static void ProvideRackSwordModel(ForgeSceneContext ctx)
    {
        var shop = ctx.Core.Shop;
        if (shop.swordTemplate != null || ctx.Line.hammerItem is not { } model) return;
        var source = model.GameObject;
        shop.swordTemplate = new Template("Rack Sword", parent =>
        {
            var copy = GameObject.Instantiate(source, parent, keep: c => c is not HammerItem && c is not ParticleSystem);
            copy.Name = "Rack Sword";
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.SetActive(true);
            return copy;
        });
    }
}
