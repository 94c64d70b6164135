namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The names of the material properties the desktop's shaders read (see <see cref="Material"/> for
/// what each does). The game sets them and the renderer reads them by these names only.
/// </summary>
public static class ShaderProperties
{
    public const string Color = "_Color";
    public const string MainTextureTint = "_MainTextureTint";
    public const string MainTex = "_MainTex";
    public const string Map = "_Map";
    public const string Smoothness = "_Smoothness";
    public const string Metallic = "_Metallic";
    public const string EmissionColor = "_EmissionColor";
    public const string Emission = "_Emission";
    public const string Heat = "_Heat";
    public const string HeightMapZ = "_HeightMapZ";
    public const string MeshLengthZ = "_MeshLengthZ";
    public const string BendHeight = "_BendHeight";
    public const string CutMap = "_CutMap";
    public const string LastMap = "_LastMap";
    public const string Invert = "_Invert";
    /// <summary>A tool's wear (0 = new); set by the game, not drawn.</summary>
    public const string Damage = "_Damage";
    /// <summary>A per-object offset into the ore's noise; set by the game, not drawn.</summary>
    public const string NoiseOffset = "_NoiseOffset";
}
