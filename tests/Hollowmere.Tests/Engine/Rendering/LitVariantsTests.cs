/*
 * Checks which LitFeatures flags LitVariants picks for a material, and that the shader sources act
 * on those flags. The table of cases pairs a way to make a material with the frame's settings and
 * the exact flags expected; With and Hot adjust a material inside a case. The last test goes
 * through the enum itself, so a newly added flag is checked without touching the table.
 */
using Hollowmere.Desktop;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Engine.Rendering;

public class LitVariantsTests
{
    const LitFeatures L = LitFeatures.Lit, S = LitFeatures.Shadows, T = LitFeatures.Texture, C = LitFeatures.Cutout;

    /// <summary>
    /// One pixel of alpha 0 among sixteen is enough to make the picture count as see-through.
    /// </summary>
    static Texture2D Picture(bool withClearPixel)
    {
        var t = new Texture2D(4, 4, Color.White, "Picture");
        if (withClearPixel) t.SetPixel(2, 1, new Color(1, 1, 1, 0));
        return t;
    }

    // Each case: a material as the game sets one up, whether the frame shadows it and has fog, whether it is a sprite.
    static readonly Dictionary<string, (Func<Material> Make, bool Shadowed, bool Fog, bool Sprite, LitFeatures Expected)> cases = new()
    {
        ["plain lit"] = (() => new Material(), true, false, false, L | S),
        ["lit without a shadow map"] = (() => new Material(), false, false, false, L),
        ["unlit"] = (() => new Material(ShaderKind.Unlit), true, false, false, LitFeatures.None),
        ["unlit see-through takes no shadows"] = (() => new Material(ShaderKind.UnlitTransparent), true, false, false, C),
        ["lit see-through"] = (() => new Material(ShaderKind.Transparent), true, false, false, L | S | C),
        ["opaque texture"] = (() => new Material { MainTexture = Picture(false) }, true, false, false, L | S | T),
        ["texture with a clear pixel"] = (() => new Material { MainTexture = Picture(true) }, true, false, false, L | S | T | C),
        ["opaque texture, half-clear tint"] = (() => new Material { MainTexture = Picture(false), Color = new Color(1, 1, 1, 0.3f) }, true, false, false, L | S | T | C),
        ["stencil"] = (() => With(new Material(), ShaderProperties.Map), true, false, false, L | S | LitFeatures.Stencil | C),
        ["texture wins over a stencil"] = (() => With(new Material { MainTexture = Picture(false) }, ShaderProperties.Map), true, false, false, L | S | T),
        ["cut map"] = (() => With(new Material(), ShaderProperties.CutMap), true, false, false, L | S | LitFeatures.CutMap | C),
        ["bent and hot"] = (() => Hot(With(new Material(), ShaderProperties.HeightMapZ), 0.8f), true, false, false, L | S | LitFeatures.Bend | LitFeatures.Heat),
        ["bent and cold"] = (() => With(new Material(), ShaderProperties.HeightMapZ), true, false, false, L | S | LitFeatures.Bend),
        ["barely warm is cold"] = (() => Hot(new Material(), 0.0005f), true, false, false, L | S),
        ["fog"] = (() => new Material(), true, true, false, L | S | LitFeatures.Fog),
        ["sprite"] = (() => new Material(ShaderKind.UnlitTransparent), true, false, true, T | C),
        ["sprite on a bent material does not bend"] = (() => With(new Material(), ShaderProperties.HeightMapZ), false, false, true, L | T | C),
    };

    /// <summary>
    /// Returns the same material so that calls can be nested in a case. The texture is plain opaque
    /// white: the property it is set under picks the feature, and the Map and CutMap cases expect
    /// Cutout even so.
    /// </summary>
    static Material With(Material m, string texture)
    {
        m.SetTexture(texture, new Texture2D(1, 8, Color.White, texture));
        return m;
    }

    /// <summary>
    /// The cases put a threshold between 0.0005, which must not switch Heat on, and 0.8, which
    /// must.
    /// </summary>
    static Material Hot(Material m, float heat)
    {
        m.SetFloat(ShaderProperties.Heat, heat);
        return m;
    }

    /// <summary>
    /// Gives xUnit only the names; the test looks up the rest, so each material is made inside the
    /// test that uses it.
    /// </summary>
    public static IEnumerable<object[]> Cases => cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_material_gets_the_build_with_only_what_it_uses(string name)
    {
        var (make, shadowed, fog, sprite, expected) = cases[name];
        // Compares the whole set of flags, so a superfluous feature fails as well as a missing
        // one. An opaque picture gives no Cutout, for instance, but with a tint of alpha 0.3 it
        // must.
        Assert.Equal(expected, new LitVariants().For(make(), shadowed, fog, sprite));
    }

    [Fact]
    public void A_texture_that_gains_a_clear_pixel_moves_to_the_cut_out_build()
    {
        var v = new LitVariants();
        var picture = Picture(false);
        var m = new Material { MainTexture = picture };
        Assert.Equal(L | T, v.For(m, false, false));
        picture.SetPixel(0, 0, new Color(0, 0, 0, 0.1f));
        // The material and the LitVariants stay the same from here on; only the picture's content
        // differs, so an answer remembered from the first call would fail below.
        picture.Apply();
        Assert.Equal(L | T | C, v.For(m, false, false));
    }

    [Fact]
    public void Every_feature_switches_code_on_in_the_shaders()
    {
        // A feature whose name the shader does not test would be a build that silently draws the wrong thing.
        foreach (var f in Enum.GetValues<LitFeatures>().Where(f => f != LitFeatures.None))
        {
            string name = f.ToString().ToUpperInvariant();
            // Both stages are joined because a feature may be tested in only one of them.
            string source = Shaders.LitVertex(f) + Shaders.LitFragment(f);
            // The line break ends the name, so a longer name that begins the same way does not
            // match.
            Assert.Contains("#define " + name + "\n", source);
            Assert.True(source.Contains("#ifdef " + name) || source.Contains("defined(" + name + ")"), name + " is never tested");
        }
        // With no feature set the fragment source must define nothing.
        Assert.DoesNotContain("#define", Shaders.LitFragment(LitFeatures.None));
    }
}
