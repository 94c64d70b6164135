/*
 * Holds an immutable RGBA value and converts it to and from hex text, bytes, hue/saturation/value
 * and vectors. Neither the constructor nor the arithmetic limits the channels, so values above 1
 * survive blending and scaling; the hex and byte outputs clamp to 0..1. Hex input goes through
 * FromHex to TryFromHex, which widens short forms, and then to TryParseWide, which decodes the
 * digits. Every operation returns a new value, so there is no shared state and no order of calls
 * to keep.
 */
using System.Globalization;
using System.Numerics;

namespace Hollowmere.Engine.Rendering;

/// <summary>An RGBA colour with float channels, normally in 0..1 (emission may go above 1).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Orange => new(1, 0.5f, 0);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Linear blend; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Limits only the weight: channels above 1 in either end still come through.
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A weight outside 0..1 extrapolates: from 0 to 1 at t = 1.5 a channel becomes 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>"#RRGGBB", "#RRGGBBAA", "RRGGBB" or the short "#RGB"/"#RGBA".</summary>
    public static Color FromHex(string hex)
    {
        // Null and empty text end here too, as a FormatException rather than an argument error.
        if (!TryFromHex(hex, out var c)) throw new FormatException($"'{hex}' is not a hex colour (#RRGGBB or #RRGGBBAA).");
        return c;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        // Strips a single '#'; a second one stays in the digits and makes the parse fail.
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length == 3 || s.Length == 4)
        {
            Span<char> wide = stackalloc char[s.Length * 2];
            // Doubles each digit, so "F80" becomes "FF8800" and a short F means full 255, not 240.
            for (int i = 0; i < s.Length; i++) wide[2 * i] = wide[2 * i + 1] = s[i];
            return TryParseWide(wide, out color);
        }
        return TryParseWide(s, out color);
    }

    static bool TryParseWide(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length != 6 && s.Length != 8) return false;
        // This style admits hex digits only: no sign, white space or "0x". Eight digits fill a
        // uint exactly, so overflow cannot occur.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Appends an opaque alpha byte so both lengths share the shifts below: FF8800 becomes
        // FF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";
    }

    /// <summary>Hue 0..1, saturation and value 0..1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // The remainder keeps the sign of h, hence the added 1 and second remainder. A hue of
        // -0.25 wraps to 0.75 and scales to 4.5: sector 4, halfway through.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        // Within a sector p is the lowest channel, q falls from v to p and t rises from p to v.
        // Hue 0.75 with s = v = 1 gives p = 0, t = 0.5, so the result is (0.5, 0, 1).
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public Color Clamped => new(Math.Clamp(R, 0, 1), Math.Clamp(G, 0, 1), Math.Clamp(B, 0, 1), Math.Clamp(A, 0, 1));

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static implicit operator Vector4(Color c) => c.ToVector4();
    public static explicit operator Color(Vector4 v) => FromVector4(v);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Channel values 0..255 in R, G, B, A order, rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes()
    {
        // Clamp passes NaN through, so it is turned into 0 before the cast to byte.
        static byte Byte(float c) => (byte)MathF.Round(Math.Clamp(float.IsNaN(c) ? 0 : c, 0f, 1f) * 255f);
        return (Byte(R), Byte(G), Byte(B), Byte(A));
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Exact comparison; use Approximately for channels that come out of arithmetic.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>Equal within <paramref name="tolerance"/> on every channel.</summary>
    public bool Approximately(Color o, float tolerance = 1e-4f) =>
        MathF.Abs(R - o.R) <= tolerance && MathF.Abs(G - o.G) <= tolerance && MathF.Abs(B - o.B) <= tolerance && MathF.Abs(A - o.A) <= tolerance;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
