using System.Numerics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Game.UI.Widgets;

/// <summary>
/// Colours a choice button by what it does, read from its caption's first word, so that a choice looks
/// the same wherever it sits: selling is green, storing blue, scrapping ember, whether it is the only
/// button or one of a pair.
/// </summary>
public sealed class ChoiceColor : Component
{
    public Label? caption;
    public Image? face;
    string? coloured;

    protected override void LateUpdate()
    {
        if (caption == null || face == null || caption.Text == coloured) return;
        coloured = caption.Text;
        if (For(caption.Text) is { } c) face.Color = c;
    }

    /// <summary>The colour of a choice by its caption; none for a caption that names no known choice.</summary>
    public static Vector4? For(string caption)
    {
        string plain = RichText.ToPlainText(caption).TrimStart();
        int end = 0;
        while (end < plain.Length && char.IsLetter(plain[end])) end++;
        return plain[..end].ToUpperInvariant() switch
        {
            "SELL" or "NEXT" or "YES" => HudBuilder.Green,
            "STORE" or "USE" => HudBuilder.StoreBlue,
            "SCRAP" or "NO" => HudBuilder.EmberDark,
            _ => null,
        };
    }
}
