using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Marks an object (and everything under it) whose motion is only there to keep a resting screen
/// alive: a display piece turning, embers drifting. While nothing else moves and nobody touches the
/// game, a host may draw such motion at a lower rate.
/// </summary>
public sealed class AmbientMotion : Component
{
    /// <summary>Whether <paramref name="c"/>'s object or one above it carries the mark.</summary>
    public static bool Covers(Component c) => c.GetComponentInParent<AmbientMotion>() is { Enabled: true };
}

/// <summary>
/// Something a player is meant to follow while it moves (a hint hand showing where to press): while
/// <see cref="KeepsFullRate"/> holds, the screen never counts as calm, so its motion stays smooth.
/// </summary>
public interface IKeepsFullRate
{
    bool KeepsFullRate { get; }
}
