using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Marks a text that the player reads rather than glances at (the hint line, the dialogue, a panel's
/// body): its size follows the larger-text setting, from the size it was built with. A text that sizes
/// itself to its box still shrinks when a long line needs it to.
/// </summary>
public class ReadableText : Component
{
    public float baseSize;
    /// <summary>The label's box grows with its text (from its pivot), for a line that would otherwise shrink back to fit.</summary>
    public bool growBox;
    public float baseHeight;

    /// <summary>Sets the label's size to its built size times <paramref name="scale"/>.</summary>
    public void Apply(float scale)
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        if (baseSize <= 0) baseSize = label.FontSize;
        label.FontSize = baseSize * scale;
        if (!growBox) return;
        var rt = label.RectTransform;
        if (baseHeight <= 0) baseHeight = rt.SizeDelta.Y;
        rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, baseHeight * scale);
    }

    /// <summary>Marks <paramref name="label"/> as read text and returns it.</summary>
    public static Label Mark(Label label, bool growBox = false)
    {
        var marker = label.GameObject.GetComponent<ReadableText>() ?? label.GameObject.AddComponent<ReadableText>();
        marker.baseSize = label.FontSize;
        marker.growBox = growBox;
        if (growBox) marker.baseHeight = label.RectTransform.SizeDelta.Y;
        return label;
    }
}
