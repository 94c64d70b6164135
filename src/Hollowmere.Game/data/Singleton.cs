using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Data;

/// <summary>The one-instance rule of the game's long-lived components.</summary>
internal static class Singleton
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance unless a live one of the same world is registered,
    /// in which case the candidate destroys its own object and the result is false. An instance left
    /// over from a world that was thrown away does not count.
    /// </summary>
    public static bool Register<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot != null && !ReferenceEquals(slot, candidate) && slot.IsAlive && slot.World == candidate.World)
        {
            candidate.GameObject.Destroy();
            return false;
        }
        slot = candidate;
        return true;
    }

    public static void Release<T>(ref T? slot, T leaving) where T : Component
    {
        if (ReferenceEquals(slot, leaving)) slot = null;
    }
}
