using System.Buffers.Binary;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Horizontal metrics of one font, in fractions of the em: advance widths by codepoint, ascent, descent.
/// Read from a TrueType file (head, hhea, hmtx and a format-4 cmap) or taken from a built-in table, so
/// text lays out the same with and without a window.
/// </summary>
public sealed class FontFace
{
    readonly float[] asciiAdvance = new float[128];
    readonly Func<int, float> lookup;
    readonly Dictionary<int, float> cache = new();

    FontFace(string name, string? path, float ascent, float descent, float lineGap, Func<int, float> lookup)
    {
        Name = name;
        Path = path;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.lookup = lookup;
        for (int c = 0; c < 128; c++) asciiAdvance[c] = lookup(c);
    }

    public string Name { get; }
    /// <summary>The file the metrics came from; null for a built-in table.</summary>
    public string? Path { get; }
    public bool IsFromFile => Path != null;
    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }
    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }
    public float LineGap { get; }
    /// <summary>Ascent + descent: the height of a line box, in ems.</summary>
    public float BoxHeight => Ascent + Descent;

    /// <summary>Advance width of a codepoint in ems. Control characters take no room.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint < 32) return codepoint == '\t' ? 4 * asciiAdvance[' '] : 0f;
        if (codepoint < 128) return asciiAdvance[codepoint];
        if (cache.TryGetValue(codepoint, out float a)) return a;
        a = lookup(codepoint);
        cache[codepoint] = a;
        return a;
    }

    /// <summary>Width of plain text (no tags) at an em size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp);
        }
        return w * size;
    }

    /// <summary>Reads a TrueType file; throws <see cref="InvalidDataException"/> when it is not one we can read.</summary>
    public static FontFace Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, data);
    }

    /// <summary>The file's metrics, or the built-in table (with a warning) when the file is missing or damaged.</summary>
    public static FontFace LoadOrFallback(string? path, bool bold)
    {
        if (path != null && File.Exists(path))
        {
            try { return Load(path); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font '{path}' could not be read ({e.Message}); using built-in metrics.");
            }
        }
        return Builtin(bold);
    }

    internal static FontFace Parse(string name, string? path, byte[] data)
    {
        try { return ParseCore(name, path, data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"'{name}' is cut short or damaged.", e);
        }
    }

    static FontFace ParseCore(string name, string? path, byte[] data)
    {
        var span = (ReadOnlySpan<byte>)data;
        uint version = U32(span, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'; OpenType CFF fonts are not ours
            throw new InvalidDataException($"'{name}' is not a TrueType font.");
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(span, rec);
            int offset = checked((int)U32(span, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException($"'{name}' lacks one of the head, hhea, hmtx or cmap tables.");

        int unitsPerEm = U16(span, head + 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) throw new InvalidDataException($"'{name}' has an implausible em of {unitsPerEm} units.");
        float em = unitsPerEm;
        short ascender = S16(span, hhea + 4), descender = S16(span, hhea + 6), lineGap = S16(span, hhea + 8);
        int numberOfHMetrics = U16(span, hhea + 34);
        if (numberOfHMetrics == 0) throw new InvalidDataException($"'{name}' has no horizontal metrics.");
        var advances = new ushort[numberOfHMetrics];
        for (int i = 0; i < numberOfHMetrics; i++) advances[i] = U16(span, hmtx + 4 * i);

        var map = ReadCmap4(span, cmap) ?? throw new InvalidDataException($"'{name}' has no Unicode format-4 character map.");
        float AdvanceOf(int cp)
        {
            int glyph = cp <= 0xFFFF ? map(cp) : 0;
            return advances[Math.Min(glyph, advances.Length - 1)] / em;
        }
        return new FontFace(name, path, ascender / em, -descender / em, lineGap / em, AdvanceOf);
    }

    /// <summary>The Unicode BMP subtable (platform 3 encoding 1, or platform 0) as a glyph lookup.</summary>
    static Func<int, int>? ReadCmap4(ReadOnlySpan<byte> span, int cmap)
    {
        int count = U16(span, cmap + 2);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            int sub = cmap + checked((int)U32(span, rec + 4));
            if (U16(span, sub) != 4) continue;
            if (platform == 3 && encoding == 1) { chosen = sub; break; }
            if (platform == 0 && chosen < 0) chosen = sub;
        }
        if (chosen < 0) return null;

        int segCount = U16(span, chosen + 6) / 2;
        int ends = chosen + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        var endCode = new ushort[segCount];
        var startCode = new ushort[segCount];
        var idDelta = new short[segCount];
        var idRangeOffset = new ushort[segCount];
        for (int i = 0; i < segCount; i++)
        {
            endCode[i] = U16(span, ends + 2 * i);
            startCode[i] = U16(span, starts + 2 * i);
            idDelta[i] = S16(span, deltas + 2 * i);
            idRangeOffset[i] = U16(span, ranges + 2 * i);
        }
        byte[] table = span.ToArray();
        return cp =>
        {
            int lo = 0, hi = segCount - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (endCode[mid] < cp) lo = mid + 1; else hi = mid;
            }
            if (lo >= segCount || startCode[lo] > cp || endCode[lo] < cp) return 0;
            if (idRangeOffset[lo] == 0) return (cp + idDelta[lo]) & 0xFFFF;
            int addr = ranges + 2 * lo + idRangeOffset[lo] + 2 * (cp - startCode[lo]);
            if (addr + 1 >= table.Length) return 0;
            int g = (table[addr] << 8) | table[addr + 1];
            return g == 0 ? 0 : (g + idDelta[lo]) & 0xFFFF;
        };
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    /// <summary>A face with fixed metrics (tests, and anything that wants text of known width).</summary>
    public static FontFace Fixed(float advance, float ascent = 0.8f, float descent = 0.2f, string name = "Fixed") =>
        new(name, null, ascent, descent, 0f, cp => advance);

    internal static FontFace FromTable(string name, float ascent, float descent, float lineGap, Func<int, float> advance) =>
        new(name, null, ascent, descent, lineGap, advance);

    internal static FontFace Builtin(bool bold) => bold ? BuiltinMetrics.Bold : BuiltinMetrics.Regular;
}
