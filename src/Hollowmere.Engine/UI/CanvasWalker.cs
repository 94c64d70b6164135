using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>One interface element as it is drawn now: its layout rectangle, transform, opacity and flags.</summary>
internal readonly struct UINode
{
    public readonly GameObject GameObject;
    public readonly UIRect Rect;           // layout rectangle, canvas units
    public readonly Matrix3x2 Matrix;      // layout space → canvas
    public readonly float Alpha;
    public readonly bool BlocksRaycasts;
    public readonly bool Interactable;
    public readonly UIRect? Clip;          // canvas units; what the ancestors let through
    public readonly bool ClipsChildren;

    public UINode(GameObject go, UIRect rect, Matrix3x2 matrix, float alpha, bool blocks, bool interactable, UIRect? clip, bool clipsChildren)
    {
        GameObject = go; Rect = rect; Matrix = matrix; Alpha = alpha; BlocksRaycasts = blocks;
        Interactable = interactable; Clip = clip; ClipsChildren = clipsChildren;
    }

    /// <summary>Whether a canvas point lies on this element (its transform and the ancestors' clipping applied).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (Clip is { } clip && !clip.Contains(canvasPoint)) return false;
        if (!Matrix3x2.Invert(Matrix, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}

internal interface IUIVisitor
{
    /// <summary>False skips the element's children (and <see cref="Leave"/>).</summary>
    bool Enter(in UINode node);
    void Leave(in UINode node);
}

/// <summary>Walks a canvas's tree in drawing order (parents before children, siblings in order).</summary>
internal static class CanvasWalker
{
    public static void Walk(Canvas canvas, Vector2 screenSize, IUIVisitor visitor)
    {
        var go = canvas.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy || !canvas.Enabled) return;
        Visit(go, Canvas.RootRectFor(screenSize), Matrix3x2.Identity, 1f, true, true, null, visitor, isRoot: true);
    }

    static void Visit(GameObject go, UIRect parentRect, Matrix3x2 parentMatrix, float alpha, bool blocks, bool interactable,
        UIRect? clip, IUIVisitor visitor, bool isRoot)
    {
        UIRect rect = parentRect;
        Matrix3x2 m = parentMatrix;
        bool clips = false;
        if (!isRoot)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && rt.Enabled)
            {
                rect = rt.ComputeRect(parentRect);
                m = rt.LocalMatrix(rect) * parentMatrix;
            }
        }
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; interactable = g.Interactable; }
                else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; interactable &= g.Interactable; }
            }
            else if (c is RectMask) clips = true;
        }
        var node = new UINode(go, rect, m, alpha, blocks, interactable, clip, clips);
        if (!visitor.Enter(node)) return;
        UIRect? childClip = clip;
        if (clips)
        {
            var bounds = rect.TransformBounds(m);
            childClip = clip is { } c0 ? c0.Intersect(bounds) : bounds;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            if (child.GetComponent<Canvas>() != null) continue; // a canvas of its own draws itself
            Visit(child, rect, m, alpha, blocks, interactable, childClip, visitor, isRoot: false);
        }
        visitor.Leave(node);
    }
}
