using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Text in a rectangle, with rich-text tags (bold, colour, size, outlined material, links, inline icons),
/// alignment, word wrap, an outline or shadow, and optional shrinking to fit.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    float fontSize = 48f, minFontSize = 18f, lineSpacing = 1f;
    bool bold, wrap = true, richText = true, autoSize;
    HorizontalAlignment horizontal = HorizontalAlignment.Center;
    VerticalAlignment vertical = VerticalAlignment.Middle;

    List<RichRun>? runs;
    TextLayout? layout;
    Vector2 layoutSize = new(float.NaN);
    FontFace? layoutRegular, layoutBold;
    Vector4 layoutColor;

    public string Text { get => text; set { value ??= ""; if (value == text) return; text = value; runs = null; Invalidate(); } }
    /// <summary>The em size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "A font size must be positive."); fontSize = value; Invalidate(); } }
    public bool Bold { get => bold; set { bold = value; Invalidate(); } }
    public HorizontalAlignment HorizontalAlignment { get => horizontal; set { horizontal = value; Invalidate(); } }
    public VerticalAlignment VerticalAlignment { get => vertical; set => vertical = value; }
    public bool Wrap { get => wrap; set { wrap = value; Invalidate(); } }
    /// <summary>Off shows tags as typed (player-entered names).</summary>
    public bool RichText { get => richText; set { richText = value; runs = null; Invalidate(); } }
    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle with no word cut in two.</summary>
    public bool AutoSize { get => autoSize; set { autoSize = value; Invalidate(); } }
    public float MinFontSize { get => minFontSize; set { minFontSize = Math.Max(1f, value); Invalidate(); } }
    /// <summary>Multiplies the height of every line.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = Math.Max(0.1f, value); Invalidate(); } }

    /// <summary>Outline thickness in canvas units (0: none). Outlined-material runs get at least a thin one.</summary>
    public float OutlineWidth { get; set; }
    public Vector4 OutlineColor { get; set; } = new(0.08f, 0.06f, 0.05f, 0.95f);
    /// <summary>Drop shadow offset in canvas units (y up; zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Vector4 ShadowColor { get; set; } = new(0f, 0f, 0f, 0.55f);
    /// <summary>Runs in a dark colour get neither outline nor shadow: dark type on a light plate stays crisp
    /// while the light words of the same line keep their dark edge.</summary>
    public bool BareDarkRuns { get; set; }

    /// <summary>How bright a colour reads (relative luminance, 0 black to 1 white), alpha ignored.</summary>
    public static float Luminance(Vector4 c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
    }

    /// <summary>Outline of an outlined-material run, as a fraction of its size, when the label has none thicker.</summary>
    public const float MaterialOutline = 0.08f;

    void Invalidate() => layout = null;

    /// <summary>The parsed text.</summary>
    public IReadOnlyList<RichRun> Runs => runs ??= UI.RichText.Parse(text, richText);

    /// <summary>The laid-out text for the element's current rectangle.</summary>
    public TextLayout Layout => LayoutFor(RectTransform.Rect.Size);

    public IReadOnlyList<TextLine> Lines => Layout.Lines;

    /// <summary>Width of the text on one line (hard breaks still break) at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => Build(fontSize, float.PositiveInfinity, 0f).Width;

    /// <summary>Height of the text at <see cref="FontSize"/>, wrapped at the current width when wrapping.</summary>
    public float PreferredHeight => Build(fontSize, wrap ? RectTransform.Rect.Width : float.PositiveInfinity, 0f).Height;

    TextLayout Build(float size, float maxWidth, float boxWidth) =>
        TextLayout.Build(Runs, new TextLayoutSettings(size, bold, Color, maxWidth, horizontal, boxWidth, lineSpacing));

    internal TextLayout LayoutFor(Vector2 size)
    {
        // The faces can be swapped (tests); a layout made with other metrics is stale.
        if (layout != null && layoutSize == size && ReferenceEquals(layoutRegular, Fonts.Regular) && ReferenceEquals(layoutBold, Fonts.Bold)
            && layoutColor == Color)
            return layout;
        layoutSize = size;
        layoutRegular = Fonts.Regular;
        layoutBold = Fonts.Bold;
        layoutColor = Color;
        float maxWidth = wrap ? Math.Max(0f, size.X) : float.PositiveInfinity;
        layout = Build(fontSize, maxWidth, size.X);
        if (autoSize && !Fits(layout, size))
        {
            float lo = Math.Min(minFontSize, fontSize), hi = fontSize;
            TextLayout best = Build(lo, maxWidth, size.X);
            if (Fits(best, size))
            {
                for (int i = 0; i < 10 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) / 2f;
                    var candidate = Build(mid, maxWidth, size.X);
                    if (Fits(candidate, size)) { lo = mid; best = candidate; } else hi = mid;
                }
            }
            layout = best;
        }
        return layout;
    }

    // Shrinking also goes on until no word has to be cut in the middle.
    static bool Fits(TextLayout l, Vector2 size) => l.Height <= size.Y + 0.01f && l.Width <= size.X + 0.01f && !l.SplitsWord;

    /// <summary>The top-left corner of the text block inside <paramref name="rect"/>.</summary>
    internal Vector2 BlockTopLeft(UIRect rect, TextLayout l) => new(rect.X, vertical switch
    {
        VerticalAlignment.Top => rect.YMax,
        VerticalAlignment.Bottom => rect.Y + l.Height,
        _ => rect.Center.Y + l.Height / 2f,
    });

    internal override void Emit(DrawListBuilder builder, in UINode node)
    {
        if (text.Length == 0) return;
        var l = LayoutFor(node.Rect.Size);
        Vector2 topLeft = BlockTopLeft(node.Rect, l);
        var outlineColor = Final(OutlineColor, node.Alpha * Color.W);
        var shadowColor = Final(ShadowColor, node.Alpha * Color.W);
        foreach (var line in l.Lines)
        {
            float baseline = topLeft.Y - line.Baseline;
            foreach (var item in line.Items)
            {
                float x = topLeft.X + line.X + item.X;
                var face = Fonts.Get(item.Bold);
                float ascent = item.Size * face.Ascent, descent = item.Size * face.Descent;
                if (item.Kind == LineItemKind.Sprite)
                {
                    if (!SpriteIcons.TryGet(item.SpriteId, out var sprite)) continue;
                    float side = item.SpriteSide;
                    builder.Quad(node, new UIRect(x, baseline - descent, side, side),
                        Final(new Vector4(1, 1, 1, Color.W), node.Alpha), sprite, 0f, ImageFill.Full, inline: true);
                    continue;
                }
                float outline = item.Outlined ? Math.Max(OutlineWidth, MaterialOutline * item.Size) : OutlineWidth;
                bool bare = BareDarkRuns && Luminance(item.Color) < 0.12f;
                builder.Text(node, item.Text, new Vector2(x, baseline), item.Size, item.Bold, Final(item.Color, node.Alpha),
                    bare ? 0f : outline, outlineColor, bare ? Vector2.Zero : ShadowOffset, shadowColor, ascent, descent, item.Width);
            }
        }
    }

    /// <summary>The link id of the &lt;link&gt; run under a screen point, or none.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        var rt = RectTransform;
        if (!Matrix3x2.Invert(rt.LocalToCanvas, out var inv)) return null;
        var p = Vector2.Transform(screenPoint / Canvas.ScaleFor(Screen.Width), inv);
        var rect = rt.Rect;
        var l = LayoutFor(rect.Size);
        var topLeft = BlockTopLeft(rect, l);
        foreach (var line in l.Lines)
        {
            float baseline = topLeft.Y - line.Baseline;
            foreach (var item in line.Items)
            {
                if (item.Link == null) continue;
                var box = new UIRect(topLeft.X + line.X + item.X, baseline - line.Descent, item.Width, line.Ascent + line.Descent);
                if (box.Contains(p)) return item.Link;
            }
        }
        return null;
    }
}
