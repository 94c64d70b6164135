/*
 * Checks textures, materials and hex colours without drawing anything. The texture tests share a
 * small ramp whose red tells the column and whose green tells the row, so a colour read back shows
 * which texels were used. The material tests cover defaults, explicitly set properties and
 * copying.
 */
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Tests.Engine.Rendering;

public class TextureAndMaterialTests
{
    static Texture2D Ramp(WrapMode wrap)
    {
        // 4×2: red rises along x, the top row is green.
        var t = new Texture2D(4, 2) { WrapMode = wrap };
        for (int x = 0; x < 4; x++)
        {
            t.SetPixel(x, 0, new Color(x / 3f, 0, 0));
            t.SetPixel(x, 1, new Color(x / 3f, 1, 0));
        }
        return t;
    }

    /// <summary>
    /// The ramp is four texels wide. Repeat takes x = -1 to column 3 (red 1) and x = 5 to column 1
    /// (red 1/3), while Clamp stops at columns 0 and 3.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1, 0, 0f)]
    [InlineData(WrapMode.Clamp, 9, 0, 1f)]
    [InlineData(WrapMode.Repeat, -1, 0, 1f)]
    [InlineData(WrapMode.Repeat, 5, 0, 1f / 3f)]
    [InlineData(WrapMode.Repeat, 2, 0, 2f / 3f)]
    public void Pixels_outside_follow_the_wrap_mode(WrapMode wrap, int x, int y, float red)
    {
        Assert.Equal(red, Ramp(wrap).GetPixel(x, y).R, 5);
    }

    [Fact]
    public void Writes_outside_follow_the_wrap_mode_too()
    {
        var clamp = Ramp(WrapMode.Clamp);
        // Clamping takes (-3, 7) to (0, 1).
        clamp.SetPixel(-3, 7, Color.Blue);
        Assert.Equal(Color.Blue, clamp.GetPixel(0, 1));
        var repeat = Ramp(WrapMode.Repeat);
        // Repeating takes (5, -1) to (1, 1), since row -1 of two wraps to row 1.
        repeat.SetPixel(5, -1, Color.Blue);
        Assert.Equal(Color.Blue, repeat.GetPixel(1, 1));
    }

    /// <summary>
    /// Texel centres lie at half steps, so the column position is u * 4 - 0.5. For u = 0.25 that is
    /// 0.5, midway between red 0 and 1/3, giving 1/6. For u = 0 under Repeat it is -0.5, which
    /// mixes column 3 and column 0 equally.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 0.125f, 0.25f, 0f, 0f)]     // first texel centre
    [InlineData(WrapMode.Clamp, 0.25f, 0.25f, 1f / 6f, 0f)]  // half way between texels 0 and 1
    [InlineData(WrapMode.Clamp, 0.5f, 0.5f, 0.5f, 0.5f)]     // centre of the texture
    [InlineData(WrapMode.Clamp, 1f, 1f, 1f, 1f)]             // clamped corner
    [InlineData(WrapMode.Repeat, 0f, 0.25f, 0.5f, 0f)]       // left edge blends with the right column
    public void Bilinear_samples_blend_texel_centres(WrapMode wrap, float u, float v, float red, float green)
    {
        var c = Ramp(wrap).GetPixelBilinear(u, v);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
    }

    [Fact]
    public void Apply_bumps_the_version_and_bulk_access_checks_sizes()
    {
        var t = new Texture2D(2, 2, Color.White);
        int v = t.Version;
        t.Fill(Color.Black);
        // Writing pixels leaves the version alone; only Apply announces the change.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        var copy = t.GetPixels();
        // The array from GetPixels is a copy, so changing it must not reach the texture.
        copy[0] = Color.Red;
        Assert.Equal(Color.Black, t.GetPixel(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<InvalidOperationException>(() => new Texture2D(1, 1, readable: false).GetPixel(0, 0));
    }

    [Fact]
    public void Upload_bytes_run_from_the_top_row()
    {
        var t = Ramp(WrapMode.Clamp);
        var bytes = new byte[4 * 2 * 4];
        t.CopyRgba8TopDown(bytes);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, bytes[..4]);
        // The last four bytes are the right texel of row 0, the bottom row, which is pure red.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes[28..]);
    }

    [Fact]
    public void Material_properties_read_back_defaults_and_copies_are_independent()
    {
        var tex = new Texture2D(1, 8);
        var m = new Material(ShaderKind.Lit, "blade");
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0.3f, m.GetFloat(ShaderProperties.Smoothness));
        // HasProperty asks whether the shader knows the name, even before a value is set; IsSet
        // below asks whether this material was given one.
        Assert.True(m.HasProperty(ShaderProperties.Heat));
        Assert.False(m.HasProperty("_Nonsense"));
        m.SetFloat(ShaderProperties.Heat, 0.7f);
        m.SetInt(ShaderProperties.Invert, 1);
        m.SetColor(ShaderProperties.MainTextureTint, Color.Red);
        m.SetTexture(ShaderProperties.HeightMapZ, tex);
        m.Color = new Color(1, 1, 1, 0.5f);
        Assert.True(m.IsSet(ShaderProperties.Heat));
        Assert.False(m.IsSet(ShaderProperties.Metallic));

        var copy = new Material(m);
        // Changing the copy must leave the source as it was, but both keep referring to the same
        // texture object.
        copy.SetFloat(ShaderProperties.Heat, 0f);
        copy.SetColor(ShaderProperties.MainTextureTint, Color.Blue);
        Assert.Equal(0.7f, m.GetFloat(ShaderProperties.Heat));
        Assert.Equal(Color.Red, m.GetColor(ShaderProperties.MainTextureTint));
        Assert.Equal(1, copy.GetInt(ShaderProperties.Invert));
        Assert.Same(tex, copy.GetTexture(ShaderProperties.HeightMapZ));
        Assert.Equal(0.5f, copy.Color.A);
    }

    [Theory]
    [InlineData(ShaderKind.Lit, 2000)]
    [InlineData(ShaderKind.Unlit, 2000)]
    [InlineData(ShaderKind.Transparent, 3000)]
    [InlineData(ShaderKind.Additive, 3000)]
    public void Render_queue_defaults_by_shader_until_set(ShaderKind shader, int queue)
    {
        var m = new Material(shader);
        Assert.Equal(queue, m.RenderQueue);
        m.RenderQueue = 3001;
        // A queue that was set replaces the shader's default and is carried into a copy.
        Assert.Equal(3001, new Material(m).RenderQueue);
    }

    /// <summary>
    /// Two digits make a channel: 80 is 128 / 255 = 0.50196. In the short form each digit is
    /// doubled, so 8 becomes 88, or 136 / 255 = 0.53333. An eight-digit value ends with alpha;
    /// otherwise alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("ff800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("#f80", 1f, 0.53333f, 0f, 1f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a)
    {
        Assert.True(new Color(r, g, b, a).Approximately(Color.FromHex(hex)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
