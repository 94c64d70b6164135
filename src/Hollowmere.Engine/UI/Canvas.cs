using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// The root of an interface tree. The canvas is <see cref="ReferenceWidth"/> units across whatever the
/// window's width; its height follows the screen's aspect. Several canvases draw in <see cref="SortOrder"/>
/// (higher on top; equal orders in the order they were made).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;

    int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set { sortOrder = value; GameObject?.World.GetService<CanvasInput>()?.SortCanvases(); }
    }

    /// <summary>Pixels per canvas unit for a screen width.</summary>
    public static float ScaleFor(float screenWidth) => Math.Max(1f, screenWidth) / ReferenceWidth;

    public static UIRect RootRectFor(Vector2 screenSize) =>
        new(0, 0, ReferenceWidth, Math.Max(1f, screenSize.Y) / ScaleFor(screenSize.X));

    /// <summary>Pixels per canvas unit now.</summary>
    public float Scale => ScaleFor(Screen.Width);
    public float ReferenceHeight => RootRect.Height;
    public UIRect RootRect => RootRectFor(Screen.Size);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale;
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;
    public UIRect CanvasToScreen(UIRect r) => r.Scaled(Scale);
    public UIRect ScreenToCanvas(UIRect r) => r.Scaled(1f / Scale);

    /// <summary>The world's first canvas by sort order, or none.</summary>
    public static Canvas? Of(World world)
    {
        var canvases = world.GetService<CanvasInput>()?.Canvases;
        return canvases is { Count: > 0 } ? canvases[0] : null;
    }

    protected internal override void Awake() => CanvasInput.For(World).Add(this);

    protected internal override void OnDestroy() => World.GetService<CanvasInput>()?.Remove(this);

    /// <summary>What every active canvas of the world draws, lowest sort order first, as one list; none without a canvas.</summary>
    public static DrawList? BuildWorldDrawList(World world, int screenWidth, int screenHeight)
    {
        var canvases = world.GetService<CanvasInput>()?.Canvases;
        if (canvases is not { Count: > 0 }) return null;
        var size = new Vector2(screenWidth, screenHeight);
        var list = new DrawList(size);
        var builder = new DrawListBuilder(list, ScaleFor(screenWidth));
        // Stable: canvases of one sort order keep the order they were made in.
        foreach (var canvas in canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c))
            if (canvas.IsActiveAndEnabled) CanvasWalker.Walk(canvas, size, builder);
        return list;
    }

    /// <summary>What this canvas would draw now, in screen pixels for the current <see cref="Screen"/>.</summary>
    public DrawList BuildDrawList() => BuildDrawList(Screen.Width, Screen.Height);

    /// <summary>What this canvas would draw on a screen of the given size (the layout follows that size).</summary>
    public DrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        var list = new DrawList(new Vector2(screenWidth, screenHeight));
        var builder = new DrawListBuilder(list, ScaleFor(screenWidth));
        CanvasWalker.Walk(this, new Vector2(screenWidth, screenHeight), builder);
        return list;
    }
}

/// <summary>
/// Fades and locks a subtree: alphas multiply down the tree; a group that is not interactable disables
/// the controls below it; one that does not block raycasts lets touches through to what lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Starts afresh instead of multiplying the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above <paramref name="go"/> (and on it) allow its controls to be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips what its children draw (and where they can be touched) to this element's rectangle.</summary>
public sealed class RectMask : Component { }
