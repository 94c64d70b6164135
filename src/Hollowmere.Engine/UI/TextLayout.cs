using System.Numerics;
using System.Text;

namespace Hollowmere.Engine.UI;

public enum HorizontalAlignment { Left, Center, Right }
public enum VerticalAlignment { Top, Middle, Bottom }
public enum LineItemKind { Text, Sprite }

/// <summary>
/// One piece of a laid-out line: a run of same-styled characters or an inline icon. X is from the line's
/// start; Width is the room it takes (an icon's square plus its gap). Sizes are em sizes in canvas units.
/// </summary>
public sealed record LineItem(LineItemKind Kind, string Text, int SpriteId, float X, float Width, float Size,
    bool Bold, Vector4 Color, bool Outlined, string? Link)
{
    /// <summary>The side of an icon's square: the line height of its font size.</summary>
    public float SpriteSide => Kind == LineItemKind.Sprite ? Size * Fonts.Get(Bold).BoxHeight : 0f;
}

/// <summary>A laid-out line. Top and Baseline run downwards from the top of the text block.</summary>
public sealed class TextLine
{
    internal TextLine(List<LineItem> items, float width, float ascent, float descent, float height, float top)
    {
        Items = items; Width = width; Ascent = ascent; Descent = descent; Height = height; Top = top;
    }

    public IReadOnlyList<LineItem> Items { get; }
    /// <summary>Width without trailing spaces.</summary>
    public float Width { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float Height { get; }
    public float Top { get; }
    public float Baseline => Top + Ascent;
    /// <summary>Offset of the line's start within the box, from the horizontal alignment.</summary>
    public float X { get; internal set; }

    /// <summary>The visible text of the line (icons as U+FFFC), for tests and logs.</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var i in Items) sb.Append(i.Kind == LineItemKind.Text ? i.Text : "\uFFFC");
            return sb.ToString();
        }
    }

    public override string ToString() => PlainText;
}

/// <summary>The inputs of a layout. <see cref="MaxWidth"/> is infinite when the text does not wrap.</summary>
public readonly record struct TextLayoutSettings(float FontSize, bool Bold, Vector4 Color, float MaxWidth,
    HorizontalAlignment Alignment = HorizontalAlignment.Left, float BoxWidth = 0f, float LineSpacing = 1f);

/// <summary>Rich text broken into lines that fit a width, each run measured with the font's advance widths.</summary>
public sealed class TextLayout
{
    /// <summary>Room after an inline icon, as a fraction of its side.</summary>
    public const float SpriteGap = 0.1f;

    TextLayout(List<TextLine> lines, float width, float height, float fontSize)
    {
        Lines = lines; Width = width; Height = height; FontSize = fontSize;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>The base size used (smaller than asked for when auto-sizing shrank it).</summary>
    public float FontSize { get; }
    /// <summary>Whether a word had to be broken inside because it was wider than the line.</summary>
    public bool SplitsWord { get; private init; }

    public static readonly TextLayout Empty = new(new List<TextLine>(), 0, 0, 0);

    struct Atom
    {
        public string Text;     // one character (or a surrogate pair); empty for icons and breaks
        public int SpriteId;    // -1 unless an icon
        public bool IsSpace, IsBreak;
        public float Width, Size;
        public bool Bold;
        public RichStyle Style;
    }

    public static TextLayout Build(IReadOnlyList<RichRun> runs, TextLayoutSettings s)
    {
        var atoms = new List<Atom>();
        foreach (var run in runs)
        {
            float size = run.Style.ResolveSize(s.FontSize);
            bool bold = s.Bold || run.Style.Bold;
            var face = Fonts.Get(bold);
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    atoms.Add(new Atom { Text = "", SpriteId = -1, IsBreak = true, Size = size, Bold = bold, Style = run.Style });
                    break;
                case RichRunKind.Sprite:
                {
                    float side = size * face.BoxHeight;
                    atoms.Add(new Atom { Text = "", SpriteId = run.SpriteId, Width = side * (1 + SpriteGap), Size = size, Bold = bold, Style = run.Style });
                    break;
                }
                default:
                {
                    string t = run.Text;
                    for (int i = 0; i < t.Length; i++)
                    {
                        int cp = t[i];
                        string ch;
                        if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                        {
                            cp = char.ConvertToUtf32(t[i], t[i + 1]);
                            ch = t.Substring(i++, 2);
                        }
                        else ch = t[i].ToString();
                        atoms.Add(new Atom
                        {
                            Text = ch, SpriteId = -1, IsSpace = cp is ' ' or '\t', Width = face.Advance(cp) * size,
                            Size = size, Bold = bold, Style = run.Style,
                        });
                    }
                    break;
                }
            }
        }
        return Wrap(atoms, s);
    }

