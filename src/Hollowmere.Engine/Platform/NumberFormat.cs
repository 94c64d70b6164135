using System.Globalization;

namespace Hollowmere.Engine.Platform;

/// <summary>Numbers for the player, written in the device's locale.</summary>
public static class NumberFormat
{
    [ProcessWide("the player's number format, read from the system once")]
    static CultureInfo? culture;

    /// <summary>The culture numbers are written in: the current culture unless one was set.</summary>
    public static CultureInfo Culture
    {
        get => culture ?? CultureInfo.CurrentCulture;
        set => culture = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Goes back to following the current culture.</summary>
    public static void Reset() => culture = null;

    public static string Format(double value, string format) =>
        value.ToString(string.IsNullOrEmpty(format) ? "G" : format, Culture);

    /// <summary>Whole number with group separators: 1,204 in en-US, 1.204 in de-DE.</summary>
    public static string Group(long value) => value.ToString("N0", Culture);
}
