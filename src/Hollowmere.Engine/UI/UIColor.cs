using System.Collections.ObjectModel;
using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Colours of the interface: RGBA floats in 0..1 held in a <see cref="Vector4"/>.</summary>
public static class UIColor
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    static readonly ReadOnlyDictionary<string, Vector4> named = new Dictionary<string, Vector4>(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Hex(0xFF0000),
        ["green"] = Hex(0x00FF00),
        // A pure blue is unreadable on the game's dark panels; this one reads on dark and light alike.
        ["blue"] = Hex(0x3D8BFF),
        ["yellow"] = Hex(0xFFFF00),
        ["white"] = Hex(0xFFFFFF),
        ["black"] = Hex(0x000000),
        ["orange"] = Hex(0xFF8000),
        ["purple"] = Hex(0xA020F0),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["cyan"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["brown"] = Hex(0x8B4513),
        ["gold"] = Hex(0xFFD700),
        ["lightblue"] = Hex(0xADD8E6),
    }.AsReadOnly();

    public static IReadOnlyCollection<string> Names => named.Keys;

    public static Vector4 Rgba(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>0xRRGGBB with full opacity.</summary>
    public static Vector4 Hex(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name; throws on anything else.</summary>
    public static Vector4 Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (#RRGGBB, #RRGGBBAA or a name).");

    public static bool TryParse(string? text, out Vector4 color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (hex.Length == 6) { color = Hex(v); return true; }
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>Upper-case "RRGGBB" of a colour, as the rich-text colour tags want it.</summary>
    public static string ToHex(Vector4 c)
    {
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.X):X2}{B(c.Y):X2}{B(c.Z):X2}";
    }

    public static Vector4 WithAlpha(Vector4 c, float alpha) => new(c.X, c.Y, c.Z, alpha);

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
