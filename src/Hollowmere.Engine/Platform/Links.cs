using System.ComponentModel;
using System.Diagnostics;

namespace Hollowmere.Engine.Platform;

/// <summary>Opens a web address outside the game.</summary>
public interface ILinkOpener
{
    bool Open(Uri url);
}

/// <summary>Opens nothing; remembers what it was asked to open (the default, and for tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    readonly List<Uri> opened = new();

    public IReadOnlyList<Uri> Opened => opened;

    public bool Open(Uri url)
    {
        opened.Add(url);
        return true;
    }
}

/// <summary>Hands the address to the desktop's default browser through xdg-open.</summary>
public sealed class ProcessLinkOpener : ILinkOpener
{
    public bool Open(Uri url)
    {
        // One argument, no shell: nothing in the address can be read as a command or an option.
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not start xdg-open to open a link: {e.Message}");
            return false;
        }
    }
}

public static class Links
{
    [ProcessWide("the host's way of opening a link")]
    static ILinkOpener opener = new RecordingLinkOpener();

    public static ILinkOpener Opener
    {
        get => opener;
        set => opener = value ?? new RecordingLinkOpener();
    }

    public static void Reset() => opener = new RecordingLinkOpener();

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens an absolute http or https address; anything else is refused with a warning.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            // The address itself stays out of the log: it may carry a token.
            Log.Warning("Refused to open a link that is not an absolute http or https address.");
            return false;
        }
        try
        {
            return opener.Open(uri!);
        }
        catch (Exception e)
        {
            Log.Warning($"Opening a link failed: {e.Message}");
            return false;
        }
    }
}
