/*
 * Tests two picture tools of the desktop program: --check-png, which decides whether files show a
 * real picture, and --same-picture, which compares two within a tolerance. Png paints small images
 * with Raylib and saves them in a TempFolder, and Run passes their paths to Program.Main and
 * captures standard output. The tests then compare the exit code and the printed lines, so the
 * wording of the messages is part of what is checked.
 */
using Hollowmere.Desktop;
using Hollowmere.Tests.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Tests.Engine.Rendering;

public class PictureCheckTests
{
    // A w×h PNG whose pixels come from paint(x, y).
    static string Png(TempFolder tmp, string name, int w, int h, Func<int, int, RL.Color> paint)
    {
        // Raylib builds this image in ordinary memory, so no window is needed, but it lies outside
        // the garbage collector's reach and must be unloaded by hand.
        var image = RL.Raylib.GenImageColor(w, h, RL.Color.Black);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                RL.Raylib.ImageDrawPixel(ref image, x, y, paint(x, y));
        string path = tmp.File(name);
        Assert.True(RL.Raylib.ExportImage(image, path));
        RL.Raylib.UnloadImage(image);
        return path;
    }

    /// <summary>
    /// At 128 pixels a side the largest channel value is 127 × 2 = 254, so the colours climb
    /// steadily without wrapping round.
    /// </summary>
    static RL.Color Gradient(int x, int y) => new((byte)(x * 2), (byte)(y * 2), (byte)((x + y) & 255), (byte)255);

    static (int code, string output) Run(params string[] args)
    {
        var old = Console.Out;
        var o = new StringWriter();
        Console.SetOut(o);
        try { return (Program.Main(args), o.ToString()); }
        finally { Console.SetOut(old); }
    }

    [Fact]
    public void A_picture_passes_and_blank_tiny_missing_or_broken_files_fail_by_name()
    {
        using var tmp = new TempFolder();
        string good = Png(tmp, "good.png", 128, 128, Gradient);
        string flat = Png(tmp, "flat.png", 128, 128, (_, _) => new RL.Color(40, 30, 20, 255));
        // Same paint as the good picture but 99 pixels wide, so its size is the only reason left
        // to refuse it.
        string tiny = Png(tmp, "tiny.png", 99, 128, Gradient);
        string broken = tmp.File("broken.png");
        File.WriteAllText(broken, "not a picture");
        string missing = tmp.File("missing.png");

        var (code, output) = Run("--check-png", good);
        Assert.Equal((Program.ExitOk, "1 pictures checked: each shows a picture"), (code, output.Trim()));

        // Each bad file is paired with the good one. Two lines are expected, one naming the bad
        // file and one with the count, so a passing file prints nothing unless --stats is given.
        foreach (var bad in new[] { flat, tiny, broken, missing })
        {
            (code, output) = Run("--check-png", good, bad);
            Assert.Equal(Program.ExitFailure, code);
            var lines = output.Trim().Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.StartsWith(bad + ":", lines[0]);
            Assert.Equal("1 of 2 pictures fail the check", lines[1]);
        }
    }

    [Fact]
    public void A_folder_is_checked_file_by_file_and_stats_give_a_line_each()
    {
        using var tmp = new TempFolder();
        // Written as b before a, so the order expected below comes from sorting by name and not
        // from creation.
        Png(tmp, "b.png", 128, 128, Gradient);
        Png(tmp, "a.png", 128, 128, Gradient);
        var (code, output) = Run("--check-png", "--stats", tmp.Path);
        Assert.Equal(Program.ExitOk, code);
        var lines = output.Trim().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith(Path.Combine(tmp.Path, "a.png") + ": 128x128", lines[0]);
        Assert.Equal("2 pictures checked: each shows a picture", lines[2]);
        // A folder that does not exist is a failed check, not a usage error.
        Assert.Equal(Program.ExitFailure, Run("--check-png", tmp.File("no-such-folder")).code);
    }

    /// <summary>
    /// The tolerance is inclusive: a difference of 3 passes at 3 and fails at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(200, 255, true)]
    public void Two_pictures_are_the_same_when_every_channel_is_within_the_tolerance(int offBy, int tolerance, bool same)
    {
        using var tmp = new TempFolder();
        string a = Png(tmp, "a.png", 128, 128, Gradient);
        // One pixel's green moved, the last of the picture's corner rows (the edges are where a copy goes wrong).
        string b = Png(tmp, "b.png", 128, 128, (x, y) =>
        {
            var c = Gradient(x, y);
            // Green is 254 in this row, so even an offset of 200 leaves 54; the byte does not wrap
            // and the difference is exactly offBy.
            if (x == 127 && y == 127) c.G = (byte)(c.G - offBy);
            return c;
        });
        var (code, output) = Run("--same-picture", a, b, tolerance.ToString());
        Assert.Equal(same ? Program.ExitOk : Program.ExitFailure, code);
        Assert.Contains(same ? "the same picture" : "1 pixels differ by more than " + tolerance, output);
        // The message ends with the corners of the area that differs, which for a single pixel are
        // the same point twice.
        if (!same) Assert.EndsWith("from 127,127 to 127,127", output.Trim());
    }

    [Fact]
    public void Pictures_of_different_sizes_are_not_the_same_and_a_bad_tolerance_is_refused()
    {
        using var tmp = new TempFolder();
        string a = Png(tmp, "a.png", 128, 128, Gradient);
        string b = Png(tmp, "b.png", 128, 120, Gradient);
        // Different sizes count as a failed comparison, and the tolerance may be left out.
        Assert.Equal(Program.ExitFailure, Run("--same-picture", a, b).code);
        var oldErr = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            // The file is compared with itself, so only the negative tolerance can cause the
            // refusal; the next call lacks its second picture.
            Assert.Equal(Program.ExitUsage, Run("--same-picture", a, a, "-1").code);
            Assert.Equal(Program.ExitUsage, Run("--same-picture", a).code);
        }
        finally { Console.SetError(oldErr); }
    }
}
