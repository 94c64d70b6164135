using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Grows or shrinks its panel's height to the text it holds: the panel is the text's height plus the room
/// its other parts take (<see cref="around"/>), kept between <see cref="minHeight"/> and <see cref="maxHeight"/>.
/// A short speech gets a short box, and whatever stands behind its top stays in sight.
/// </summary>
public sealed class FitToText : Component
{
    public Label? label;
    public float around;
    public float minHeight;
    public float maxHeight = float.MaxValue;

    string? fittedText;
    float fittedWidth;

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || label == null) return;
        // Laying the text out costs more than the check: only a new text or width asks for it.
        float width = label.RectTransform.Rect.Width;
        if (fittedText == label.Text && fittedWidth == width) return;
        fittedText = label.Text;
        fittedWidth = width;
        float want = Math.Clamp(label.PreferredHeight + around, minHeight, maxHeight);
        if (Math.Abs(rt.SizeDelta.Y - want) > 0.5f) rt.SizeDelta = rt.SizeDelta with { Y = want };
    }
}
