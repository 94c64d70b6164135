/*
 * Checks how rich text is broken into measured lines, how a Label sizes itself by them, and where
 * character widths come from. TextLayoutTests takes the fixed-width fonts of UITest, so each
 * expected number can be worked out by hand, and Lay runs the path from markup to layout.
 * FontFaceTests uses the real faces instead, read from an installed file or from the built-in
 * table, and compares advances as fractions of the em. Fonts and warnings are shared statics, so
 * both classes reset them after each test.
 */
using System.Numerics;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.UI;

// Fixed fonts from UITest: at size 40 a character is 20 wide and a line 40 tall.
public class TextLayoutTests : UITest
{
    /// <summary>
    /// The wrapping width and the box to align in are separate settings. By default the width is
    /// infinite, so only line breaks in the text itself start a new line.
    /// </summary>
    static TextLayout Lay(string text, float width = float.PositiveInfinity, float size = 40, HorizontalAlignment align = HorizontalAlignment.Left, float box = 0) =>
        TextLayout.Build(RichText.Parse(text), new TextLayoutSettings(size, false, UIColor.White, width, align, box));

    [Fact]
    public void A_sprite_is_a_square_of_the_line_height_plus_a_gap_and_the_widths_add_up()
    {
        // The text splits into three items laid end to end: "Cost " is 5 × 20 = 100 wide, the
        // sprite follows at 100, and "12" adds another 40.
        var line = Assert.Single(Lay("Cost <sprite=1>12").Lines);
        Assert.Collection(line.Items,
            t => { Assert.Equal("Cost ", t.Text); Assert.Equal(0f, t.X); Assert.Equal(100f, t.Width); },
            s =>
            {
                Assert.Equal(LineItemKind.Sprite, s.Kind);
                Assert.Equal(1, s.SpriteId);
                Assert.Equal(100f, s.X);
                Assert.Equal(40f, s.SpriteSide);                      // the line height at size 40
                // The gap belongs to the item's width, not to the drawn square: the sprite is 40
                // wide but "12" starts at 144, so the gap is a tenth of the side.
                Assert.Equal(40f * (1 + TextLayout.SpriteGap), s.Width, 3);
            },
            t => { Assert.Equal("12", t.Text); Assert.Equal(144f, t.X, 3); Assert.Equal(40f, t.Width); });
        Assert.Equal(184f, line.Width, 3);
        Assert.Equal(40f, line.Height);
        // The baseline is the ascent, 0.8 × 40 = 32, which leaves 8 for the descent.
        Assert.Equal(32f, line.Baseline);
    }

