using Hollowmere.Engine.Rendering;

namespace Hollowmere.Game;

/// <summary>The casting table's mould: a sword whose shapes are the recesses of the mould.</summary>
public class CastingTable : Sword
{
    public static CastingTable? instance;

    /// <summary>The molten metal in the mould; it takes the shape of the recess shown.</summary>
    public MeshRenderer? liquid;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    // The mould keeps its colliders and needs no start-up step.
    protected override void StartUp() { }

    protected override void OnShapesShown()
    {
        if (liquid == null || activeBlade >= SwordShapes.BladeStyleCount || activeHilt >= SwordShapes.HiltStyleCount) return;
        liquid.Mesh = SwordShapes.LiquidMesh(activeBlade, activeHilt);
    }
}
