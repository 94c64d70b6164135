using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The enabled cameras, lights, renderers and particle systems of one world, kept up to date by the
/// components themselves, so the renderer walks short lists rather than the whole scene every frame.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<ParticleSystem> particleSystems = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry Of(World world)
    {
        var r = world.GetService<RenderRegistry>();
        if (r == null) { r = new RenderRegistry(); world.SetService(r); }
        return r;
    }

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}

/// <summary>Scene-wide light and look settings, one per world.</summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above (the sky half of the hemisphere).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.42f, 0.40f, 0.45f);
    /// <summary>Ambient light from below (bounce from the floor).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.22f, 0.16f, 0.12f);
    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.12f, 0.09f, 0.08f);
    /// <summary>Exponential-squared fog density per unit of distance.</summary>
    public float FogDensity { get; set; } = 0.02f;

    /// <summary>How much the screen corners darken, 0..1.</summary>
    public float Vignette { get; set; } = 0.45f;

    public static RenderSettings Of(World world)
    {
        var s = world.GetService<RenderSettings>();
        if (s == null) { s = new RenderSettings(); world.SetService(s); }
        return s;
    }

    /// <summary>The current world's settings.</summary>
    public static RenderSettings Current => Of(World.Current ?? throw new InvalidOperationException("No world is current."));
}
