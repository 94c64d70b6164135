using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The casting table's mould: a sword whose shapes are the recesses of the mould.</summary>
public class CastingTable : Sword
{
    public static CastingTable? instance;

    protected override void Awake() => Singleton.Register(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    // The mould keeps its colliders and needs no start-up step.
    protected override void StartUp() { }
}
