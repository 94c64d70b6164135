using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>Where the touch is, handed to the control it started on.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(Vector2 position)
    {
        Position = PressPosition = position;
    }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; }
    /// <summary>Movement since the previous sample, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Whether the touch is over the control it started on (released there, it clicks).</summary>
    public bool IsOverPressTarget { get; internal set; } = true;
    /// <summary>Set when a drag took the touch away from the pressed control (no click follows).</summary>
    public bool Cancelled { get; internal set; }
}

/// <summary>A control that takes presses: down, up (always, once) and click (up over the same control).</summary>
public interface IPointerPressHandler
{
    bool IsInteractable { get; }
    void OnPointerDown(PointerEventData e);
    void OnPointerUp(PointerEventData e);
    void OnPointerClick(PointerEventData e);
}

/// <summary>A control that takes drags (scroll areas). A drag starts once the touch has moved a little.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
}

/// <summary>
/// The shared part of buttons, toggles and input fields: whether they can be used, and their feedback
/// while pressed (a darker tint and a slight shrink, eased over <see cref="FeedbackTime"/>).
/// </summary>
public abstract class Selectable : Component, IPointerPressHandler
{
    PointerEventData? press;
    Vector4 tint = Vector4.One;
    float scale = 1f;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the feedback; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Vector4 NormalTint { get; set; } = Vector4.One;
    public Vector4 PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Vector4 DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.8f);
    public float PressedScale { get; set; } = 0.94f;
    public float FeedbackTime { get; set; } = 0.08f;

    /// <summary>Usable now: enabled, active, interactable and not locked by a canvas group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Held down with the touch over it.</summary>
    public bool IsPressed => press != null && press.IsOverPressTarget && !press.Cancelled;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        press = null;
        ApplyFeedback(snap: true);
    }

    protected internal override void Update() => ApplyFeedback(snap: false);

    void ApplyFeedback(bool snap)
    {
        Vector4 targetTint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        float targetScale = IsPressed ? PressedScale : 1f;
        // Moves at a steady pace so the change takes FeedbackTime and then sits exactly on its target.
        float step = snap || FeedbackTime <= 0 ? float.PositiveInfinity : Time.DeltaTime / FeedbackTime;
        tint = new Vector4(Toward(tint.X, targetTint.X, step), Toward(tint.Y, targetTint.Y, step),
            Toward(tint.Z, targetTint.Z, step), Toward(tint.W, targetTint.W, step));
        scale = Toward(scale, targetScale, step * MathF.Max(0.01f, MathF.Abs(1f - PressedScale)));
        if (TargetGraphic is { IsDestroyed: false } g)
        {
            g.Tint = tint;
            g.RectTransform.FeedbackScale = scale;
        }
    }

    static float Toward(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    public virtual void OnPointerDown(PointerEventData e) => press = e;
    public virtual void OnPointerUp(PointerEventData e) => press = null;
    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Clicked();
    }

    protected abstract void Clicked();
}

/// <summary>A button: a click runs its scene actions, then its run-time actions.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Runs at every click of any button, before its actions (the game's press sound).</summary>
    public static Action? AnyClicked { get; set; }

    /// <summary>Replaces the run-time actions (the scene actions stay).</summary>
    public void SetRuntimeListener(Action? action) => OnClick.SetRuntimeListener(action);
    public void ClearRuntimeListeners() => OnClick.ClearRuntimeListeners();

    /// <summary>Clicks it from code, if it can be used now.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        AnyClicked?.Invoke();
        OnClick.Invoke();
    }

    protected override void Clicked()
    {
        AnyClicked?.Invoke();
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; <see cref="Indicator"/> (a check mark or knob) is shown while on.</summary>
public sealed class Toggle : Selectable
{
    bool isOn;

    public UIEvent<bool> OnValueChanged { get; } = new();
    public GameObject? Indicator { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Indicator?.SetActive(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Indicator?.SetActive(isOn);
    }

    protected override void Clicked() => IsOn = !IsOn;
}

/// <summary>Raw press, release and click of any element, for widgets that do their own gestures.</summary>
public sealed class PointerEvents : Component, IPointerPressHandler
{
    public UIEvent OnDown { get; } = new();
    public UIEvent OnUp { get; } = new();
    public UIEvent OnClick { get; } = new();
    /// <summary>The touch being followed, while held.</summary>
    public PointerEventData? Current { get; private set; }

    public bool IsInteractable => IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);
    public void OnPointerDown(PointerEventData e) { Current = e; OnDown.Invoke(); }
    public void OnPointerUp(PointerEventData e) { Current = null; OnUp.Invoke(); }
    public void OnPointerClick(PointerEventData e) => OnClick.Invoke();
}
