using Hollowmere.Engine.Rendering;

namespace Hollowmere.Desktop;

/// <summary>
/// What a lit draw needs of its shader. Each set is a build of its own (its features switched on by
/// <c>#define</c>s), because the software rasteriser runs every branch of a shader for every pixel,
/// fetches included, whatever the uniforms say: a feature a material does not use must not be in its build.
/// </summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    /// <summary>Light, shade and shine (otherwise the albedo as it is).</summary>
    Lit = 1,
    /// <summary>The albedo is multiplied by the main texture.</summary>
    Texture = 2,
    /// <summary>The surface has holes where its stencil map is opaque.</summary>
    Stencil = 4,
    /// <summary>Straw shows where the cut map has it (or where the last cut took it).</summary>
    CutMap = 8,
    /// <summary>The shader may leave pixels out: clear texels, a stencil, a cut map, blending.</summary>
    Cutout = 16,
    /// <summary>The key light's shadow map is looked up.</summary>
    Shadows = 32,
    /// <summary>Rows of the blade lifted by the bend map (in the vertex shader), glowing where bent.</summary>
    Bend = 64,
    /// <summary>The glow of hot steel.</summary>
    Heat = 128,
    /// <summary>The scene's fog.</summary>
    Fog = 256,
}

/// <summary>Chooses the build of the lit shader for a material, and the build's <c>#define</c> lines.</summary>
public sealed class LitVariants
{
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, ClearPixels> seeThrough = new();
    sealed class ClearPixels { public int Version = int.MinValue; public bool Clear; }

    /// <summary>
    /// The features a draw of <paramref name="m"/> uses. <paramref name="shadowed"/>: the frame has a shadow
    /// map and the renderer receives shadows; <paramref name="fog"/>: the frame has fog;
    /// <paramref name="sprite"/>: a sprite's picture is drawn as the texture and cut out where it is clear.
    /// </summary>
    public LitFeatures For(Material m, bool shadowed, bool fog, bool sprite = false)
    {
        var f = LitFeatures.None;
        bool lit = m.Shader is ShaderKind.Lit or ShaderKind.Transparent;
        if (lit) f |= LitFeatures.Lit;
        if (lit && shadowed) f |= LitFeatures.Shadows;
        var main = m.GetTexture(ShaderProperties.MainTex);
        if (sprite || main != null) f |= LitFeatures.Texture;
        else if (m.GetTexture(ShaderProperties.Map) != null) f |= LitFeatures.Stencil | LitFeatures.Cutout;
        if (m.GetTexture(ShaderProperties.CutMap) != null) f |= LitFeatures.CutMap | LitFeatures.Cutout;
        if (sprite || m.IsBlended) f |= LitFeatures.Cutout;
        else if (main != null && SeeThrough(m, main)) f |= LitFeatures.Cutout;
        // Sprites do not bend: their quad is not a blade.
        if (!sprite && m.GetTexture(ShaderProperties.HeightMapZ) != null) f |= LitFeatures.Bend;
        if (m.GetFloat(ShaderProperties.Heat) > 0.001f) f |= LitFeatures.Heat;
        if (fog) f |= LitFeatures.Fog;
        return f;
    }

    // A texture or tint that is partly clear leaves holes.
    bool SeeThrough(Material m, Texture2D main)
    {
        if ((m.Color * m.GetColor(ShaderProperties.MainTextureTint)).A < 0.5f) return true;
        var box = seeThrough.GetOrCreateValue(main);
        if (box.Version != main.Version)
        {
            box.Version = main.Version;
            box.Clear = !main.IsReadable || HasClearPixels(main);
        }
        return box.Clear;
    }

    static bool HasClearPixels(Texture2D t)
    {
        foreach (var c in t.Pixels) if (c.A < 0.5f) return true;
        return false;
    }

    /// <summary>The <c>#define</c> lines that switch a build's features on, one a line.</summary>
    public static string Defines(LitFeatures f)
    {
        var lines = new System.Text.StringBuilder();
        foreach (var flag in Enum.GetValues<LitFeatures>())
            if (flag != LitFeatures.None && f.HasFlag(flag)) lines.Append("#define ").Append(flag.ToString().ToUpperInvariant()).Append('\n');
        return lines.ToString();
    }
}
