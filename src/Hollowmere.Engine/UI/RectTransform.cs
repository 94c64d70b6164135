using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

public enum Axis { Horizontal, Vertical }

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units (1080 across,
/// origin bottom left, y up). The anchors are fractions of the parent's rectangle; the offsets move the
/// element's corners from the anchor points. The object's Transform adds a visual scale and a turn
/// about z around the pivot (children follow); its position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    /// <summary>The point that stays put when the element is resized, scaled or turned (fractions of its own size).</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    /// <summary>The pivot's offset from the anchor point (the pivot-weighted point between the anchors).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    /// <summary>Size minus the anchors' span (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>Set by buttons while pressed; multiplies the visual scale.</summary>
    internal float FeedbackScale { get; set; } = 1f;

    // ---- helpers for building layouts --------------------------------------------------------------

    public RectTransform SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; return this; }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Takes the other element's anchors, offsets and pivot.</summary>
    public void CopyLayoutFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
    }

    /// <summary>Sets the width or height as the parent is now, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        int i = axis == Axis.Horizontal ? 0 : 1;
        float span = (axis == Axis.Horizontal ? parent.Width : parent.Height) * (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y);
        var sd = sizeDelta;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    // ---- computed geometry ------------------------------------------------------------------------

    /// <summary>The layout rectangle in canvas units for the current <see cref="Screen"/> (scale and turn not applied).</summary>
    public UIRect Rect => ComputeRect(ParentRect());

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The pivot in canvas units. Setting it moves the element (its anchored position).</summary>
    public Vector2 Position
    {
        get { var r = Rect; return r.Min + r.Size * pivot; }
        set => anchoredPosition += value - Position;
    }

    public Vector2 ScreenPosition
    {
        get => Position * Canvas.ScaleFor(Screen.Width);
        set => Position = value / Canvas.ScaleFor(Screen.Width);
    }

    /// <summary>The rectangle for a given parent rectangle.</summary>
    public UIRect ComputeRect(UIRect parent)
    {
        Vector2 pMin = parent.Min, pSize = parent.Size;
        Vector2 min = pMin + pSize * anchorMin + OffsetMin;
        Vector2 max = pMin + pSize * anchorMax + OffsetMax;
        return UIRect.FromMinMax(min, max);
    }

    /// <summary>The parent element's rectangle, or the canvas's when the parent is the canvas (or none).</summary>
    public UIRect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt != null) return rt.Rect;
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootRect;
        }
        return Canvas.RootRectFor(Screen.Size);
    }

    /// <summary>This element's own scale and turn about its pivot, as a canvas-space transform.</summary>
    internal Matrix3x2 LocalMatrix(UIRect rect)
    {
        var t = Transform;
        Vector3 s = t.LocalScale;
        float fb = FeedbackScale;
        Vector3 x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        if (s.X == 1f && s.Y == 1f && fb == 1f && MathF.Abs(angle) < 1e-6f) return Matrix3x2.Identity;
        Vector2 p = rect.Min + rect.Size * pivot;
        return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(s.X * fb, s.Y * fb) *
               Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>From this element's layout space to the canvas, through every scaled or turned parent.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = LocalMatrix(Rect);
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt != null) m *= rt.LocalMatrix(rt.Rect);
            }
            return m;
        }
    }

    /// <summary>Whether a screen point (pixels) falls on this element as it is drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        var p = Vector2.Transform(screen / Canvas.ScaleFor(Screen.Width), inv);
        return Rect.Contains(p);
    }
}
