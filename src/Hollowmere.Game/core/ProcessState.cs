using Hollowmere.Engine;

namespace Hollowmere.Game.Core;

/// <summary>
/// The game's process-wide state (static flags and tables, the singletons' instances) and its one
/// reset, which every scene build and every test fixture calls so that nothing of a thrown-away
/// scene reaches the next. Core cannot name the folders above it, so the resets are registered with
/// it, in the order they must run, as the game's assembly loads.
/// </summary>
public static class ProcessState
{
    [ProcessWide("the resets registered as the assembly loads")]
    static readonly List<Action> Resets = new();

    /// <summary>Adds resets to the end of the table; they run in the order registered.</summary>
    public static void Register(params Action[] resets) => Resets.AddRange(resets);

    /// <summary>Puts every process-wide flag, table and instance of the game back to its first value.</summary>
    public static void Reset()
    {
        foreach (var reset in Resets) reset();
    }
}
