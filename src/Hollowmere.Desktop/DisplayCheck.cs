using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Whether a window can be opened. raylib's InitWindow takes the whole process down when it cannot
/// reach a display, so this is asked first.
/// </summary>
public static class DisplayCheck
{
    public static bool TryFind(out string problem) =>
        TryFind(Environment.GetEnvironmentVariable, CanOpenX, out problem);

    /// <summary>The check itself, with the environment and the X connection passed in.</summary>
    public static bool TryFind(Func<string, string?> env, Func<string, string?> openX, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            if (string.IsNullOrEmpty(wayland))
            {
                problem = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (under CI run it with xvfb-run -a).";
                return false;
            }
            // A variable left over from another session names a socket nobody listens on.
            if (WaylandAnswers(wayland, env("XDG_RUNTIME_DIR"))) return true;
            problem = $"No display: the Wayland display '{wayland}' does not answer and DISPLAY is not set.";
            return false;
        }
        string? xProblem = openX(x);
        if (xProblem == null) return true;
        problem = xProblem;
        return false;
    }

    /// <summary>Whether something accepts connections on the Wayland display's socket.</summary>
    public static bool WaylandAnswers(string display, string? runtimeDir)
    {
        string path = Path.IsPathRooted(display) ? display
            : string.IsNullOrEmpty(runtimeDir) ? "" : Path.Combine(runtimeDir, display);
        if (path.Length == 0 || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Null when the X display accepts a connection, else what went wrong.</summary>
    static string? CanOpenX(string x)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "No display: libX11.so.6 is missing (install libx11-6).";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "No display: libX11 has no XOpenDisplay.";
            unsafe
            {
                var openFn = (delegate* unmanaged<IntPtr, IntPtr>)open;
                var closeFn = (delegate* unmanaged<IntPtr, int>)close;
                IntPtr display = openFn(IntPtr.Zero);
                if (display == IntPtr.Zero) return $"No display: cannot connect to X display '{x}'.";
                closeFn(display);
            }
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
