using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// A scripted player for a scene: gives the touch for each frame and says when a station is worth a
/// screenshot. Hosts run it instead of the mouse (desktop `--autoplay`) or beside a test.
/// </summary>
public interface IAutoPilot
{
    /// <summary>The touch for the coming frame.</summary>
    (bool held, Vector2 position) NextTouch();

    /// <summary>After a frame: the name of a picture to take of it, if any.</summary>
    string? TakeShotRequest();

    /// <summary>Set once the script has nothing more to do (done, or given up).</summary>
    bool Finished { get; }

    /// <summary>Why the script gave up (it keeps a frame budget), or none when it played through.</summary>
    string? Failure { get; }

    /// <summary>What the pilot did, line by line (printed when a run ends).</summary>
    IReadOnlyList<string> Journal { get; }
}

/// <summary>
/// A scripted player that names stretches of frames to be timed (the desktop reports each stretch's
/// frame times apart, so a panel can be compared with a baseline of the same run).
/// </summary>
public interface ITimedSections
{
    /// <summary>The stretch the coming frame belongs to, or none.</summary>
    string? Section { get; }
}

/// <summary>Scenes that come with a scripted player, by scene name.</summary>
public static class AutoPilots
{
    [ProcessWide("scripted players are registered once a process, with their scenes")]
    static readonly Dictionary<string, Func<World, IAutoPilot>> factories = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string sceneName, Func<World, IAutoPilot> create) => factories[sceneName] = create;

    public static bool TryCreate(string sceneName, World world, out IAutoPilot pilot)
    {
        pilot = null!;
        if (!factories.TryGetValue(sceneName, out var create)) return false;
        pilot = create(world);
        return true;
    }

    public static IEnumerable<string> Scenes => factories.Keys.OrderBy(n => n);
}
