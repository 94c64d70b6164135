using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>Swings its element about z between ±<see cref="maxAngle"/>, resting upright after every two reversals.</summary>
public class Jiggle : Component
{
    public float speed = 45f;
    public float maxAngle = 20f;
    public float curTimePaused;
    public float pauseTime = 1.5f;
    public RectTransform? rt;
    public bool left;
    public int curCycleCount;

    protected override void Awake() => rt = GetComponent<RectTransform>();

    /// <summary>The z angle taken as signed (−180 … 180).</summary>
    public float SignedAngle
    {
        get
        {
            float z = Transform.LocalEulerAngles.Z % 360f;
            if (z < 0) z += 360f;
            return z > 180f ? z - 360f : z;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float a = SignedAngle;
        if (curCycleCount > 1 && MathF.Abs(a) <= 1f)
        {
            curTimePaused += dt;
            if (curTimePaused >= pauseTime) curTimePaused = curCycleCount = 0;
            return;
        }
        if (left)
        {
            SetAngle(a - speed * dt);
            if (a <= -maxAngle) { left = false; curCycleCount++; }
        }
        else
        {
            SetAngle(a + speed * dt);
            if (a >= maxAngle) { left = true; curCycleCount++; }
        }
    }

    void SetAngle(float z)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}

/// <summary>Turns its object steadily about its own axes.</summary>
public class Rotator : Component
{
    public float rotationSpeed;
    public Vector3 direction;

    protected override void Update() => Transform.Rotate(direction * rotationSpeed * Time.DeltaTime);
}

/// <summary>An empty marker for layout groups in the scene.</summary>
public class UILayout : Component { }

/// <summary>Widens the camera's view on screens narrower than 9:16, so the stations stay in the picture.</summary>
public class AdjustFOVForResolution : Component
{
    public static float FieldOfViewFor(float width, float height) =>
        Math.Max(60f, 0.5625f / (width / height) * 55f);

    int width, height;

    protected override void Start() => Fit();

    // A window can change its size at any time: the view follows it.
    protected override void Update()
    {
        if (Screen.Width != width || Screen.Height != height) Fit();
    }

    void Fit()
    {
        (width, height) = (Screen.Width, Screen.Height);
        var camera = GetComponent<Camera>();
        if (camera != null && width > 0 && height > 0) camera.FieldOfView = FieldOfViewFor(width, height);
    }
}
