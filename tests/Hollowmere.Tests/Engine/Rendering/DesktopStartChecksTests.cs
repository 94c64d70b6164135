/*
 * Tests the probes made before a window or sound device is opened, and some of the program's
 * start-up wiring. DisplayCheck and AudioDeviceCheck receive the environment as a function, and
 * the X probe or device folder as an argument, so the tests supply dictionaries, lambdas and
 * temporary files in place of the real machine. The later tests call Program itself and reset the
 * static services and link opener afterwards.
 */
using System.Net.Sockets;
using Hollowmere.Desktop;
using Hollowmere.Engine.Platform;
using Hollowmere.Tests.Engine.Platform;

namespace Hollowmere.Tests.Engine.Rendering;

using Services = Hollowmere.Engine.Platform.Services;

/// <summary>What the desktop build checks before it opens a window or the sound device.</summary>
public class DesktopStartChecksTests
{
    /// <summary>
    /// Builds a lookup that answers null for a missing name, as Environment.GetEnvironmentVariable
    /// does, so the real environment has no influence.
    /// </summary>
    static Func<string, string?> Env(params (string key, string value)[] vars)
    {
        var d = vars.ToDictionary(v => v.key, v => v.value);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    /// <summary>
    /// Passed where DISPLAY is not set: if the check tried X anyway, the exception would fail the
    /// test.
    /// </summary>
    static string? NoX(string _) => throw new InvalidOperationException("X must not be tried");

    [Fact]
    public void A_wayland_display_that_nobody_answers_is_no_display()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("wayland-0"), ""); // a leftover file, not a listening socket

        Assert.False(DisplayCheck.TryFind(Env(("WAYLAND_DISPLAY", "wayland-0"), ("XDG_RUNTIME_DIR", tmp.Path)), NoX, out var problem));
        Assert.Equal("No display: the Wayland display 'wayland-0' does not answer and DISPLAY is not set.", problem);
        // Here there is no file at all under that name, which must count the same as one that
        // nobody listens on.
        Assert.False(DisplayCheck.TryFind(Env(("WAYLAND_DISPLAY", "wayland-9"), ("XDG_RUNTIME_DIR", tmp.Path)), NoX, out _));
    }

    [Fact]
    public void A_wayland_display_that_answers_is_a_display()
    {
        using var tmp = new TempFolder();
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(tmp.File("wayland-1")));
        // Listening is enough: the system queues the connection in the backlog, so the probe
        // connects without any Accept call.
        server.Listen(1);

        Assert.True(DisplayCheck.TryFind(Env(("WAYLAND_DISPLAY", "wayland-1"), ("XDG_RUNTIME_DIR", tmp.Path)), NoX, out var problem));
        Assert.Equal("", problem);
    }

    [Fact]
    public void An_x_display_is_asked_and_its_answer_kept()
    {
        // The X probe returns null when the display can be used, or the problem as text, which
        // TryFind hands on unchanged.
        Assert.True(DisplayCheck.TryFind(Env(("DISPLAY", ":5")), _ => null, out _));
        Assert.False(DisplayCheck.TryFind(Env(("DISPLAY", ":5")), x => $"cannot reach {x}", out var problem));
        Assert.Equal("cannot reach :5", problem);
        Assert.False(DisplayCheck.TryFind(Env(), NoX, out problem));
        Assert.StartsWith("No display: neither DISPLAY nor WAYLAND_DISPLAY is set", problem);
    }

    /// <summary>
    /// ALSA ends a playback device's name in p and a capture device's in c, so only the last case
    /// offers something to play through; control, timer and sequencer entries do not count.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "controlC0", "timer", "seq" }, false)]
    [InlineData(new[] { "controlC0", "pcmC0D0c" }, false)] // capture only
    [InlineData(new[] { "controlC0", "pcmC0D0p" }, true)]
    public void A_sound_card_counts_only_with_a_playback_device(string[] devices, bool expected)
    {
        using var tmp = new TempFolder();
        foreach (var d in devices) File.WriteAllText(tmp.File(d), "");
        Assert.Equal(expected, AudioDeviceCheck.HasDevice(Env(), tmp.Path));
    }

    [Theory]
    [InlineData("pulse/native")]
    [InlineData("pipewire-0")]
    public void A_sound_server_counts_as_a_device(string socket)
    {
        using var tmp = new TempFolder();
        string path = tmp.File(socket);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An ordinary file is enough here, so the sound check goes by the path existing and does
        // not connect, unlike the Wayland check.
        File.WriteAllText(path, "");
        // The no-alsa folder is never created, so the answer can come only from the environment.
        // The second call shows that the runtime folder decides it, the third that PULSE_SERVER
        // counts without a local socket.
        Assert.True(AudioDeviceCheck.HasDevice(Env(("XDG_RUNTIME_DIR", tmp.Path)), tmp.File("no-alsa")));
        Assert.False(AudioDeviceCheck.HasDevice(Env(("XDG_RUNTIME_DIR", tmp.File("elsewhere"))), tmp.File("no-alsa")));
        Assert.True(AudioDeviceCheck.HasDevice(Env(("PULSE_SERVER", "tcp:speakers.local")), tmp.File("no-alsa")));
    }

    [Fact]
    public void The_desktop_opens_links_in_the_browser()
    {
        using var tmp = new TempFolder();
        try
        {
            Program.InstallDesktopServices(tmp.Path);
            Assert.IsType<ProcessLinkOpener>(Links.Opener);
        }
        finally
        {
            Links.Reset();
            Services.Reset();
        }
    }

    [Fact]
    public void Autoplay_of_a_scene_without_a_scripted_player_is_refused()
    {
        using var tmp = new TempFolder();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var err = new StringWriter();
        Console.SetOut(new StringWriter());
        Console.SetError(err);
        int code;
        // Both streams are captured because Main may write to either; the resets undo whatever it
        // installed before it refused the scene.
        try { code = Program.Main(new[] { "--scene", "engine", "--autoplay", "--data-dir", tmp.Path }); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); Services.Reset(); Links.Reset(); }

        Assert.Equal(Program.ExitUsage, code);
        Assert.StartsWith("The scene 'engine' has no scripted player", err.ToString());
    }

    [Fact]
    public void Help_lists_every_scene()
    {
        // Registration comes first, since an empty catalog would let the loop pass without
        // checking a single scene.
        Hollowmere.Game.SceneRegistration.Register();
        foreach (var scene in Hollowmere.Engine.Hosting.SceneCatalog.Names)
            Assert.Contains(scene, Options.Usage);
        Assert.Contains("engine", Options.Usage);
        Assert.Contains("mould", Options.Usage);
    }
}
