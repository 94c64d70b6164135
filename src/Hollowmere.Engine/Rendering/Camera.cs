using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z), up +y. Screen points are pixels of
/// <see cref="Screen"/>, origin bottom left. <see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>
/// (row-vector form) takes a world point to clip space with depth −1 at the near plane and +1 at the far
/// plane, which is exactly what the desktop draws with.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f)) throw new ArgumentOutOfRangeException(nameof(value), "The field of view is 1 to 179 degrees.");
            fieldOfView = value;
        }
    }

    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 100f;
    public Color BackgroundColor { get; set; } = new(0.10f, 0.075f, 0.065f);
    /// <summary>Layers drawn by this camera, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Lower is drawn first when several cameras are enabled.</summary>
    public int Depth { get; set; }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The enabled camera tagged "MainCamera" (or else the first enabled camera) of the current world.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.Current;
            if (w == null) return null;
            var cams = RenderRegistry.Of(w).cameras;
            foreach (var c in cams) if (c.GameObject.Tag == MainCameraTag) return c;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).cameras, this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).cameras.Remove(this);

    /// <summary>World to camera space (camera at the origin looking along +z); scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(fieldOfView * Euler.Deg2Rad / 2f);
            float n = Near, fa = Far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (fa - n), 1,
                0, 0, -2f * fa * n / (fa - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixels (origin bottom left) and, in z, the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f * Screen.Width, (clip.Y / w + 1f) * 0.5f * Screen.Height, clip.W);
    }

    /// <summary>0..1 across the screen, origin bottom left; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.Width), s.Y / Math.Max(1, Screen.Height), s.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 pixels)
    {
        Vector3 local = CameraSpaceDirection(pixels);
        var rot = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * Near, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    /// <summary>The world point at <paramref name="screen"/>.xy pixels and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 local = CameraSpaceDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(viewport * Screen.Size);

    // A camera-space direction with z = 1 through the pixel.
    Vector3 CameraSpaceDirection(Vector2 pixels)
    {
        float nx = 2f * pixels.X / Math.Max(1, Screen.Width) - 1f;
        float ny = 2f * pixels.Y / Math.Max(1, Screen.Height) - 1f;
        float t = MathF.Tan(fieldOfView * Euler.Deg2Rad / 2f);
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }
}
