using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A horizontal slider from 0 to 1: a press puts the value where the touch is along the slider's own
/// rectangle, and a drag carries it along. <see cref="FillRect"/> is stretched to the value from the left
/// and <see cref="HandleRect"/> is centred on it (both children of the slider, optional). Values snap
/// to <see cref="Step"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float value;

    public UIEvent<float> OnValueChanged { get; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    /// <summary>0 for a continuous value.</summary>
    public float Step { get; set; } = 0.01f;
    /// <summary>Room kept at each end, in canvas units, so the handle at 0 or 1 stays inside the slider.</summary>
    public float EndPadding { get; set; }

    public Slider() => PressedScale = 1f;

    public float Value
    {
        get => value;
        set
        {
            float v = Snap(value);
            if (v == this.value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Snap(v);
        Lay();
    }

    float Snap(float v)
    {
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        return Step > 0 ? Math.Clamp(MathF.Round(v / Step) * Step, 0f, 1f) : v;
    }

    /// <summary>The value a touch at this screen point gives.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var rect = (GetComponent<RectTransform>() ?? throw new InvalidOperationException("A slider needs a RectTransform.")).Rect;
        float x = screenPoint.X / Canvas.ScaleFor(Screen.Width);
        float usable = rect.Width - 2 * EndPadding;
        return usable <= 0 ? 0f : (x - rect.X - EndPadding) / usable;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) Value = ValueAt(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) Value = ValueAt(e.Position);
    }

    public void OnEndDrag(PointerEventData e) { }

    // The value was set when the touch came down; the click adds nothing.
    protected override void Clicked() { }

    protected internal override void Awake()
    {
        base.Awake();
        Lay();
    }

    void Lay()
    {
        if (GetComponent<RectTransform>() is not { } own) return;
        var rect = own.Rect;
        float along = rect.Width <= 0 ? value : (EndPadding + value * (rect.Width - 2 * EndPadding)) / rect.Width;
        if (FillRect != null) FillRect.AnchorMax = new Vector2(along, FillRect.AnchorMax.Y);
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(along, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(along, HandleRect.AnchorMax.Y);
        }
    }
}
