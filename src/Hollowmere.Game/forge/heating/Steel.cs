using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>A steel bar dropped into the crucible; one that falls out of the forge is cleared away.</summary>
public class Steel : Component
{
    /// <summary>Below this world height a bar has fallen out of the scene.</summary>
    public const float LostBelowY = -5f;

    protected override void Update()
    {
        if (Transform.Position.Y >= LostBelowY) return;
        GameStageHandler.instance?.Heating.steelBars.Remove(this);
        GameObject.Destroy();
    }
}
