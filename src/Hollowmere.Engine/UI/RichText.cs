/*
 * Turns a label's marked-up string into a flat, ordered list of runs, each a piece of text, an
 * icon or a line break that carries its complete style. Parse walks the string from left to right;
 * at a '<', TryReadTag splits the tag into a name with a value or attributes, and a Parser holding
 * the open styles applies it. Characters gather in the parser until a tag, a break or the end
 * flushes them under the style then in force. A tag refused by either step changes no style, and
 * its '<' becomes ordinary text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hollowmere.Engine.UI;

public enum RichRunKind { Text, Sprite, LineBreak }

/// <summary>How a run of text is drawn. A null colour means the label's own colour.</summary>
public readonly record struct RichStyle(bool Bold, Vector4? Color, float SizeScale, float? AbsoluteSize, bool Outlined, string? Link)
{
    /// <summary>
    /// Start from this rather than default(RichStyle), whose SizeScale of 0 would resolve to a size
    /// of 0.
    /// </summary>
    public static readonly RichStyle Plain = new(false, null, 1f, null, false, null);

    /// <summary>The em size of this run in a label of <paramref name="baseSize"/>.</summary>
    public float ResolveSize(float baseSize) => AbsoluteSize ?? baseSize * SizeScale;
}

/// <summary>A piece of parsed rich text: a run of characters, an inline icon or a line break.</summary>
public readonly record struct RichRun(RichRunKind Kind, string Text, int SpriteId, RichStyle Style)
{
    /// <summary>
    /// Only sprite runs have a usable id, and only text runs have characters, so check Kind before
    /// reading either.
    /// </summary>
    public static RichRun TextRun(string text, RichStyle style) => new(RichRunKind.Text, text, -1, style);
    public static RichRun SpriteRun(int id, RichStyle style) => new(RichRunKind.Sprite, "", id, style);
    public static RichRun Break(RichStyle style) => new(RichRunKind.LineBreak, "", -1, style);
}

/// <summary>
/// The rich-text subset of the interface: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name (quoted or
/// not), &lt;size=75%&gt; / &lt;size=40&gt; / &lt;size=1.5em&gt;, &lt;material="…"&gt; (an outlined style),
/// &lt;link="id"&gt;, &lt;sprite=N&gt; / &lt;sprite name="…"&gt;, &lt;br&gt;, and their closing tags. A tag that is
/// unknown or malformed is kept as plain text; a closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    // A tag is short; a '<' without a '>' soon after is an ordinary character.
    const int MaxTagLength = 160;

    public static List<RichRun> Parse(string? text, bool richText = true)
    {
        var runs = new List<RichRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var p = new Parser(runs);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { p.LineBreak(); continue; }
            // Dropping '\r' makes "\r\n" a single break; a '\r' on its own vanishes without
            // breaking the line.
            if (c == '\r') continue;
            // Apply must come last, since it changes the parser's state. When either call refuses,
            // only the '<' is taken as text and scanning resumes at the next character, so in
            // "<x<b>" the "<b>" still works.
            if (c == '<' && richText && TryReadTag(text, i, out int end, out var tag) && p.Apply(tag))
            {
                i = end;
                continue;
            }
            p.Append(c);
        }
        // Text after the last tag or break is still pending here and would be lost without this.
        p.Flush();
        return runs;
    }

    /// <summary>The visible characters without tags (icons dropped), e.g. for accessibility or logs.</summary>
    public static string ToPlainText(string? text)
    {
        // Tags are interpreted here even for a label that has them switched off; refused tags stay
        // in the result as typed.
        var sb = new StringBuilder();
        foreach (var r in Parse(text))
        {
            if (r.Kind == RichRunKind.Text) sb.Append(r.Text);
            else if (r.Kind == RichRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Value and Attributes are never both set, and a closing tag has neither, so Apply can tell
    /// "&lt;b&gt;" from "&lt;b=1&gt;" by the nulls.
    /// </summary>
    readonly record struct Tag(string Name, bool Closing, string? Value, Dictionary<string, string>? Attributes);

    static bool TryReadTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        end = -1;
        // The limit counts both brackets: the '>' must be within the 160 characters that begin at
        // '<'.
        int limit = Math.Min(text.Length, start + MaxTagLength);
        for (int j = start + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>') { end = j; break; }
            // A second '<' means this one opens no tag; giving up here lets the later one be tried
            // by itself. The search ignores quotes, so a '>' inside a quoted value ends the tag
            // too.
            if (c == '<' || c == '\n') return false;
        }
        if (end < 0) return false;
        // The name follows the bracket at once: "a < b" is a comparison, not a tag.
        var inner = text.AsSpan(start + 1, end - start - 1).TrimEnd();
        bool closing = inner.Length > 0 && inner[0] == '/';
        if (closing) inner = inner[1..];
        int n = 0;
        while (n < inner.Length && char.IsAsciiLetter(inner[n])) n++;
        if (n == 0) return false;
        string name = inner[..n].ToString().ToLowerInvariant();
        var rest = inner[n..].Trim();
        // Nothing may follow a closing name: "</b>" passes, "</b x>" stays text.
        if (closing) { if (rest.Length != 0) return false; tag = new Tag(name, true, null, null); return true; }
        if (rest.Length == 0) { tag = new Tag(name, false, null, null); return true; }
        if (rest[0] == '=')
        {
            var v = Unquote(rest[1..].Trim());
            if (v == null) return false;
            tag = new Tag(name, false, v, null);
            return true;
        }
        // Whatever follows the name without '=' must be attributes, so "<br/>" fails here and is
        // shown as typed.
        var attributes = ReadAttributes(rest);
        if (attributes == null) return false;
        tag = new Tag(name, false, null, attributes);
        return true;
    }

    /// <summary>
    /// Returns null for a malformed value, but an empty string for an empty pair of quotes. Spaces
    /// are allowed only inside quotes, and the closing quote must match the opening one.
    /// </summary>
    static string? Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length == 0) return null;
        if (v[0] is '"' or '\'')
        {
            if (v.Length < 2 || v[^1] != v[0]) return null;
            v = v[1..^1];
            if (v.IndexOf('"') >= 0) return null;
            return v.ToString();
        }
        if (v.IndexOfAny('"', '\'') >= 0 || v.IndexOf(' ') >= 0) return null;
        return v.ToString();
    }

    // name="value" pairs separated by spaces.
    static Dictionary<string, string>? ReadAttributes(ReadOnlySpan<char> s)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (s.Length > 0)
        {
            int eq = s.IndexOf('=');
            if (eq <= 0) return null;
            string key = s[..eq].Trim().ToString();
            if (key.Length == 0 || !key.All(char.IsAsciiLetter)) return null;
            s = s[(eq + 1)..].TrimStart();
            if (s.Length == 0) return null;
            int stop;
            if (s[0] is '"' or '\'')
            {
                int close = s[1..].IndexOf(s[0]);
                if (close < 0) return null;
                // close is counted from after the opening quote, so 2 is added to step past both
                // quotes: for "ab" in quotes close is 2 and stop is 4.
                stop = close + 2;
            }
            else
            {
                stop = s.IndexOf(' ');
                if (stop < 0) stop = s.Length;
            }
            var value = Unquote(s[..stop]);
            if (value == null) return null;
            // A repeated key, compared without regard to case, keeps its last value and counts
            // once.
            result[key] = value;
            s = s[stop..].TrimStart();
        }
        return result;
    }

    /// <summary>
    /// Holds the open styles while one string is parsed. Each kind of tag has its own counter or
    /// stack, so overlapping tags close independently: in
    /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;" the y is red but not bold.
    /// </summary>
    sealed class Parser
    {
        readonly List<RichRun> runs;
        readonly StringBuilder pending = new();
        /// <summary>
        /// A depth rather than a flag, so an inner "&lt;/b&gt;" leaves the text bold while an outer
        /// "&lt;b&gt;" is open.
        /// </summary>
        int boldDepth;
        readonly List<Vector4> colors = new();
        readonly List<(float scale, float? absolute)> sizes = new();
        int outlineDepth;
        readonly List<string> links = new();

        public Parser(List<RichRun> runs) { this.runs = runs; }

        RichStyle Style
        {
            get
            {
                var (scale, absolute) = sizes.Count > 0 ? sizes[^1] : (1f, (float?)null);
                return new RichStyle(boldDepth > 0, colors.Count > 0 ? colors[^1] : null, scale, absolute,
                    outlineDepth > 0, links.Count > 0 ? links[^1] : null);
            }
        }

        public void Append(char c) => pending.Append(c);

        /// <summary>
        /// Emits the pending text under the current Style, so it must run before any change to the
        /// counters or stacks, or the earlier text would take the new style.
        /// </summary>
        public void Flush()
        {
            if (pending.Length == 0) return;
            var style = Style;
            string s = pending.ToString();
            pending.Clear();
            // Joins neighbours of equal style, so "a<b></b>b" gives one run "ab" instead of two.
            if (runs.Count > 0 && runs[^1].Kind == RichRunKind.Text && runs[^1].Style == style)
                runs[^1] = RichRun.TextRun(runs[^1].Text + s, style);
            else
                runs.Add(RichRun.TextRun(s, style));
        }

        public void LineBreak()
        {
            Flush();
            runs.Add(RichRun.Break(Style));
        }

        /// <summary>
        /// Returns false to have the tag shown as text. Each case validates before it flushes or
        /// changes a style, so a refused tag leaves no trace in the state.
        /// </summary>
        public bool Apply(Tag tag)
        {
            if (tag.Closing) return Close(tag.Name);
            switch (tag.Name)
            {
                case "b":
                    if (tag.Value != null || tag.Attributes != null) return false;
                    Flush(); boldDepth++; return true;
                case "br":
                    if (tag.Value != null || tag.Attributes != null) return false;
                    LineBreak(); return true;
                case "color":
                    if (!UIColor.TryParse(tag.Value, out var color)) return false;
                    Flush(); colors.Add(color); return true;
                case "size":
                    if (!TryParseSize(tag.Value, out var size)) return false;
                    Flush(); sizes.Add(Nest(size)); return true;
                case "material":
                    // The value only has to be non-blank; any such name turns on the same outline.
                    if (string.IsNullOrWhiteSpace(tag.Value)) return false;
                    Flush(); outlineDepth++; return true;
                case "link":
                    if (string.IsNullOrWhiteSpace(tag.Value)) return false;
                    Flush(); links.Add(tag.Value); return true;
                case "sprite":
                    if (!TryResolveSprite(tag, out int id)) return false;
                    Flush(); runs.Add(RichRun.SpriteRun(id, Style)); return true;
                default:
                    return false;
            }
        }

        (float, float?) Nest((bool percent, float value) size)
        {
            // The stack holds sizes already combined with their parents, so closing a tag only has
            // to pop. An absolute size discards the outer one, while a relative size scales it:
            // 50% inside 50% gives 0.25, and 50% inside 40 gives an absolute 20.
            var (scale, absolute) = sizes.Count > 0 ? sizes[^1] : (1f, (float?)null);
            if (!size.percent) return (1f, size.value);
            return (scale * size.value, absolute * size.value);
        }

        bool Close(string name)
        {
            switch (name)
            {
                case "b": Flush(); if (boldDepth > 0) boldDepth--; return true;
                case "color": Flush(); Pop(colors); return true;
                case "size": Flush(); Pop(sizes); return true;
                case "material": Flush(); if (outlineDepth > 0) outlineDepth--; return true;
                case "link": Flush(); Pop(links); return true;
                // "br" and "sprite" open nothing, so "</br>" and "</sprite>" end up here and stay
                // as text.
                default: return false;
            }
        }

        static void Pop<T>(List<T> list) { if (list.Count > 0) list.RemoveAt(list.Count - 1); }
    }

    // "75%" and "1.5em" are relative (percent = true, value a factor); "40" or "40px" are canvas units.
    static bool TryParseSize(string? value, out (bool percent, float value) size)
    {
        size = default;
        if (string.IsNullOrEmpty(value)) return false;
        var v = value.AsSpan().Trim();
        bool relative = false;
        float factor = 1f;
        if (v.EndsWith("%")) { relative = true; factor = 0.01f; v = v[..^1]; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { relative = true; v = v[..^2]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // These number styles admit no sign, exponent or inner space, so "-5", "1e2" and "75 %"
        // are refused.
        if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f)) return false;
        f *= factor;
        // Checked after the factor is applied: a relative size may reach 10 (1000%), an absolute
        // one 1000. Writing !(f > 0) refuses zero and would also catch NaN.
        if (!(f > 0) || (relative ? f > 10f : f > 1000f)) return false;
        size = (relative, f);
        return true;
    }

    static bool TryResolveSprite(Tag tag, out int id)
    {
        id = -1;
        if (tag.Value != null)
        {
            // An all-digit value that fits an int is taken as an id and must be known; it is not
            // then tried as a name. Anything else is looked up by name.
            if (int.TryParse(tag.Value, NumberStyles.None, CultureInfo.InvariantCulture, out id)) return SpriteIcons.TryGet(id, out _);
            return SpriteIcons.TryFind(tag.Value, out id);
        }
        // Exactly one attribute is accepted, index or name, so a tag giving both is refused.
        if (tag.Attributes == null || tag.Attributes.Count != 1) return false;
        if (tag.Attributes.TryGetValue("index", out var index))
            return int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out id) && SpriteIcons.TryGet(id, out _);
        if (tag.Attributes.TryGetValue("name", out var name)) return SpriteIcons.TryFind(name, out id);
        return false;
    }
}
