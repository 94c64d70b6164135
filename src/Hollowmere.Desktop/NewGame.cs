using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

/// <summary>A new game asked for by the game itself (a reset of the progress): the scene again on a fresh world.</summary>
static class NewGame
{
    /// <summary>The old world runs no more; what it asked to be done in between runs, then the build.</summary>
    public static World After(World old, Action<World> build)
    {
        try { old.BeforeRestart?.Invoke(); }
        catch (Exception e) { Log.Error("Before the new game: " + e.Message); }
        var world = new World();
        world.MakeCurrent();
        Input.Reset();
        build(world);
        Log.Info("A new game was started.");
        return world;
    }
}
