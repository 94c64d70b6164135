/*
 * Checks how RichText.Parse splits tagged text into runs of text, icons and line breaks, each with
 * a style. Describe flattens the runs into one string, so a table of inputs and expected strings
 * can cover the whole grammar. Parsing also depends on the icons registered in SpriteIcons at the
 * time of the call, since an unknown number is left as typed.
 */
using System.Globalization;
using System.Text;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

public class RichTextTests : UITest
{
    // Runs written compactly: "text" then its style flags, {N} for icon N, / for a line break.
    static string Describe(IEnumerable<RichRun> runs)
    {
        // No runs at all gives an empty string, which is what the empty input expects.
        var parts = new List<string>();
        foreach (var r in runs)
        {
            // A line break is written without style flags, so the tests say nothing about the
            // style it carries.
            if (r.Kind == RichRunKind.LineBreak) { parts.Add("/"); continue; }
            var sb = new StringBuilder(r.Kind == RichRunKind.Sprite ? "{" + r.SpriteId + "}" : "\"" + r.Text + "\"");
            var s = r.Style;
            if (s.Bold) sb.Append(" b");
            if (s.Color is { } c)
            {
                // The hex form holds only red, green and blue, so alpha is added as two more
                // digits when it is below 1. For 00FF0080 that is 128 / 255, which rounds back to
                // 128 and prints as 80.
                sb.Append(" c=").Append(UIColor.ToHex(c));
                if (c.W < 1f) sb.Append(((int)MathF.Round(c.W * 255)).ToString("X2"));
            }
            // An absolute size hides the relative one, so a run shows either a= or s=, and a scale
            // of 1 is not shown. The invariant culture keeps the decimal point the same on every
            // machine.
            if (s.AbsoluteSize is { } a) sb.Append(" a=").Append(a.ToString(CultureInfo.InvariantCulture));
            else if (s.SizeScale != 1f) sb.Append(" s=").Append(s.SizeScale.ToString(CultureInfo.InvariantCulture));
            if (s.Outlined) sb.Append(" o");
            if (s.Link != null) sb.Append(" l=").Append(s.Link);
            parts.Add(sb.ToString());
        }
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Some rows pin rules that are easy to miss. Neighbouring text of equal style joins into one
    /// run, so "x" and "y" under nested bold give "xy". Closing a tag restores the enclosing value:
    /// "c" is red again after the blue part. A percentage applies to the size around it, so 50%
    /// inside 40 gives 20. The name blue means 3D8BFF, not pure blue. A line break inside a tag
    /// spoils the tag. Rows with icons need numbers 1 to 3 registered, with 3 also known as Clock.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("", "")]
    [InlineData("<b>Bold</b> x", "\"Bold\" b | \" x\"")]
    [InlineData("<b><b>x</b>y</b>z", "\"xy\" b | \"z\"")]
    [InlineData("<color=#FF0000>r</color>g", "\"r\" c=FF0000 | \"g\"")]
    [InlineData("<color=#00FF0080>half", "\"half\" c=00FF0080")]
    [InlineData("<color=\"blue\">b</color>", "\"b\" c=3D8BFF")]
    [InlineData("<color=red>unquoted", "\"unquoted\" c=FF0000")]
    [InlineData("<color=\"black\"><size=75%>Leaf, Ring</size></color>", "\"Leaf, Ring\" c=000000 s=0.75")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "\"a\" c=FF0000 | \"b\" c=3D8BFF | \"c\" c=FF0000")]
    [InlineData("<size=40>x", "\"x\" a=40")]
    [InlineData("<size=40><size=50%>x</size>y", "\"x\" a=20 | \"y\" a=40")]
    [InlineData("<size=1.5em>x", "\"x\" s=1.5")]
    [InlineData("<material=\"Oswald-Bold Outline\">Iron</material>!", "\"Iron\" o | \"!\"")]
    [InlineData("<link=\"https://example.org\">here</link>", "\"here\" l=https://example.org")]
    [InlineData("<sprite=1>1.2K", "{1} | \"1.2K\"")]
    [InlineData("12 sec.\nSkip?\n<sprite=2>", "\"12 sec.\" | / | \"Skip?\" | / | {2}")]
    [InlineData("<sprite name=\"Clock\">", "{3}")]
    [InlineData("<sprite index=3>", "{3}")]
    [InlineData("a<br>b", "\"a\" | / | \"b\"")]
    [InlineData("a\r\nb", "\"a\" | / | \"b\"")]
    [InlineData("<B>caps</B>", "\"caps\" b")]
    // Unknown or malformed tags stay as text.
    [InlineData("<b", "\"<b\"")]
    [InlineData("a < b > c", "\"a < b > c\"")]
    [InlineData("<>", "\"<>\"")]
    [InlineData("<unknown>x", "\"<unknown>x\"")]
    [InlineData("<color=#GG0000>x", "\"<color=#GG0000>x\"")]
    [InlineData("<color=#FFF>x", "\"<color=#FFF>x\"")]
    [InlineData("<color=\"blue>x", "\"<color=\"blue>x\"")]
    [InlineData("<color=nosuch>x", "\"<color=nosuch>x\"")]
    [InlineData("<color>x", "\"<color>x\"")]
    [InlineData("<size=abc>x", "\"<size=abc>x\"")]
    [InlineData("<size=0%>x", "\"<size=0%>x\"")]
    [InlineData("<size=-5>x", "\"<size=-5>x\"")]
    [InlineData("<sprite=99>", "\"<sprite=99>\"")]
    [InlineData("<sprite=-1>", "\"<sprite=-1>\"")]
    [InlineData("<sprite>", "\"<sprite>\"")]
    [InlineData("<material=>x", "\"<material=>x\"")]
    [InlineData("<b=1>x", "\"<b=1>x\"")]
    [InlineData("<b>a</i>", "\"a</i>\" b")]
    [InlineData("<b>a<", "\"a<\" b")]
    [InlineData("<b\n>x", "\"<b\" | / | \">x\"")]
    // A closing tag with nothing open is dropped; an unclosed tag runs to the end.
    [InlineData("</b>x</color>y", "\"xy\"")]
    [InlineData("<b>open", "\"open\" b")]
    public void Parses_tags_into_runs(string input, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(input)));

    [Fact]
    public void Registered_icons_become_sprites_and_unregistered_ones_stay_text()
    {
        // Parsed once before the registration to show that the same text gives a different result
        // afterwards.
        Assert.Equal("\"<sprite=7>\"", Describe(RichText.Parse("<sprite=7>")));
        SpriteIcons.Register(7, Sprites.Star);
        Assert.Equal("{7}", Describe(RichText.Parse("<sprite=7>")));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_typed()
    {
        Assert.Equal("\"<b>x</b>\"", Describe(RichText.Parse("<b>x</b>", richText: false)));
        // Turning rich text off stops tag handling only; a newline still splits the text into
        // runs.
        Assert.Equal("\"<b>\" | / | \"x\"", Describe(RichText.Parse("<b>\nx", richText: false)));
    }

    [Fact]
    public void A_very_long_text_without_closing_brackets_parses_as_text()
    {
        // Each of the 5,000 opening brackets might start a tag, and none is ever closed. All
        // 10,000 characters must come back joined in one run, which Assert.Single demands before
        // the text is compared.
        string text = string.Concat(Enumerable.Repeat("<a", 5000));
        var runs = RichText.Parse(text);
        Assert.Equal(text, Assert.Single(runs).Text);
    }

    [Fact]
    public void Plain_text_drops_tags_and_icons()
    {
        // The icon leaves nothing behind, not even a space, while the line break is kept as a
        // newline.
        Assert.Equal("SELL - 1.2K\n(Owned)", RichText.ToPlainText("<b>SELL</b> - <sprite=1>1.2K\n<color=#FFAA00>(Owned)</color>"));
    }
}
