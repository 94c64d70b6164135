using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The world's interface input (a world service, made with the first canvas): it hit-tests the canvases
/// top-most first, keeps a touch that starts on the interface away from the scene
/// (<see cref="Input.CapturedByUI"/>), and routes press, drag and release to the control it started on.
/// A click is a press and release over the same control; a drag past a few pixels inside a scroll area
/// scrolls it instead. It also holds the focused input field.
/// </summary>
public sealed class CanvasInput
{
    /// <summary>How far (canvas units) a touch moves before it counts as a drag.</summary>
    public const float DragThreshold = 20f;

    [ProcessWide("the input hook is installed once a process")]
    static bool hooked;

    readonly List<Canvas> canvases = new();
    PointerEventData? touch;
    IPointerPressHandler? pressed;
    IDragHandler? dragTarget;
    bool dragging;
    Vector2 lastPosition;

    public static CanvasInput For(World world)
    {
        var input = world.GetService<CanvasInput>();
        if (input == null)
        {
            input = new CanvasInput();
            world.SetService(input);
        }
        if (!hooked)
        {
            // One handler for all worlds: it serves whichever world is current when the host samples.
            Input.Sampled += () => World.Current?.GetService<CanvasInput>()?.Route();
            hooked = true;
        }
        return input;
    }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public InputField? Focused { get; internal set; }

    /// <summary>The control the current touch started on, while it is held.</summary>
    public IPointerPressHandler? PressedControl => pressed;

    internal void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        SortCanvases();
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void SortCanvases()
    {
        // Stable: equal sort orders keep the order they were made in.
        var sorted = canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        canvases.Clear();
        canvases.AddRange(sorted);
    }

    // ---- hit testing ------------------------------------------------------------------------------

    sealed class HitVisitor : IUIVisitor
    {
        readonly Vector2 point;
        public GameObject? Hit;
        public HitVisitor(Vector2 canvasPoint) { point = canvasPoint; }

        public bool Enter(in UINode node)
        {
            // A group that is invisible or lets touches through hides its whole subtree from touches.
            if (node.Alpha <= 0.001f || !node.BlocksRaycasts) return false;
            foreach (var c in node.GameObject.Components)
            {
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && node.Contains(point))
                {
                    Hit = node.GameObject; // later in drawing order is on top
                    break;
                }
            }
            return true;
        }

        public void Leave(in UINode node) { }
    }

    /// <summary>The top-most touchable element under a screen point, or none.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        var size = Screen.Size;
        var visitor = new HitVisitor(screenPoint / Canvas.ScaleFor(size.X));
        foreach (var c in canvases.ToArray()) CanvasWalker.Walk(c, size, visitor);
        return visitor.Hit;
    }

    public bool IsOverUI(Vector2 screenPoint) => HitTest(screenPoint) != null;

    /// <summary>Whether the pointer is over the interface now (or holds a touch that began on it).</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            if (Input.RawHeld && Input.CapturedByUI) return true;
            var input = World.Current?.GetService<CanvasInput>();
            return input != null && input.IsOverUI(Input.Position);
        }
    }

    /// <summary>Mouse wheel: scrolls the scroll area under the pointer (the desktop host calls this).</summary>
    public static void Wheel(Vector2 screenPoint, float notches)
    {
        if (notches == 0) return;
        var input = World.Current?.GetService<CanvasInput>();
        var hit = input?.HitTest(screenPoint);
        var scroll = hit?.GetComponentInParent<ScrollRect>();
        if (scroll is { IsActiveAndEnabled: true }) scroll.ScrollWheel(notches);
    }

    // ---- routing ---------------------------------------------------------------------------------

    void Route()
    {
        Vector2 pos = Input.Position;
        if (Input.RawPressed) Press(pos);
        else if (Input.RawHeld && touch != null) Move(pos);
        if (Input.RawReleased && touch != null) Release(pos);
        lastPosition = pos;
    }

    void Press(Vector2 pos)
    {
        if (touch != null) Release(lastPosition); // a release we never saw
        var hit = HitTest(pos);
        if (Focused != null && (hit == null || !hit.Transform.IsChildOf(Focused.Transform)))
            Safe(() => Focused?.Unfocus());
        if (hit == null) return;

        Input.CapturedByUI = true;
        touch = new PointerEventData(pos);
        lastPosition = pos;
        var handler = FindUp<IPointerPressHandler>(hit);
        pressed = handler is { IsInteractable: true } ? handler : null;
        dragTarget = FindUp<IDragHandler>(hit);
        dragging = false;
        if (pressed != null) Safe(() => pressed.OnPointerDown(touch));
    }

    void Move(Vector2 pos)
    {
        var t = touch!;
        t.Delta = pos - lastPosition;
        t.Position = pos;
        if (!dragging && dragTarget != null && Alive(dragTarget)
            && Vector2.Distance(pos, t.PressPosition) > DragThreshold * Canvas.ScaleFor(Screen.Width))
        {
            dragging = true;
            if (pressed != null && !ReferenceEquals(pressed, dragTarget))
            {
                // The touch became a scroll: the button under it lets go without a click.
                t.Cancelled = true;
                var p = pressed;
                pressed = null;
                Safe(() => p.OnPointerUp(t));
            }
            Safe(() => dragTarget.OnBeginDrag(t));
        }
        if (dragging && dragTarget != null && Alive(dragTarget)) Safe(() => dragTarget.OnDrag(t));
        if (pressed != null) t.IsOverPressTarget = IsOver(pressed, pos);
    }

    void Release(Vector2 pos)
    {
        var t = touch!;
        t.Delta = pos - lastPosition;
        t.Position = pos;
        if (dragging && dragTarget != null && Alive(dragTarget)) Safe(() => dragTarget.OnEndDrag(t));
        var p = pressed;
        touch = null;
        pressed = null;
        dragTarget = null;
        dragging = false;
        if (p == null) return;
        bool over = IsOver(p, pos);
        t.IsOverPressTarget = over;
        Safe(() => p.OnPointerUp(t));
        if (over && Alive(p) && p.IsInteractable) Safe(() => p.OnPointerClick(t));
    }

    bool IsOver(IPointerPressHandler handler, Vector2 pos)
    {
        if (handler is not Component c || !c.IsAlive) return false;
        var hit = HitTest(pos);
        return hit != null && hit.Transform.IsChildOf(c.Transform);
    }

    static bool Alive(object handler) => handler is Component { IsAlive: true, IsActiveAndEnabled: true };

    static T? FindUp<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T found && c.IsActiveAndEnabled) return found;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // Handlers run from the host's input sampling; one that throws must not take the frame down.
    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error("A UI pointer handler failed: " + e); }
    }
}
