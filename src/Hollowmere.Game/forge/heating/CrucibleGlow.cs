using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>The pot warms with the charge: its lip glows from dull red to orange, the clay darkens red.</summary>
public class CrucibleGlow : Component
{
    public Material? body, rim;
    public float rimColdHeat = 0.3f, rimHotHeat = 0.95f, bodyHotHeat = 0.42f;

    float shown = -1f;

    protected override void Update()
    {
        float heat = Math.Clamp(GameStageHandler.instance?.Heating.heat ?? 0f, 0f, 1f);
        if (heat == shown) return;
        shown = heat;
        rim?.SetFloat(ShaderProperties.Heat, rimColdHeat + (rimHotHeat - rimColdHeat) * heat);
        body?.SetFloat(ShaderProperties.Heat, bodyHotHeat * heat);
    }
}
