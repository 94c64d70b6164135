using System.Numerics;

namespace Hollowmere.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A directional light shining along its transform's forward.</summary>
public sealed class Light : Hollowmere.Engine.Scene.Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.86f, 0.68f);
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;
    /// <summary>How dark shadows are, 0 (none) to 1 (no key light at all).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).lights, this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).lights.Remove(this);

    /// <summary>The brightest enabled light of the current world, if any.</summary>
    public static Light? Main
    {
        get
        {
            var w = Hollowmere.Engine.Scene.World.Current;
            if (w == null) return null;
            Light? best = null;
            foreach (var l in RenderRegistry.Of(w).lights)
                if (best == null || l.Intensity > best.Intensity) best = l;
            return best;
        }
    }
}
