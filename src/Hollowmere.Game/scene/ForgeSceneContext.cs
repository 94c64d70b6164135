namespace Hollowmere.Game.Scene;

/// <summary>The built hall: what its builders got, and all of the game's components.</summary>
public sealed class ForgeSceneContext : Forge.HallContext
{
    public required GameCore Core { get; init; }
}
