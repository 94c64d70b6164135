using System.Collections.Immutable;
using System.Globalization;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Game.Data;

/// <summary>The short text of every coin amount: 999, 1.23K, 45.6M, 7ud.</summary>
public static class DoubleExtensions
{
    public const string InvalidInput = "invalid input";

    static readonly ImmutableArray<string> namedSuffixes = ["", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N"];
    // Past 10^30 the suffix is a unit prefix plus a group letter; each group spans ten steps of 10^3.
    static readonly ImmutableArray<string> groupLetters = ["d", "v", "t", "q", "Q", "s", "S", "O", "N"];
    static readonly ImmutableArray<string> unitPrefixes = ["", "u", "d", "t", "q", "Q", "s", "S", "o", "n"];

    /// <summary>
    /// At most three digits before the separator and a magnitude suffix, in the current number format.
    /// <paramref name="forceTwoPlaces"/> keeps two decimals (the money display); otherwise the shortest form.
    /// </summary>
    public static string MakeString(this double d, bool forceTwoPlaces)
    {
        if (double.IsNaN(d) || double.IsInfinity(d)) return InvalidInput;
        var culture = NumberFormat.Culture;
        string sign = "";
        if (d < 0) { sign = "-"; d = -d; }

        if (d > 0 && d < 1) return sign + d.ToString("N2", culture);

        // The mantissa is rounded to six decimals first, so 999999.9995 becomes 1.000000E+006.
        string scientific = d.ToString("E6", culture);
        int e = scientific.IndexOfAny(new[] { 'E', 'e' });
        decimal mantissa = decimal.Parse(scientific[..e], NumberStyles.Float, culture);
        // The exponent's sign is the culture's own, which in some cultures carries a direction mark.
        int k = int.Parse(scientific[(e + 1)..], NumberStyles.AllowLeadingSign, culture);

        int g = 3 * (k / 3);
        if (g > 300) return InvalidInput;

        // Cut (not round) to two decimals. Decimal keeps 4.35 × 100 at exactly 435; in binary floating
        // point it lands just below and would cut 4350 to 4.34K.
        decimal scaled = mantissa * Pow10(k % 3);
        double v = (double)(decimal.Floor(scaled * 100m) / 100m);

        if (k < 3) return sign + Math.Round(v, MidpointRounding.ToEven).ToString("0", culture);

        string number = forceTwoPlaces ? v.ToString("N2", culture) : v.ToString(culture);
        return sign + number + Suffix(g);
    }

    /// <summary>
    /// What <see cref="MakeString"/> shows of <paramref name="d"/>, as numbers: two amounts with the same key show
    /// the same text, so a display that changes every frame need not format one that would look the same. False
    /// (no key) for amounts whose text is only known by formatting them.
    /// </summary>
    public static bool TryShownKey(double d, out (bool negative, int exponent, decimal cents) key)
    {
        key = default;
        if (double.IsNaN(d) || double.IsInfinity(d)) return false;
        bool negative = d < 0;
        if (negative) d = -d;
        var culture = NumberFormat.Culture;
        if (d > 0 && d < 1)
        {
            // Shown with two decimals as they are rounded: the rounded amount is the key.
            Span<char> small = stackalloc char[32];
            if (!d.TryFormat(small, out int written, "N2", culture)) return false;
            key = (negative, int.MinValue, decimal.Parse(small[..written], NumberStyles.Number, culture));
            return true;
        }
        Span<char> text = stackalloc char[48];
        if (!d.TryFormat(text, out int length, "E6", culture)) return false;
        text = text[..length];
        int e = text.IndexOfAny('E', 'e');
        if (e < 0) return false;
        decimal mantissa = decimal.Parse(text[..e], NumberStyles.Float, culture);
        int k = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, culture);
        if (3 * (k / 3) > 300) return false;
        decimal cents = decimal.Floor(mantissa * Pow10(k % 3) * 100m);
        // Below a thousand only the whole amount shows, rounded as the text rounds it.
        key = k < 3 ? (negative, -1, (decimal)Math.Round((double)(cents / 100m), MidpointRounding.ToEven)) : (negative, k, cents);
        return true;
    }

    static decimal Pow10(int n) => n switch { 0 => 1m, 1 => 10m, _ => 100m };

    static string Suffix(int g)
    {
        if (g <= 30) return namedSuffixes[g / 3];
        int group = (g - 33) / 30;
        int b = 33 + 30 * group;
        return unitPrefixes[(g - b) / 3] + groupLetters[group];
    }
}
