namespace Hollowmere.Engine;

/// <summary>
/// Marks a static that deliberately outlives a scene: a cache that holds the same answer for every
/// scene, or a setting a host installs once for its process. Everything else that a scene can change
/// is put back by the game's process reset; a test holds every mutable static to one or the other.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ProcessWideAttribute(string why) : Attribute
{
    /// <summary>Why the value may survive from one scene to the next.</summary>
    public string Why { get; } = why;
}
