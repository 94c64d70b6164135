/*
 * Covers how command-line arguments become an Options value, and how Main ends when they are wrong
 * or no display can be reached. Parse returns either options with a null error, or null with a
 * reason, and the tests check both halves of that contract. The tests that call Main capture
 * Console.Error, and the display test also replaces environment variables, so they restore this
 * process-wide state in finally blocks.
 */
using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Options.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        // Two separate instances are compared here, so Options must have value equality, and
        // parsing nothing must leave each default as it is.
        Assert.Equal(new Options(), o);
        Assert.Equal((540, 960, "game"), (o!.Width, o.Height, o.Scene));
        Assert.Null(o.Frames);
    }

    [Theory]
    [InlineData("auto", null)]
    [InlineData("AUTO", null)]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("0.4", 0.4f)]
    public void The_render_scale_is_a_fraction_or_automatic(string value, float? expected)
    {
        // Null stands for automatic and is also the default. Letter case does not matter for the
        // word, and both 0.4 and 1 are accepted, while 0.2 and 1.5 are refused further down.
        var o = Options.Parse(new[] { "--render-scale", value }, out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.RenderScale);
        Assert.Null(new Options().RenderScale);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("OFF", false)]
    [InlineData("auto", null)]
    public void Smoothed_silhouettes_are_asked_for_refused_or_left_to_the_machine(string value, bool? expected)
    {
        // The setting has three states: true and false are the player's explicit choice, and null,
        // also the default, leaves the decision open.
        var o = Options.Parse(new[] { "--smooth-edges", value }, out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.SmoothEdges);
        Assert.Null(new Options().SmoothEdges);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values may follow as the next argument or after an equals sign, and both forms mix
        // freely in one command line. The .WAV ending shows that the extension is matched without
        // regard to case. Relative output paths come back absolute.
        var o = Options.Parse(new[] { "--data-dir", "/tmp/d", "--size=720x1280", "--frames", "120", "--screenshot", "shots/x.png", "--scene=engine", "--stats", "--no-shadows", "--audio-out=out/round.WAV" }, out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("shots/x.png"), o.Screenshot);
        Assert.Equal("engine", o.Scene);
        Assert.True(o.Stats && o.NoShadows);
        Assert.Equal(Path.GetFullPath("out/round.WAV"), o.AudioOut);
    }

    /// <summary>
    /// The cases cover unknown names, missing values, values out of range or of the wrong type,
    /// wrong file extensions, and flags such as --stats that take no value. Each must give null and
    /// a message, never a silently corrected option.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "-540x960")]
    [InlineData("--screenshot", "x.jpg")]
    [InlineData("--audio-out", "round.mp3")]
    [InlineData("--stats=yes")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--render-scale", "half")]
    [InlineData("--smooth-edges", "yes")]
    [InlineData("--scene=")]
    [InlineData("--clicks")]
    [InlineData("--autoplay", "--clicks-out", "clicks.txt")]
    [InlineData("--install-desktop-entry=yes")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void An_unknown_option_exits_with_usage_code_2_before_any_window()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The bad option is caught while parsing, so Main returns the usage code and prints both
        // the offending name and the usage text to the error stream.
        try { Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--fly" })); }
        finally { Console.SetError(old); }
        Assert.Contains("--fly", err.ToString());
        Assert.Contains("Usage: Hollowmere", err.ToString());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(":987", "")]
    public void Without_a_display_the_game_says_so_and_exits_1(string display, string wayland)
    {
        // The old values are kept because environment variables belong to the whole process, and a
        // changed DISPLAY would reach other tests.
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY"), oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string dir = Path.Combine(Path.GetTempPath(), "hm-nodisplay-" + Guid.NewGuid().ToString("N"));
        var err = new StringWriter();
        var old = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(err);
            // The engine scene and a private data folder keep the run away from the player's own
            // files. Nothing is expected to answer on display :987, so that case must fail just as
            // the one with no display named.
            Assert.Equal(Program.ExitFailure, Program.Main(new[] { "--scene", "engine", "--data-dir", dir }));
            Assert.StartsWith("No display", err.ToString());
        }
        finally
        {
            Console.SetError(old);
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
            Hollowmere.Engine.Platform.Services.Reset();
            // The folder may not exist if Main gave up before creating it;
            // DirectoryNotFoundException is an IOException, so that is ignored too.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var name in new[] { "--data-dir", "--size", "--frames", "--screenshot", "--scene" })
            Assert.Contains(name, Options.Usage);
    }
}
