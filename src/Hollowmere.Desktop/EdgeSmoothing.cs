using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// Smooths the scene's silhouettes as its picture is laid over the window: one pass that blends each
/// pixel on a brightness edge along that edge. It needs the picture as a texture, so while it is on
/// the scene is never drawn straight into the window.
/// </summary>
sealed class EdgeSmoothing : IDisposable
{
    readonly ShaderProgram program = new("composite-smoothed", Shaders.CompositeVertex, Shaders.CompositeSmoothedFragment);
    // The picture whose filter was last set; a picture made anew (another size) may come back under the same id.
    (uint Id, int Width, int Height) filtered;
    bool filteredBlend;

    /// <summary>Whether the silhouettes are smoothed (the automatic render scale turns this off first when frames run late).</summary>
    public bool On { get; set; }

    /// <summary>
    /// The program to lay <paramref name="picture"/> with, its uniforms set, and the picture's filter made
    /// what the pass needs: blended between pixels when smoothing (its corner taps fall between four) or
    /// when <paramref name="scaled"/> up, exact otherwise.
    /// </summary>
    public ShaderProgram Choose(ShaderProgram plain, RL.Texture2D picture, bool scaled, float strength)
    {
        bool blend = On || scaled;
        var key = (picture.Id, picture.Width, picture.Height);
        if (filtered != key || filteredBlend != blend)
        {
            RL.Raylib.SetTextureFilter(picture, blend ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
            (filtered, filteredBlend) = (key, blend);
        }
        var p = On ? program : plain;
        p.Set("strength", strength);
        if (On) p.Set("texel", new System.Numerics.Vector2(1f / picture.Width, 1f / picture.Height));
        return p;
    }

    public void Dispose() => program.Dispose();
}
