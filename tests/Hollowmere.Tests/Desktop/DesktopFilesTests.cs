/*
 * Checks file names, folders, escaping, pixels and start-up options of the desktop build against
 * literal expected values. Environment and home folder are passed in as arguments, so the tests
 * never read the real user's settings. Those that touch the disk work under a temporary home,
 * which goes when the test object is disposed. Several tests run one scenario in sequence, where a
 * later check relies on a file written by an earlier step.
 */
using Hollowmere.Desktop;
using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Tests.Desktop;

/// <summary>What the desktop build writes on the player's disk: screenshots, the menu entry and its icon.</summary>
public sealed class DesktopFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each test case, so no case sees files left by another.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("hollowmere-home-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    /// <summary>
    /// Stands in for the environment as a lookup function. A name that is not listed yields the
    /// default tuple, whose value is null, just as an unset variable does; of two equal names the
    /// first wins.
    /// </summary>
    static Func<string, string?> Env(params (string key, string value)[] vars) =>
        key => vars.FirstOrDefault(v => v.key == key).value;

    /// <summary>
    /// Walks through the sources in turn: the variable, then user-dirs.dirs under .config, then
    /// Pictures under the home. The file is rewritten between calls for the same home, so an answer
    /// kept from an earlier call would fail here.
    /// </summary>
    [Fact]
    public void Screenshots_go_to_the_pictures_folder_the_desktop_names()
    {
        string config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // The .config folder exists but holds no user-dirs.dirs yet, so a missing file must lead
        // to the default and not to an exception.
        Assert.Equal(Path.Combine(home, "Pictures", "Hollowmere"), Screenshots.Folder(Env(), home));
        Assert.Equal("/srv/pics/Hollowmere", Screenshots.Folder(Env(("XDG_PICTURES_DIR", "/srv/pics")), home));
        // Relative paths are no XDG paths.
        Assert.Equal(Path.Combine(home, "Pictures", "Hollowmere"), Screenshots.Folder(Env(("XDG_PICTURES_DIR", "pics")), home));

        // Has a comment line and another XDG key ahead of the wanted one, so the reader must pick
        // its line by key and not by place.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder", "Hollowmere"), Screenshots.Folder(Env(), home));
        // "$HOME" alone turns the folder off: the default serves.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Equal(Path.Combine(home, "Pictures", "Hollowmere"), Screenshots.Folder(Env(), home));
        // Only $HOME is expanded; anything else is not a path the file may give.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$(rm -rf ~)/x\"\n");
        Assert.Equal(Path.Combine(home, "Pictures", "Hollowmere"), Screenshots.Folder(Env(), home));
    }

    [Fact]
    public void A_screenshot_never_replaces_a_picture_and_reads_back_as_taken()
    {
        var when = new DateTime(2027, 1, 4, 15, 2, 33);
        byte[] rgba = new byte[3 * 2 * 4];
        // Gives the 24 bytes the values 5, 15 .. 235, which fit a byte without wrapping and are
        // all different, so swapped channels, rows or columns would show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 10 + 5);
        byte[] png = PngFile.Encode(3, 2, rgba);
        string first = Screenshots.WriteUnder(home, when, png);
        // Same second, different pixels: the name must move on to "(2)", and an overwritten first
        // file would fail the byte comparison below.
        string second = Screenshots.WriteUnder(home, when, PngFile.Encode(3, 2, new byte[24]));
        Assert.Equal(("Hollowmere 2027-01-04 15-02-33.png", "Hollowmere 2027-01-04 15-02-33 (2).png"), (Path.GetFileName(first), Path.GetFileName(second)));
        Assert.Equal(png, File.ReadAllBytes(first));

        // raylib's own decoder reads the file back to the same pixels.
        var image = RL.Raylib.LoadImage(first);
        // The image lives in native memory that the garbage collector does not free, hence the
        // unload in a finally even when an assertion throws.
        try
        {
            Assert.Equal((3, 2), (image.Width, image.Height));
            for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
            {
                var c = RL.Raylib.GetImageColor(image, x, y);
                // Rows run from the top with four bytes a pixel: x = 2, y = 1 gives (3 + 2) * 4 =
                // 20, the last pixel, holding 205, 215, 225, 235.
                int i = (y * 3 + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), (c.R, c.G, c.B, c.A));
            }
        }
        finally { RL.Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// A path under the home is shortened to "~". The other folder would take 51 characters on one
    /// line, so it is broken after a slash into 28 and 23; the file name keeps a line to itself.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/Pictures/Hollowmere/Hollowmere 2027-01-04 15-02-33.png", "Screenshot saved to\n~/Pictures/Hollowmere/\nHollowmere 2027-01-04 15-02-33.png")]
    [InlineData("/media/ann/PhotoArchive2026/Screenshots/Hollowmere/Hollowmere 2027-01-04 15-02-33.png",
        "Screenshot saved to\n/media/ann/PhotoArchive2026/\nScreenshots/Hollowmere/\nHollowmere 2027-01-04 15-02-33.png")]
    public void The_line_after_a_screenshot_says_where_it_went_in_lines_that_fit(string path, string message) =>
        Assert.Equal(message, Screenshots.SavedMessage(path, "/home/ann"));

    /// <summary>
    /// Two layers of escaping meet in the last case. Quoting puts a backslash before $, quote and
    /// backslash, and the entry's string rules then double each backslash: $ ends up behind two,
    /// and a single backslash becomes four. A percent sign is doubled because Exec uses it for
    /// field codes.
    /// </summary>
    [Theory]
    [InlineData("/opt/Hollowmere/Hollowmere", "\"/opt/Hollowmere/Hollowmere\"")]
    [InlineData("/home/ann/My Games/Hollowmere", "\"/home/ann/My Games/Hollowmere\"")]
    [InlineData("/home/ann/100%/$HOME/\"q\"/a\\b", "\"/home/ann/100%%/\\\\$HOME/\\\\\"q\\\\\"/a\\\\\\\\b\"")]
    public void The_menu_entry_starts_this_build_whatever_its_path_holds(string path, string exec) =>
        Assert.Equal(exec, DesktopEntry.ExecArgument(path));

    [Fact]
    public void The_menu_entry_refuses_a_path_with_a_line_break_and_goes_under_the_data_home()
    {
        // A line break cannot be carried inside the value: the rest of the path would become a key
        // line of its own.
        Assert.Throws<IOException>(() => DesktopEntry.ExecArgument("/tmp/x\nExec=evil"));
        // Run through the dotnet host, the program needs its dll as an argument; a native
        // executable is started alone and the dll path is dropped.
        Assert.Equal(new[] { "/usr/bin/dotnet", "/opt/h/Hollowmere.dll" }, DesktopEntry.Command("/usr/bin/dotnet", "/opt/h/Hollowmere.dll"));
        Assert.Equal(new[] { "/opt/h/Hollowmere" }, DesktopEntry.Command("/opt/h/Hollowmere", "/opt/h/Hollowmere.dll"));

        var paths = DesktopEntry.Where(Env(), home);
        Assert.Equal(Path.Combine(home, ".local/share/applications/hollowmere.desktop"), paths.Entry);
        Assert.Equal("/xdg/data/icons/hicolor/256x256/apps/hollowmere.png", DesktopEntry.Where(Env(("XDG_DATA_HOME", "/xdg/data")), home).Icon);

        string text = DesktopEntry.Text(DesktopEntry.Command("/usr/bin/dotnet", "/opt/h/Hollowmere.dll"), paths.Icon);
        // Each part is quoted by itself, so a space between them still separates two arguments.
        // The line breaks on both sides pin the whole line.
        Assert.Contains("\nExec=\"/usr/bin/dotnet\" \"/opt/h/Hollowmere.dll\"\n", text);
        Assert.Contains("\nName=Hollowmere\n", text);
        // Written twice: the first call finds no applications folder, as nothing in this test
        // creates one, and the second must replace the old content. The single file counted at the
        // end shows that no temporary or backup copy stays beside it.
        DesktopEntry.WriteReplacing(paths.Entry, System.Text.Encoding.UTF8.GetBytes("old"));
        DesktopEntry.WriteReplacing(paths.Entry, System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, File.ReadAllText(paths.Entry));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(paths.Entry)!));
    }

    [Fact]
    public void The_icon_is_a_round_coin_with_a_dark_stamp_on_a_clear_ground()
    {
        const int size = 64;
        byte[] px = AppIcon.Pixels(size);
        (byte r, byte g, byte b, byte a) At(int x, int y) { int i = (y * size + x) * 4; return (px[i], px[i + 1], px[i + 2], px[i + 3]); }
        Assert.Equal(0, At(0, 0).a);
        Assert.Equal(0, At(size - 1, size - 1).a);
        // Three samples down the middle column of the 64-pixel icon: (32, 2) on the rim, (32, 52)
        // on the plain face and (32, 26) on the stamp. Moving or resizing the stamp in the drawing
        // means choosing these points again.
        var rim = At(size / 2, 2);
        var face = At(size / 2, size - 12);
        var stamp = At(size / 2, size / 2 - 6);
        Assert.Equal(255, rim.a);
        Assert.True(face.r > 200 && face.g > 140 && face.b < 120, $"face {face}");
        Assert.True(stamp.r + stamp.g + stamp.b < face.r + face.g + face.b - 200, $"stamp {stamp} against face {face}");
        // Smoothed edges: part-covered pixels between the clear ground and the rim.
        Assert.Contains(Enumerable.Range(0, size).Select(x => At(x, size / 2).a), a => a is > 0 and < 255);
    }

    [Fact]
    public void The_clicks_for_the_real_mouse_go_to_a_file_of_the_run_s_own()
    {
        string path = Path.Combine(home, "clicks");
        // Parsed before the file exists, then again after it is written: the same arguments are
        // accepted first and refused second, so parsing itself looks at the disk.
        var o = Options.Parse(new[] { "--autoplay", "--clicks", "--clicks-out", path }, out var error);
        Assert.Equal((path, null), (o?.ClicksOut, error));
        File.WriteAllText(path, "a player's file");
        Assert.Null(Options.Parse(new[] { "--autoplay", "--clicks", "--clicks-out", path }, out error));
        Assert.Contains("there already", error);
    }

    /// <summary>
    /// The cases in order: a stored size is used, the command line beats it, nothing stored gives
    /// the defaults, and a stored size out of range is dropped as a pair.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 720, 1280, 720, 1280)]
    [InlineData(new[] { "--size", "600x900" }, 720, 1280, 600, 900)]
    [InlineData(new string[0], 0, 0, Options.DefaultWidth, Options.DefaultHeight)]
    [InlineData(new string[0], 50, 99999, Options.DefaultWidth, Options.DefaultHeight)]
    public void The_window_opens_at_the_size_it_was_left_unless_the_command_line_says(string[] args, int storedW, int storedH, int w, int h)
    {
        var prefs = new PreferenceStore();
        // Zero stands for a first run: the keys are left unset instead of being stored as 0.
        if (storedW > 0)
        {
            prefs.SetInt(WindowMode.WidthKey, storedW);
            prefs.SetInt(WindowMode.HeightKey, storedH);
        }
        var options = WindowMode.Remembered(Options.Parse(args, out _)!, prefs);
        Assert.Equal((w, h), (options.Width, options.Height));
    }
}
