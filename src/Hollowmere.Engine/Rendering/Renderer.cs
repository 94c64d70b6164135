using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>Something the desktop draws. Drawn while enabled, active and <see cref="Visible"/>.</summary>
public abstract class Renderer : Component
{
    /// <summary>
    /// The material. Renderers given the same instance share it: change a copy
    /// (<c>new Material(other)</c>) to tint one object alone.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>Hides the object without disabling the component or its scripts.</summary>
    public bool Visible { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Breaks ties between blended objects of one render queue: higher is drawn later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public bool IsDrawn => Visible && IsActiveAndEnabled;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).renderers, this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).renderers.Remove(this);
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh == null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}

/// <summary>
/// A flat picture in the local xy plane facing −z (towards a camera looking along +z), or turned to
/// face the camera when <see cref="Billboard"/> is set. Both faces are drawn.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    /// <summary>Multiplies the sprite's pixels; alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in local units; the sprite's own size (pixels ÷ pixels per unit) when null.</summary>
    public Vector2? Size { get; set; }
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>The quad's corners in local units: min (bottom left) and max, placed by the sprite's pivot.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            Vector2 size = DrawSize;
            Vector2 pivot = Sprite?.Pivot ?? new Vector2(0.5f);
            Vector2 min = -pivot * size;
            return (min, min + size);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (min, max) = LocalRect;
            var local = Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
            return local.Transformed(Transform.LocalToWorld);
        }
    }
}
