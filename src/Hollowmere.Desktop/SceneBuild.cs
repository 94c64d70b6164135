using System.Runtime.ExceptionServices;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Desktop;

/// <summary>
/// Builds the scene on a thread of its own while the window opens and the fonts are made: the build
/// needs neither. <see cref="Finish"/> hands the world to the calling thread, or throws what the build
/// threw.
/// </summary>
public sealed class SceneBuild
{
    readonly Thread thread;
    World? world;
    ExceptionDispatchInfo? failure;

    SceneBuild(Func<World> build)
    {
        // A large stack, as the main thread has: a build may recurse through deep object trees.
        thread = new Thread(() =>
        {
            try { world = build(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, 16 * 1024 * 1024)
        {
            Name = "scene build",
            // A window that fails to open ends the process without waiting for the build.
            IsBackground = true,
        };
    }

    public static SceneBuild Start(Func<World> build)
    {
        var b = new SceneBuild(build);
        b.thread.Start();
        return b;
    }

    public World Finish()
    {
        thread.Join();
        failure?.Throw();
        var w = world!;
        // The world a thread makes is that thread's current one; from here on the main thread runs it.
        w.MakeCurrent();
        return w;
    }
}
