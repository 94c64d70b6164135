/*
 * Panels join StretchPanelController's static list in Awake and leave it in OnDestroy. Their edges
 * move only when UpdatePanels or UpdatePanel is called. UpdatePanel copies glueTo's anchor but not
 * its offsets, so the edges meet only where both rectangles share a parent and glueTo's own edge
 * has no offset.
 */
using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>A panel whose top or bottom edge is glued to another rectangle's opposite edge.</summary>
public class StretchPanel : Component
{
    public enum GlueMode { TopToBottom = 0, BottomToTop = 1 }

    public RectTransform? glueTo;
    public RectTransform? myRT;
    public GlueMode glueMode;

    protected override void Awake()
    {
        myRT = GetComponent<RectTransform>();
        StretchPanelController.AddPanel(this);
    }

    protected override void OnDestroy() => StretchPanelController.RemovePanel(this);

    public void UpdatePanel()
    {
        if (glueTo == null || myRT == null) return;
        if (glueMode == GlueMode.BottomToTop)
        {
            myRT.AnchorMin = new Vector2(myRT.AnchorMin.X, glueTo.AnchorMax.Y);
            // Zero puts the edge exactly on the new anchor, and clears the left offset too.
            myRT.OffsetMin = Vector2.Zero;
        }
        else
        {
            myRT.AnchorMax = new Vector2(myRT.AnchorMax.X, glueTo.AnchorMin.Y);
            myRT.OffsetMax = Vector2.Zero;
        }
    }
}

public static class StretchPanelController
{
    public static readonly List<StretchPanel> StretchPanels = new();

    public static void AddPanel(StretchPanel panel)
    {
        if (!StretchPanels.Contains(panel)) StretchPanels.Add(panel);
    }

    internal static void RemovePanel(StretchPanel panel) => StretchPanels.Remove(panel);

    /// <summary>Re-glues every panel, in the order they registered.</summary>
    public static void UpdatePanels()
    {
        // The copy lets panels register or leave during the pass. A panel glued to another sees
        // that one's new anchor only if it registered earlier.
        foreach (var panel in StretchPanels.ToArray()) panel.UpdatePanel();
    }

    public static void ResetStatics() => StretchPanels.Clear();
}
