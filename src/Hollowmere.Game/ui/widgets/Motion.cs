using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Game.Core;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>Waits <see cref="delay"/> seconds, then starts shrinking its object away with a <see cref="Fader"/>.</summary>
public class DelayedFader : Component
{
    public float delay = 1f;
    public float currentTime;
    public bool triggered;

    protected override void Update()
    {
        if (triggered) return;
        currentTime += Time.DeltaTime;
        if (currentTime < delay) return;
        GameObject.AddComponent<Fader>();
        triggered = true;
    }
}

/// <summary>Pulls its object towards a point, faster and faster.</summary>
public class FlyTo : Component
{
    public Vector3 target;
    public bool active;
    public float totalTime;

    public void SetTarget(Vector3 point)
    {
        target = point;
        active = true;
    }

    protected override void Update()
    {
        if (!active) return;
        float dt = Time.DeltaTime;
        totalTime += dt;
        var p = Transform.Position;
        Transform.Position = p + (target - p) * Math.Clamp(dt * totalTime, 0f, 1f);
    }
}

/// <summary>Colour stops of a gradient, evaluated with straight blends between neighbours.</summary>
public sealed class ColorGradient
{
    readonly (float at, Vector4 color)[] stops;

    public ColorGradient(params (float at, Vector4 color)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(stops));
        this.stops = stops.OrderBy(s => s.at).ToArray();
    }

    public Vector4 Evaluate(float t)
    {
        if (t <= stops[0].at) return stops[0].color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].at) continue;
            var (a, ca) = stops[i - 1];
            var (b, cb) = stops[i];
            return Vector4.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1f);
        }
        return stops[^1].color;
    }
}

/// <summary>Runs its image's colour up and down a gradient.</summary>
public class UIColorFlash : Component
{
    public float flashSpeed = 1f;
    public ColorGradient flashGradient = new((0f, UIColor.White), (1f, UIColor.White));
    public Image? image;
    public float curT;
    public bool up = true;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void Update()
    {
        if (PlayerSettings.CalmMotion)
        {
            // Calm motion: the image keeps the gradient's first colour instead of flashing.
            curT = 0f;
            up = true;
            if (image != null) image.Color = flashGradient.Evaluate(0f);
            return;
        }
        float step = Time.DeltaTime * flashSpeed;
        if (up)
        {
            curT += step;
            if (curT >= 1f) { curT = 1f; up = false; }
        }
        else
        {
            curT -= step;
            if (curT <= 0f) { curT = 0f; up = true; }
        }
        if (image != null) image.Color = flashGradient.Evaluate(curT);
    }
}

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

/// <summary>Opens the link of its rich text under the pointer when the text is clicked.</summary>
public class LinkOpener : Component
{
    protected override void Awake()
    {
        var events = GetComponent<PointerEvents>() ?? GameObject.AddComponent<PointerEvents>();
        events.OnClick.AddSceneListener(OnClick);
        var label = GetComponent<Label>();
        if (label != null) label.RaycastTarget = true;
    }

    public void OnClick() => OpenAt(Input.Position);

    /// <summary>Opens the link under a screen point; true when there was one and it opened.</summary>
    public bool OpenAt(Vector2 screenPoint)
    {
        var link = GetComponent<Label>()?.FindLinkAt(screenPoint);
        return link != null && Hollowmere.Engine.Platform.Links.Open(link);
    }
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
