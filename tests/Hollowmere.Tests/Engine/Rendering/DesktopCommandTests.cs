/*
 * Runs the desktop program's Main in-process to test its save dump, and calls Options.Parse
 * directly for the autoplay options. Run swaps the console writers for string buffers and returns
 * the exit code with both outputs. The console and the installed services are process-wide, so
 * each is put back or reset after use.
 */
using Hollowmere.Game.Core;
using Hollowmere.Desktop;
using Hollowmere.Engine.Platform;
using Hollowmere.Game.Data;
using Hollowmere.Game.Save;
using Hollowmere.Tests.Engine.Platform;

namespace Hollowmere.Tests.Engine.Rendering;

using Services = Hollowmere.Engine.Platform.Services;

public class DesktopCommandTests
{
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        // The tuple is evaluated from left to right, so Main has finished before either buffer is
        // read, and the finally restores the console even if Main throws.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Fact]
    public void A_player_file_prints_as_json_without_a_window()
    {
        using var tmp = new TempFolder();
        // Installed before saving, because BinarySave takes a bare file name and
        // GetPathForFileName has to resolve that same name to a full path for the command line.
        Services.Install(tmp.Path);
        var sword = new ForgedItem("Dawn", new List<ForgeMaterial> { new("Tin", new System.Numerics.Vector4(0.7f, 0.7f, 0.75f, 1), 0, 5) }, 0, 1, 2, 3);
        DataSerialization.BinarySave("hollowmere.hmsd", new PlayerData(DateTime.UtcNow, 125.5, 7, new List<ForgedItem?> { sword, null }, new List<Upgrade>(), 1, 2, 3, null));
        var path = DataSerialization.GetPathForFileName("hollowmere.hmsd");

        var (code, stdout, _) = Run("--dump-save", path);

        Assert.Equal(0, code);
        Assert.Contains("SaveManager.PlayerData", stdout);
        Assert.Contains("\"Dawn\"", stdout);
        Assert.Contains("125.5", stdout);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_unreadable_file_gives_one_error_line_and_a_failure_code(bool exists)
    {
        using var tmp = new TempFolder();
        var path = tmp.File("broken.hmsd");
        // The true case writes bytes that cannot be read as a save, the false case leaves the path
        // absent; both must end the same way.
        if (exists) File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF });

        var (code, stdout, stderr) = Run("--dump-save", path);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Trim drops the final line break, so a single piece after the split means a single line
        // was printed.
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains(path, stderr);
    }

    [Theory]
    [InlineData(new[] { "--autoplay", "--shots", "out/shots" }, true, "out/shots")]
    [InlineData(new[] { "--autoplay" }, true, null)]
    public void Autoplay_takes_an_optional_shots_folder(string[] args, bool autoplay, string? shots)
    {
        var o = Options.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(autoplay, o!.Autoplay);
        // The parser makes the folder absolute against the current directory, and leaves it null
        // when --shots is absent.
        Assert.Equal(shots == null ? null : Path.GetFullPath(shots), o.ShotsDir);
    }

    [Fact]
    public void Shots_without_autoplay_is_a_usage_error()
    {
        // A refused command line gives null options, and the message names the option that was
        // needed.
        Assert.Null(Options.Parse(new[] { "--shots", "x" }, out var error));
        Assert.Contains("--autoplay", error);
    }
}
