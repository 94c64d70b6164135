/*
 * Tests that NumberFormat writes numbers with the separators of the chosen culture. Most tests set
 * the static NumberFormat.Culture first and then compare exact text. The last one checks the
 * fallback to CultureInfo.CurrentCulture, which applies as long as no culture has been set.
 */
using System.Globalization;
using Hollowmere.Engine.Platform;

namespace Hollowmere.Tests.Engine.Platform;

public class NumberFormatTests
{
    /// <summary>
    /// The largest long must keep all its digits, which it would lose if the value passed through a
    /// double. 999 gets no separator because it has just one group.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1204L, "1,204")]
    [InlineData("de-DE", 1204L, "1.204")]
    [InlineData("en-US", -1234567L, "-1,234,567")]
    [InlineData("de-DE", -1234567L, "-1.234.567")]
    [InlineData("de-DE", 999L, "999")]
    [InlineData("en-US", long.MaxValue, "9,223,372,036,854,775,807")]
    public void Group_uses_the_culture_separator(string culture, long value, string expected)
    {
        using var _ = new TempFolder();
        NumberFormat.Culture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, NumberFormat.Group(value));
    }

    /// <summary>
    /// N1 groups the digits and keeps one decimal, while 0.00 sets the decimals without grouping.
    /// An empty format gives the plain form, 2.5.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1234.5, "N1", "1,234.5")]
    [InlineData("de-DE", 1234.5, "N1", "1.234,5")]
    [InlineData("de-DE", 0.25, "0.00", "0,25")]
    [InlineData("en-US", 2.5, "", "2.5")]
    public void Format_uses_the_culture(string culture, double value, string format, string expected)
    {
        using var _ = new TempFolder();
        NumberFormat.Culture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, NumberFormat.Format(value, format));
    }

    [Fact]
    public void Culture_follows_the_current_culture_until_set()
    {
        using var _ = new TempFolder();
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Relies on NumberFormat.Culture not being set yet, so the dot can only come from the
            // current culture.
            Assert.Equal("1.204", NumberFormat.Group(1204));
            NumberFormat.Culture = CultureInfo.GetCultureInfo("en-US");
            // The current culture is still German here, so the comma shows that the explicit
            // setting wins.
            Assert.Equal("1,204", NumberFormat.Group(1204));
        }
        finally
        {
            // Put back in a finally block so that a failed assertion does not leave German
            // formatting behind for later code.
            CultureInfo.CurrentCulture = before;
        }
    }
}
