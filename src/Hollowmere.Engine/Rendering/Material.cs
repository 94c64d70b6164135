using System.Collections.Frozen;

namespace Hollowmere.Engine.Rendering;

/// <summary>How the desktop draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Key light, ambient, specular sheen, emission, heat glow; opaque.</summary>
    Lit,
    /// <summary>Tint × texture × vertex colour, no lighting; opaque (alpha below 0.5 is cut out).</summary>
    Unlit,
    /// <summary>Added onto what is behind (fire, sparks, glow); no depth writes.</summary>
    Additive,
    /// <summary>Lit and alpha-blended (fading fragments, glass); no depth writes, sorted back to front.</summary>
    Transparent,
    /// <summary>Unlit and alpha-blended (sprites, smoke).</summary>
    UnlitTransparent,
}

/// <summary>
/// Shader choice plus named properties. The names the desktop's shaders read:
/// <list type="bullet">
/// <item>"_Color" and "_MainTextureTint" (colours, multiplied together: the tint; alpha fades blended materials)</item>
/// <item>"_MainTex" (texture)</item>
/// <item>"_Map" (texture, when "_MainTex" is unset): a stencil, the surface has holes where the map's alpha is 0.5 or more</item>
/// <item>"_Smoothness", "_Metallic" (floats 0..1: the specular sheen)</item>
/// <item>"_EmissionColor" × "_Emission" (glow added on top, unaffected by light)</item>
/// <item>"_Heat" (0..1: metal glowing from dull red through orange to yellow-white)</item>
/// <item>"_HeightMapZ" (texture) with "_MeshLengthZ" and "_BendHeight": bends the mesh in y along its
/// world z; grey 0.5 is straight</item>
/// <item>"_CutMap" (texture; alpha below 0.5 hides the surface), with "_LastMap" and the int "_Invert" = 1
/// showing only what "_LastMap" has and "_CutMap" no longer has</item>
/// </list>
/// Unset properties read as the shader's defaults below.
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;


    static readonly FrozenDictionary<string, float> floatDefaults = new Dictionary<string, float>
    {
        [ShaderProperties.Smoothness] = 0.3f, [ShaderProperties.Metallic] = 0f, [ShaderProperties.Emission] = 1f, [ShaderProperties.Heat] = 0f,
        [ShaderProperties.MeshLengthZ] = 1f, [ShaderProperties.BendHeight] = 0.5f,
    }.ToFrozenDictionary();
    static readonly FrozenDictionary<string, Color> colorDefaults = new Dictionary<string, Color>
    {
        [ShaderProperties.Color] = Color.White, [ShaderProperties.MainTextureTint] = Color.White, [ShaderProperties.EmissionColor] = Color.Black,
    }.ToFrozenDictionary();
    static readonly FrozenDictionary<string, int> intDefaults = new Dictionary<string, int> { [ShaderProperties.Invert] = 0 }.ToFrozenDictionary();
    static readonly FrozenSet<string> textureNames = new[] { ShaderProperties.MainTex, ShaderProperties.Map, ShaderProperties.HeightMapZ, ShaderProperties.CutMap, ShaderProperties.LastMap }.ToFrozenSet();

    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Texture2D?> textures = new();
    int? renderQueue;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with its own property table (textures are shared, not copied).</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Shader = other.Shader;
        Name = other.Name;
        renderQueue = other.renderQueue;
        DoubleSided = other.DoubleSided;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }

    /// <summary>Draw both faces (leaves, paper, straw).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the shader blends with what is behind (drawn after opaque geometry, back to front).</summary>
    public bool IsBlended => Shader is ShaderKind.Additive or ShaderKind.Transparent or ShaderKind.UnlitTransparent;

    /// <summary>Higher is drawn later. Defaults to 2000 for opaque shaders and 3000 for blended ones.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (IsBlended ? TransparentQueue : GeometryQueue);
        set { renderQueue = value; Version++; }
    }

    public Color Color { get => GetColor(ShaderProperties.Color); set => SetColor(ShaderProperties.Color, value); }
    public Texture2D? MainTexture { get => GetTexture(ShaderProperties.MainTex); set => SetTexture(ShaderProperties.MainTex, value); }

    /// <summary>Set on this material, or one the desktop's shaders read.</summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || ints.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name) ||
        floatDefaults.ContainsKey(name) || colorDefaults.ContainsKey(name) || intDefaults.ContainsKey(name) || textureNames.Contains(name);

    /// <summary>Whether the property was set on this material (rather than read from a default).</summary>
    public bool IsSet(string name) =>
        floats.ContainsKey(name) || ints.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) { floats[Check(name)] = value; Version++; }
    public float GetFloat(string name) =>
        floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : floatDefaults.GetValueOrDefault(name);

    public void SetInt(string name, int value) { ints[Check(name)] = value; Version++; }
    public int GetInt(string name) =>
        ints.TryGetValue(name, out var v) ? v : floats.TryGetValue(name, out var f) ? (int)f : intDefaults.GetValueOrDefault(name);

    public void SetColor(string name, Color value) { colors[Check(name)] = value; Version++; }
    public Color GetColor(string name) =>
        colors.TryGetValue(name, out var c) ? c : colorDefaults.TryGetValue(name, out var d) ? d : Color.Black;

    public void SetTexture(string name, Texture2D? value) { textures[Check(name)] = value; Version++; }
    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);
    /// <summary>The textures set on the material (some may be none).</summary>
    public Dictionary<string, Texture2D?>.ValueCollection TextureValues => textures.Values;

    /// <summary>Names of every property set on this material.</summary>
    public IEnumerable<string> PropertyNames => floats.Keys.Concat(ints.Keys).Concat(colors.Keys).Concat(textures.Keys).Distinct();

    static string Check(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A property needs a name.", nameof(name));
        return name;
    }

    public override string ToString() => $"Material '{Name}' ({Shader}, queue {RenderQueue})";
}
