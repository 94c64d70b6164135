using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Game.Forge.Swords;

namespace Hollowmere.Game.Forge.Hammering;

/// <summary>The forging-line sword's bend: an 8-row height map on the blade, straightened by strikes.</summary>
public partial class HammerItem : Component
{

    public MeshRenderer? meshRenderer;
    public float maxGrayDisplacement;
    public Transform? hiltPos;

    Sword? Sword => GetComponent<Sword>();

    MeshRenderer? BladeRenderer()
    {
        meshRenderer = Sword?.GetActiveBlade()?.GetComponent<MeshRenderer>();
        return meshRenderer;
    }

    /// <summary>A fresh bent map on the shown blade, glowing hot.</summary>
    public void Initialize()
    {
        var mr = BladeRenderer();
        if (mr?.Material == null) return;
        float hiltFraction = Transform.ChildCount > 0 ? Transform.GetChild(0).LocalPosition.Z + 1f : 1f;
        var map = TextureUtilities.MakeNoiseMap(hiltFraction, 20f, 1, 8);
        maxGrayDisplacement = TextureUtilities.GetTotalDistanceFromGray(map);
        var b = mr.Bounds;
        mr.Material.SetTexture(ShaderProperties.HeightMapZ, map);
        mr.Material.SetFloat(ShaderProperties.MeshLengthZ, Vector3.Distance(b.Min, b.Max));
        mr.Material.SetFloat(ShaderProperties.Heat, 1f);
    }

    /// <summary>A new bent map without touching the mesh length.</summary>
    public void ResetDamage()
    {
        var mr = BladeRenderer();
        if (mr?.Material == null) return;
        var map = TextureUtilities.MakeNoiseMap(1f, 20f, 1, 8);
        maxGrayDisplacement = TextureUtilities.GetTotalDistanceFromGray(map);
        mr.Material.SetTexture(ShaderProperties.HeightMapZ, map);
        mr.Material.SetFloat(ShaderProperties.Heat, 1f);
    }

    /// <summary>Straightens the row under <paramref name="position"/>; <paramref name="percentComplete"/> is the bend left (1 = as cast).</summary>
    public void Smack(Vector3 position, out float percentComplete, float impactMultiplier)
    {
        percentComplete = 0f;
        var mr = BladeRenderer();
        if (mr?.Material == null) return;
        var map = mr.Material.GetTexture(ShaderProperties.HeightMapZ);
        // The scene's own straight map is not this blade's: make a bent one first.
        if (map == null || !map.IsReadable || SwordShapes.IsSceneMap(map))
        {
            Initialize();
            map = mr.Material.GetTexture(ShaderProperties.HeightMapZ)!;
        }
        var b = mr.Bounds;
        float bladeZ = mr.Transform.Position.Z;
        float depth = b.Size.Z;
        float t = depth > 1e-6f ? (position.Z - bladeZ) / depth : 0f;
        map = TextureUtilities.AlterMap(map, t, impactMultiplier * 0.05f);
        mr.Material.SetTexture(ShaderProperties.HeightMapZ, map);
        // A cast that came out perfectly straight has nothing left to fix.
        percentComplete = maxGrayDisplacement > 0f ? TextureUtilities.GetTotalDistanceFromGray(map) / maxGrayDisplacement : 0f;
        mr.Material.SetFloat(ShaderProperties.Heat, percentComplete);
    }

    /// <summary>Perfectly straight and cool.</summary>
    public void FixDamage()
    {
        var mr = BladeRenderer();
        if (mr?.Material == null) return;
        mr.Material.SetTexture(ShaderProperties.HeightMapZ, TextureUtilities.MakeBlankTexture(1, 8, new Color(0.5f, 0.5f, 0.5f, 1f)));
        mr.Material.SetFloat(ShaderProperties.Heat, 0f);
    }
}
