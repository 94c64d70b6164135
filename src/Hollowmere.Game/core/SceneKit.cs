using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Game.Core;

/// <summary>Small helpers for building the scene in code.</summary>
public static class SceneKit
{
    public static Material Lit(Color color, float smoothness = 0.2f, float metallic = 0f, string name = "Lit")
    {
        var m = new Material(ShaderKind.Lit, name) { Color = color };
        m.SetFloat(ShaderProperties.Smoothness, smoothness);
        m.SetFloat(ShaderProperties.Metallic, metallic);
        return m;
    }

    public static Material Glow(Color color, float emission = 1.5f, string name = "Glow")
    {
        var m = new Material(ShaderKind.Lit, name) { Color = color };
        m.SetColor(ShaderProperties.EmissionColor, color);
        m.SetFloat(ShaderProperties.Emission, emission);
        return m;
    }

    /// <summary>An object with a mesh renderer, placed in its parent's space.</summary>
    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Material material,
        Vector3 localPosition, Vector3? localEuler = null, Vector3? localScale = null, bool castShadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (localEuler is { } e) go.Transform.LocalEulerAngles = e;
        if (localScale is { } s) go.Transform.LocalScale = s;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; r.CastShadows = castShadows; });
        return go;
    }

    /// <summary>An empty marker (a position with a rotation).</summary>
    public static Transform Marker(string name, Transform? parent, Vector3 position, Quaternion? rotation = null)
    {
        var t = new GameObject(name, parent).Transform;
        t.Position = position;
        if (rotation is { } r) t.Rotation = r;
        return t;
    }

    /// <summary>
    /// Bright metal sparks on <paramref name="go"/>: white-gold streaks that cool to red and fall, in world
    /// space, not playing until asked. <paramref name="tune"/> sets how many fly, how fast and how far.
    /// </summary>
    public static ParticleSystem Sparks(GameObject go, string name, Action<ParticleSystem> tune) =>
        go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Cone;
            p.StartColor = new ColorRange(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.7f, 0.25f));
            p.ColorOverLifetime = new ColorOverLifetime(new Color(1, 1, 1, 1), new Color(1f, 0.3f, 0.05f, 0f));
            p.SimulationSpace = SimulationSpace.World;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.SpeedScale = 0.05f;
            p.Material = new Material(ShaderKind.Additive, name) { Color = new Color(1f, 0.85f, 0.5f) };
            tune(p);
        });

    public static BoxCollider AddBox(GameObject go, Vector3 size, Vector3? center = null, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        if (center is { } ctr) c.Center = ctr;
        c.IsTrigger = trigger;
        return c;
    }
}
