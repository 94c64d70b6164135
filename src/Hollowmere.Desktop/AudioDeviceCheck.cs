namespace Hollowmere.Desktop;

/// <summary>
/// Whether there is anything to play sound on, asked before the audio device is opened: without one,
/// the sound library's probing prints dozens of lines of errors and then fails anyway.
/// </summary>
public static class AudioDeviceCheck
{
    public const string SilentMessage = "no sound device: the game is silent";

    public static bool HasDevice() =>
        HasDevice(Environment.GetEnvironmentVariable, "/dev/snd");

    /// <summary>
    /// A sound server's socket (PulseAudio, PipeWire) or an ALSA playback device. A PULSE_SERVER
    /// setting counts, since it may name a server on another machine.
    /// </summary>
    public static bool HasDevice(Func<string, string?> env, string alsaFolder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        string? runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // ALSA names playback devices pcmC<card>D<device>p.
            return Directory.Exists(alsaFolder)
                && Directory.EnumerateFileSystemEntries(alsaFolder, "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