    static TextLayout Wrap(List<Atom> atoms, TextLayoutSettings s)
    {
        float max = s.MaxWidth > 0 ? s.MaxWidth : float.PositiveInfinity;
        const float slack = 1e-3f; // text that fits exactly must not wrap because of rounding
        var lines = new List<TextLine>();
        var cur = new List<Atom>();
        float curWidth = 0, top = 0, widest = 0;
        int lastSpace = -1;
        bool splitsWord = false;
        float emptyLineSize = s.FontSize;

        void Emit(List<Atom> lineAtoms)
        {
            var line = MakeLine(lineAtoms, s, top, emptyLineSize);
            lines.Add(line);
            top += line.Height;
            widest = Math.Max(widest, line.Width);
        }

        foreach (var a in atoms)
        {
            if (a.IsBreak)
            {
                emptyLineSize = a.Size;
                Emit(cur);
                cur = new List<Atom>();
                curWidth = 0; lastSpace = -1;
                continue;
            }
            if (a.IsSpace)
            {
                cur.Add(a);
                curWidth += a.Width;
                lastSpace = cur.Count - 1;
                continue;
            }
            if (curWidth + a.Width > max + slack && HasInk(cur))
            {
                if (lastSpace >= 0)
                {
                    // Break at the last space: the word in progress moves down, the space goes.
                    var rest = cur.GetRange(lastSpace + 1, cur.Count - lastSpace - 1);
                    Emit(cur.GetRange(0, lastSpace));
                    cur = rest;
                }
                else
                {
                    // No space on the line: the word in progress is cut here.
                    splitsWord |= cur[^1].SpriteId < 0 && a.SpriteId < 0;
                    Emit(cur);
                    cur = new List<Atom>();
                }
                lastSpace = -1;
                curWidth = 0;
                foreach (var r in cur) curWidth += r.Width;
                // A word longer than the line is split where it no longer fits.
                if (curWidth + a.Width > max + slack && cur.Count > 0)
                {
                    splitsWord = true;
                    Emit(cur);
                    cur = new List<Atom>();
                    curWidth = 0;
                }
            }
            cur.Add(a);
            curWidth += a.Width;
        }
        Emit(cur);

        float boxWidth = s.BoxWidth > 0 ? s.BoxWidth : (float.IsInfinity(max) ? widest : max);
        foreach (var line in lines)
            line.X = s.Alignment switch
            {
                HorizontalAlignment.Center => (boxWidth - line.Width) / 2f,
                HorizontalAlignment.Right => boxWidth - line.Width,
                _ => 0f,
            };
        return new TextLayout(lines, widest, top, s.FontSize) { SplitsWord = splitsWord };
    }

    static bool HasInk(List<Atom> atoms)
    {
        foreach (var a in atoms) if (!a.IsSpace) return true;
        return false;
    }

    static TextLine MakeLine(List<Atom> atoms, TextLayoutSettings s, float top, float emptyLineSize)
    {
        int count = atoms.Count;
        while (count > 0 && atoms[count - 1].IsSpace) count--;

        var items = new List<LineItem>();
        float x = 0, ascent = 0, descent = 0, gap = 0;
        var text = new StringBuilder();
        int i = 0;
        while (i < count)
        {
            var a = atoms[i];
            var face = Fonts.Get(a.Bold);
            ascent = Math.Max(ascent, a.Size * face.Ascent);
            descent = Math.Max(descent, a.Size * face.Descent);
            gap = Math.Max(gap, a.Size * face.LineGap);
            var color = a.Style.Color is { } tagged ? tagged with { W = tagged.W * s.Color.W } : s.Color;
            if (a.SpriteId >= 0)
            {
                items.Add(new LineItem(LineItemKind.Sprite, "", a.SpriteId, x, a.Width, a.Size, a.Bold, color, a.Style.Outlined, a.Style.Link));
                x += a.Width;
                i++;
                continue;
            }
            // Characters of one style and size go together into one item.
            text.Clear();
            float start = x;
            int j = i;
            while (j < count && atoms[j].SpriteId < 0 && atoms[j].Style == a.Style && atoms[j].Size == a.Size && atoms[j].Bold == a.Bold)
            {
                text.Append(atoms[j].Text);
                x += atoms[j].Width;
                j++;
            }
            items.Add(new LineItem(LineItemKind.Text, text.ToString(), -1, start, x - start, a.Size, a.Bold, color, a.Style.Outlined, a.Style.Link));
            i = j;
        }
        if (items.Count == 0)
        {
            var face = Fonts.Get(s.Bold);
            ascent = emptyLineSize * face.Ascent;
            descent = emptyLineSize * face.Descent;
            gap = emptyLineSize * face.LineGap;
        }
        float height = (ascent + descent) * s.LineSpacing + gap;
        return new TextLine(items, x, ascent, descent, height, top);
    }
}
