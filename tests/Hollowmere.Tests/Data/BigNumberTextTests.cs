/*
 * Pins the text MakeString gives for a double: small amounts as plain numbers, larger ones scaled
 * down by thousands with a suffix. The culture is static state in NumberFormat, so each test sets
 * it before formatting and Dispose resets it. xUnit makes and disposes one instance per case, so a
 * culture does not carry over to the next.
 */
using System.Globalization;
using Hollowmere.Engine.Platform;
using Hollowmere.Game;

namespace Hollowmere.Tests.Data;

public sealed class BigNumberTextTests : IDisposable
{
    public void Dispose() => NumberFormat.Reset();

    /// <summary>
    /// The rows fix the edges. Halves go to the even number (2.5 gives 2, 3.5 gives 4), and zero
    /// has no decimals although 0.5 has two. 15.999 million is cut to 15.99M, but 15.999999 million
    /// reads 16M, and 999999.9995 moves up to the next suffix. Trailing zeros go unless two places
    /// are forced. 1e300 still has a suffix; 1e303 of either sign does not.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, "0")]
    [InlineData(0.5, false, "0.50")]
    [InlineData(0.999, false, "1.00")]
    [InlineData(-0.5, false, "-0.50")]
    [InlineData(1.0, false, "1")]
    [InlineData(2.5, false, "2")]
    [InlineData(3.5, false, "4")]
    [InlineData(999.4, false, "999")]
    [InlineData(1000.0, false, "1K")]
    [InlineData(1234.5678, false, "1.23K")]
    [InlineData(1234.5678, true, "1.23K")]
    [InlineData(1200.0, true, "1.20K")]
    [InlineData(1200.0, false, "1.2K")]
    [InlineData(4350.0, false, "4.35K")]
    [InlineData(12340.0, false, "12.34K")]
    [InlineData(100000.0, false, "100K")]
    [InlineData(999999.9995, false, "1M")]
    [InlineData(15999999.0, false, "16M")]
    [InlineData(15999000.0, false, "15.99M")]
    [InlineData(-2500.0, false, "-2.5K")]
    [InlineData(2.5e9, true, "2.50B")]
    [InlineData(7e12, false, "7T")]
    [InlineData(1.5e15, false, "1.5q")]
    [InlineData(3e18, false, "3Q")]
    [InlineData(4e21, false, "4s")]
    [InlineData(5e24, false, "5S")]
    [InlineData(6e27, false, "6O")]
    [InlineData(1e30, false, "1N")]
    [InlineData(1e33, false, "1d")]
    [InlineData(2e36, false, "2ud")]
    [InlineData(7.89e39, false, "7.89dd")]
    [InlineData(1e60, false, "1nd")]
    [InlineData(1e63, false, "1v")]
    [InlineData(5e99, false, "5dt")]
    [InlineData(1e123, false, "1q")]
    [InlineData(1e300, false, "1nN")]
    [InlineData(1e303, false, "invalid input")]
    [InlineData(-1e303, false, "invalid input")]
    [InlineData(double.PositiveInfinity, false, "invalid input")]
    [InlineData(double.NaN, false, "invalid input")]
    public void An_amount_reads_with_three_digits_and_a_suffix_in_English(double value, bool forceTwoPlaces, string expected)
    {
        // Set explicitly so that the machine's own culture does not decide the outcome.
        NumberFormat.Culture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, value.MakeString(forceTwoPlaces));
    }

    /// <summary>
    /// These amounts also appear in the English table; only the separator may differ, while
    /// rounding and suffixes stay the same.
    /// </summary>
    [Theory]
    [InlineData(0.5, false, "0,50")]
    [InlineData(999.4, false, "999")]
    [InlineData(1234.5678, false, "1,23K")]
    [InlineData(1200.0, true, "1,20K")]
    [InlineData(1200.0, false, "1,2K")]
    [InlineData(999999.9995, false, "1M")]
    [InlineData(15999000.0, false, "15,99M")]
    [InlineData(-2500.0, false, "-2,5K")]
    [InlineData(1.5e15, false, "1,5q")]
    [InlineData(2e36, false, "2ud")]
    public void An_amount_reads_with_a_decimal_comma_in_German(double value, bool forceTwoPlaces, string expected)
    {
        NumberFormat.Culture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal(expected, value.MakeString(forceTwoPlaces));
    }

    // These cultures put a direction mark in the exponent's sign of the scientific form.
    [Theory]
    [InlineData("he-IL", 0.0, false, "0")]
    [InlineData("he-IL", 999.4, false, "999")]
    [InlineData("he-IL", 1234.5678, false, "1.23K")]
    [InlineData("he-IL", 1200.0, true, "1.20K")]
    [InlineData("he-IL", 999999.9995, false, "1M")]
    [InlineData("he-IL", 2e36, false, "2ud")]
    [InlineData("ar-SA", 0.0, false, "0")]
    [InlineData("ar-SA", 999.4, false, "999")]
    [InlineData("ar-SA", 1234.5678, false, "1.23K")]
    [InlineData("ar-SA", 1200.0, true, "1.20K")]
    [InlineData("ar-SA", 15999000.0, false, "15.99M")]
    [InlineData("ar-SA", 7.89e39, false, "7.89dd")]
    public void Right_to_left_cultures_write_their_own_signs(string cultureName, double value, bool forceTwoPlaces, string expected)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        NumberFormat.Culture = culture;
        // The decimal separator and digits are the culture's own; compare against them, not a guess.
        string want = expected.Replace(".", culture.NumberFormat.NumberDecimalSeparator);
        // Only the separator is swapped into the expected text; digits and suffix must match the
        // row as written.
        Assert.Equal(want, value.MakeString(forceTwoPlaces));
    }

    /// <summary>
    /// The set of cultures depends on the machine, so the test checks only what holds for each: the
    /// suffix, and that the amount was accepted.
    /// </summary>
    [Fact]
    public void Every_installed_culture_formats_a_thousand()
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.AllCultures))
        {
            // The loop runs within one instance, so each pass overwrites the culture and Dispose
            // resets it once at the end.
            NumberFormat.Culture = culture;
            string text = 1234.5678.MakeString(false);
            Assert.EndsWith("K", text);
            Assert.NotEqual(DoubleExtensions.InvalidInput, text);
        }
    }
}
