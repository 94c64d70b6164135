using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Keeps a light chip behind the dark-typed words of a rarity line (the sword's styles), with a margin
/// around them: the rarity word stays in its colour on the strip's dark plate, the styles in dark type on
/// the chip. The chip hides when the line has no dark words.
/// </summary>
public sealed class RarityStrip : Component
{
    public Label? label;
    public RectTransform? chip;
    /// <summary>Room around the dark words, in canvas units.</summary>
    public Vector2 padding = new(18, 8);

    string? laidFor;
    Vector2 laidSize;

    protected override void LateUpdate() => Refresh();

    /// <summary>Places the chip for the label's current text and size (done by itself after every frame's work).</summary>
    public void Refresh()
    {
        if (label == null || chip == null) return;
        var size = label.RectTransform.Rect.Size;
        if (laidFor == label.Text && laidSize == size) return;
        laidFor = label.Text;
        laidSize = size;

        var span = DarkSpan(label);
        chip.GameObject.SetActive(span != null);
        if (span is not { } s) return;
        // The chip shares the label's parent, anchor and pivot: label-local x from its left edge, y from its centre.
        var labelRect = label.RectTransform;
        chip.AnchorMin = chip.AnchorMax = labelRect.AnchorMin;
        chip.Pivot = new Vector2(0f, 0.5f);
        float left = labelRect.AnchoredPosition.X - labelRect.Pivot.X * size.X;
        float middle = labelRect.AnchoredPosition.Y + (0.5f - labelRect.Pivot.Y) * size.Y;
        chip.AnchoredPosition = new Vector2(left + s.x - padding.X, middle + s.centre);
        chip.SizeDelta = new Vector2(s.width + 2 * padding.X, s.height + 2 * padding.Y);
    }

    /// <summary>
    /// Where the dark words of the label's first line lie: x from the label's left edge, their width, their
    /// height and their centre above the label's middle; none when it has none.
    /// </summary>
    public static (float x, float width, float height, float centre)? DarkSpan(Label label)
    {
        var layout = label.Layout;
        if (layout.Lines.Count == 0) return null;
        var line = layout.Lines[0];
        float from = float.MaxValue, to = float.MinValue, tall = 0f;
        foreach (var item in line.Items)
        {
            if (item.Kind != LineItemKind.Text || Label.Luminance(item.Color) >= 0.12f || item.Text.Trim().Length == 0) continue;
            var face = Fonts.Get(item.Bold);
            from = Math.Min(from, item.X);
            to = Math.Max(to, item.X + item.Width);
            tall = Math.Max(tall, item.Size * (face.Ascent + face.Descent));
        }
        if (from > to) return null;
        // The dark words sit on the line's baseline: their box is centred a little above it.
        var rect = label.RectTransform.Rect;
        float blockTop = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Height / 2f,
            VerticalAlignment.Bottom => -rect.Height / 2f + layout.Height,
            _ => layout.Height / 2f,
        };
        float baseline = blockTop - line.Baseline;
        var anyFace = Fonts.Get(false);
        float descent = tall / (anyFace.Ascent + anyFace.Descent) * anyFace.Descent;
        return (line.X + from, to - from, tall, baseline - descent + tall / 2f);
    }
}
