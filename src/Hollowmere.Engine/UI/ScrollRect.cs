using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (this element when not set) by dragging,
/// never past the content's edges, and lets it glide on after a flick. What lies outside the viewport is
/// neither drawn nor touchable. Content shorter than the viewport stays at its top (or left) edge.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler
{
    RectTransform? viewport;
    Vector2 dragStartPointer, dragStartContent, lastContentPos;
    bool hadFrame;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => viewport;
        set { viewport = value; EnsureMask(); }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>
    /// Canvas units per mouse-wheel notch; 0 (the default) moves one row: the size of the content's first
    /// shown child along the scrolled axis (a few lines of a text), or <see cref="FallbackWheelStep"/> for a
    /// content without rows.
    /// </summary>
    public float ScrollSensitivity { get; set; }
    public const float FallbackWheelStep = 60f;
    public const int TextLinesPerNotch = 3;

    /// <summary>How far one notch moves the content now.</summary>
    public float WheelStep
    {
        get
        {
            if (ScrollSensitivity > 0) return ScrollSensitivity;
            bool vertical = Vertical || !Horizontal;
            if (Content != null)
                foreach (var child in Content.Transform.Children)
                {
                    if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } row) continue;
                    // A content that is one long text moves by a few of its lines, as a desktop list does.
                    if (child.GameObject.GetComponent<Label>() is { } text) return text.FontSize * TextLinesPerNotch * 1.2f;
                    float size = vertical ? row.Rect.Height : row.Rect.Width;
                    if (size > 1f) return size;
                }
            return FallbackWheelStep;
        }
    }

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    RectTransform ViewRect => viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => EnsureMask();

    void EnsureMask()
    {
        if (GameObject == null) return;
        var v = viewport?.GameObject ?? GameObject;
        if (v.GetComponent<RectMask>() == null) v.AddComponent<RectMask>();
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        // From where the finger went down, so the content stays under it once the drag is recognised.
        dragStartPointer = ToCanvas(e.PressPosition);
        dragStartContent = Content.AnchoredPosition;
        lastContentPos = dragStartContent;
        hadFrame = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null) return;
        Vector2 moved = ToCanvas(e.Position) - dragStartPointer;
        if (!Horizontal) moved.X = 0;
        if (!Vertical) moved.Y = 0;
        Content.AnchoredPosition = dragStartContent + moved;
        Clamp(out _);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    /// <summary>Scrolls by a mouse wheel's notches (positive: towards the top).</summary>
    public void ScrollWheel(float notches)
    {
        if (Content == null) return;
        StopMovement();
        float step = WheelStep;
        var d = new Vector2(Horizontal && !Vertical ? notches * step : 0, Vertical ? -notches * step : 0);
        Content.AnchoredPosition += d;
        Clamp(out _);
    }

    static Vector2 ToCanvas(Vector2 screen) => screen / Canvas.ScaleFor(Screen.Width);

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.DeltaTime;
        if (IsDragging)
        {
            // The flick speed follows the last few frames of the drag.
            if (dt > 0)
            {
                Vector2 v = (Content.AnchoredPosition - lastContentPos) / dt;
                Velocity = hadFrame ? Vector2.Lerp(Velocity, v, Math.Clamp(dt * 10f, 0f, 1f)) : v;
                hadFrame = true;
            }
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            var v = Velocity;
            if (!Horizontal) v.X = 0;
            if (!Vertical) v.Y = 0;
            Content.AnchoredPosition += v * dt;
            v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            Clamp(out var hit);
            if (hit.X) v.X = 0;
            if (hit.Y) v.Y = 0;
            if (v.Length() < 1f) v = Vector2.Zero;
            Velocity = v;
        }
        else
        {
            if (!Inertia) Velocity = Vector2.Zero;
            Clamp(out _); // the content may have been resized
        }
        lastContentPos = Content.AnchoredPosition;
    }

    /// <summary>How far the content is out of bounds (canvas units; add it to come back).</summary>
    public Vector2 OutOfBounds()
    {
        if (Content == null) return Vector2.Zero;
        UIRect c = Content.Rect, v = ViewRect.Rect;
        float dx = 0, dy = 0;
        if (c.Width <= v.Width) dx = v.XMin - c.XMin;
        else if (c.XMin > v.XMin) dx = v.XMin - c.XMin;
        else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        if (c.Height <= v.Height) dy = v.YMax - c.YMax;
        else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
        else if (c.YMin > v.YMin) dy = v.YMin - c.YMin;
        return new Vector2(dx, dy);
    }

    void Clamp(out (bool X, bool Y) hit)
    {
        var d = OutOfBounds();
        hit = (MathF.Abs(d.X) > 1e-3f, MathF.Abs(d.Y) > 1e-3f);
        if (hit.X || hit.Y) Content!.AnchoredPosition += d;
    }

    /// <summary>0 at the bottom, 1 at the top (where a list starts). 1 when everything fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null) return 1f;
            UIRect c = Content.Rect, v = ViewRect.Rect;
            float range = c.Height - v.Height;
            return range <= 0 ? 1f : Math.Clamp(1f - (c.YMax - v.YMax) / range, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            UIRect c = Content.Rect, v = ViewRect.Rect;
            float range = c.Height - v.Height;
            if (range <= 0) return;
            float wantTop = v.YMax + (1f - Math.Clamp(value, 0f, 1f)) * range;
            Content.AnchoredPosition += new Vector2(0, wantTop - c.YMax);
            StopMovement();
        }
    }

    /// <summary>0 at the left, 1 at the right. 0 when everything fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content == null) return 0f;
            UIRect c = Content.Rect, v = ViewRect.Rect;
            float range = c.Width - v.Width;
            return range <= 0 ? 0f : Math.Clamp((v.XMin - c.XMin) / range, 0f, 1f);
        }
        set
        {
            if (Content == null) return;
            UIRect c = Content.Rect, v = ViewRect.Rect;
            float range = c.Width - v.Width;
            if (range <= 0) return;
            float wantMin = v.XMin - Math.Clamp(value, 0f, 1f) * range;
            Content.AnchoredPosition += new Vector2(wantMin - c.XMin, 0);
            StopMovement();
        }
    }
}
