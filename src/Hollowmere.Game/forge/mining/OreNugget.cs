using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game;

/// <summary>An ore nugget: hidden in a rock, then free, then in the crucible until it melts.</summary>
public partial class OreNugget : Component
{
    public static bool SelfDestruct;

    public ForgeMaterial? forgeMaterial;
    public bool rockDestroyed;
    public MeshRenderer? mr;
    public Transform? rock;
    public PhysicsMaterial? physicMaterial;
    public bool triggerEntered;

    /// <summary>Glows with the heat and shrinks away as it melts; gone at melt 1.</summary>
    public void Melt(float heat, float melt)
    {
        mr?.Material?.SetFloat("_Heat", heat);
        if (melt > 0f)
        {
            float s = BreakableRock.oreNuggetSize * (1f - MathF.Min(melt, 1f));
            Transform.LocalScale = new System.Numerics.Vector3(s);
        }
        if (melt >= 1f)
        {
            GameStageHandler.instance?.oreNuggets.Remove(this);
            GameObject.Destroy();
        }
    }
}
