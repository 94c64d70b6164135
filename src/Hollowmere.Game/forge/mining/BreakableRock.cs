using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>A rock: loose fragments around one ore nugget.</summary>
public partial class BreakableRock : Component
{
    /// <summary>Uniform scale of every nugget: 0.35, or 0.32 with a crucible of 6 or more.</summary>
    public static float oreNuggetSize = 0.35f;
}