    /// <summary>
    /// At 100 wide a line holds five characters, so "abcdefgh" breaks after the e. After "aa " only
    /// 40 is left, and the long word starts on a line of its own before it is split. In the sprite
    /// case "x " and the sprite need 20 + 20 + 44 = 84 and would fit, but the digits bring it to
    /// 124, so sprite and number move down together. PlainText shows a sprite as U+FFFC, and an
    /// empty line between two breaks is kept.
    /// </summary>
    [Theory]
    // Words are 60 wide, a space 20: "aaa bbb" needs 140.
    [InlineData("aaa bbb ccc", 150f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 140f, new[] { "aaa bbb", "ccc" })]   // exactly fits: no early wrap
    [InlineData("aaa bbb ccc", 139f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 1000f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa   bbb", 100f, new[] { "aaa", "bbb" })]           // the spaces at the break go
    [InlineData("abcdefgh", 100f, new[] { "abcde", "fgh" })]          // a word longer than the line is split
    [InlineData("aa abcdefgh", 100f, new[] { "aa", "abcde", "fgh" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("x <sprite=1>99", 100f, new[] { "x", "\uFFFC99" })]    // an icon stays with its number
    [InlineData("<b>aa</b> bb", 1000f, new[] { "aa bb" })]
    public void Wraps_at_spaces_within_the_width(string text, float width, string[] lines) =>
        Assert.Equal(lines, Lay(text, width).Lines.Select(l => l.PlainText));

    [Fact]
    public void Lines_stack_downwards_and_the_block_measures_its_widest_line()
    {
        // One unit short of the 140 that two words need, so each word gets its own line. The
        // block's width is the widest line, 60, not the 139 on offer, and the spaces at the breaks
        // add nothing.
        var l = Lay("aaa bbb ccc", 139f);
        Assert.Equal(new[] { 0f, 40f, 80f }, l.Lines.Select(x => x.Top));
        Assert.Equal(120f, l.Height);
        Assert.Equal(60f, l.Width);
    }

    /// <summary>
    /// "aaa" is 60 wide in a box of 200, which leaves 140: none of it goes before the text on the
    /// left, half in the centre and all of it on the right.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 70f)]
    [InlineData(HorizontalAlignment.Right, 140f)]
    public void Aligns_each_line_in_its_box(HorizontalAlignment align, float x)
    {
        var l = Lay("aaa", 200f, align: align, box: 200f);
        Assert.Equal(x, l.Lines[0].X);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_take_the_tallest_line()
    {
        var line = Assert.Single(Lay("<size=50%>a</size>b<sprite=1>").Lines);
        // Half of 40 is a size of 20, where a character is 10 wide; the b after the closing tag is
        // back at 40 and 20 wide.
        Assert.Equal(new[] { 10f, 20f }, line.Items.Take(2).Select(i => i.Width));
        Assert.Equal(32f, line.Ascent);       // the 40-size b, not the 20-size a
        Assert.Equal(40f, line.Height);
        // The sprite also stands after the closing tag, so its side follows the full size again.
        Assert.Equal(40f, line.Items[2].SpriteSide);
    }

    [Fact]
    public void Bold_runs_are_measured_with_the_bold_face()
    {
        var line = Assert.Single(Lay("a<b>a</b>").Lines);
        // The bold face of UITest is 0.6 em wide, and 0.6 × 40 = 24.
        Assert.Equal(new[] { 20f, 24f }, line.Items.Select(i => i.Width));
    }

    [Fact]
    public void Label_reports_preferred_size_and_shrinks_to_fit_when_asked()
    {
        var go = Element("label", new UIRect(0, 0, 150, 40));
        var label = go.AddComponent<Label>(l => { l.Text = "aaaa bbbb cccc"; l.FontSize = 40; });
        // The preferred width is that of the unwrapped text, 14 × 20 = 280, whatever the element's
        // own width. The preferred height does depend on it: two words need 180, more than 150, so
        // each takes a line.
        Assert.Equal(280f, label.PreferredWidth);
        Assert.Equal(120f, label.PreferredHeight);   // 3 lines of 40 in a width of 150
        Assert.Equal(3, label.Lines.Count);

        label.AutoSize = true;
        label.MinFontSize = 10;
        // On one line the 14 characters fit a width of 150 up to a size of about 21.4, while two
        // lines fit a height of 40 only up to 20. The result must therefore lie well between the
        // minimum of 10 and the original 40.
        var shrunk = label.Layout;
        Assert.True(shrunk.FontSize < 40f);
        Assert.True(shrunk.Height <= 40.01f && shrunk.Width <= 150.01f);
        Assert.True(shrunk.FontSize > 10f);
    }

    [Fact]
    public void Auto_size_stops_at_the_minimum_when_nothing_fits()
    {
        // Even at the minimum a line is 12 tall and the element only 5, so nothing can fit. The
        // layout is still built, at the minimum size, and runs over.
        var go = Element("label", new UIRect(0, 0, 20, 5));
        var label = go.AddComponent<Label>(l => { l.Text = "a long text"; l.AutoSize = true; l.MinFontSize = 12; });
        Assert.Equal(12f, label.Layout.FontSize);
    }
}

/// <summary>The metrics come from the DejaVu files when they are installed, and from the same numbers built in otherwise.</summary>
public class FontFaceTests : IDisposable
{
    public void Dispose() { Fonts.Reset(); Log.ClearWarnings(); }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_built_in_table_matches_the_installed_font(bool bold)
    {
        var path = bold ? Fonts.BoldPath : Fonts.RegularPath;
        var face = Fonts.Get(bold);
        // This is checked before the early return, so it holds on machines without the font too.
        Assert.Equal(path != null, face.IsFromFile);
        if (path == null) return; // nothing to compare against on this machine; the built-in face is in use
        // Without a path there is no file to read, which forces the built-in table even where the
        // font is installed.
        var builtin = FontFace.LoadOrFallback(null, bold);
        Assert.False(builtin.IsFromFile);
        Assert.Equal(face.Ascent, builtin.Ascent, 5);
        Assert.Equal(face.Descent, builtin.Descent, 5);
        for (int cp = 0x20; cp <= 0xFF; cp++)
        {
            // The control codes from 0x7F to 0x9F are left out of the comparison.
            if (cp > 0x7E && cp < 0xA0) continue;
            Assert.True(MathF.Abs(face.Advance(cp) - builtin.Advance(cp)) < 1e-6f, $"U+{cp:X4} differs");
        }
        // Spot checks beyond the Latin-1 range of the loop above.
        foreach (int cp in new[] { 0x2014, 0x2026, 0x20AC, 0x4E00 })
            Assert.Equal(face.Advance(cp), builtin.Advance(cp), 5);
    }

    [Fact]
    public void Reads_known_DejaVu_metrics()
    {
        var face = Fonts.Regular;
        // 2048 units to the em: space 651, 'M' 1767, digits 1303.
        Assert.Equal(651 / 2048f, face.Advance(' '), 5);
        Assert.Equal(1767 / 2048f, face.Advance('M'), 5);
        Assert.Equal(1303 / 2048f, face.Advance('7'), 5);
        Assert.Equal((1901 + 483) / 2048f, face.BoxHeight, 5);
        // A line break has no width, so it never widens a measured text.
        Assert.Equal(0f, face.Advance('\n'));
        // Measuring sums the single advances and scales them by the size; the pair itself adds no
        // correction.
        Assert.Equal(face.Advance('A') * 30f + face.Advance('é') * 30f, face.Measure("Aé", 30f), 3);
    }

    /// <summary>
    /// Two cases run on every machine. The other two are made from the installed font and exist
    /// only where there is one.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "text", "not a font at all"u8.ToArray() };
        var real = Fonts.RegularPath;
        if (real != null)
        {
            var bytes = File.ReadAllBytes(real);
            yield return new object[] { "truncated", bytes.AsSpan(0, 400).ToArray() };
            // The table count sits in bytes 4 and 5 of the header. With it at zero the font's data
            // is all present, but nothing leads to it.
            var noTables = (byte[])bytes.Clone();
            noTables[4] = 0; noTables[5] = 0; // zero tables
            yield return new object[] { "no tables", noTables };
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_font_file_falls_back_to_the_built_in_metrics_with_a_warning(string what, byte[] content)
    {
        // The unique name keeps the cases apart, and lets the search through the warnings match
        // this file only.
        var path = Path.Combine(Path.GetTempPath(), $"hollowmere-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, content);
        try
        {
            // Load reports the damage by throwing; LoadOrFallback turns the same failure into the
            // built-in face and a warning that names the path.
            Assert.Throws<InvalidDataException>(() => FontFace.Load(path));
            var face = FontFace.LoadOrFallback(path, bold: false);
            Assert.False(face.IsFromFile, what);
            Assert.Equal(651 / 2048f, face.Advance(' '), 5);
            Assert.Contains(Log.Warnings, w => w.Contains(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_font_file_falls_back_silently()
    {
        // A bold space is 713 units where a regular one is 651, so the number also shows that the
        // bold table was chosen.
        var face = FontFace.LoadOrFallback("/nonexistent/DejaVuSans.ttf", bold: true);
        Assert.False(face.IsFromFile);
        Assert.Equal(713 / 2048f, face.Advance(' '), 5);
    }
}
