using System.Runtime.InteropServices;

namespace Hollowmere.Desktop;

/// <summary>
/// Whether a window can be opened. raylib's InitWindow takes the whole process down when it cannot
/// reach a display, so this is asked first.
/// </summary>
static class DisplayCheck
{
    public static bool TryFind(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            problem = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (under CI run it with xvfb-run -a).";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            problem = "No display: libX11.so.6 is missing (install libx11-6).";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                problem = "No display: libX11 has no XOpenDisplay.";
                return false;
            }
            unsafe
            {
                var openFn = (delegate* unmanaged<IntPtr, IntPtr>)open;
                var closeFn = (delegate* unmanaged<IntPtr, int>)close;
                IntPtr display = openFn(IntPtr.Zero);
                if (display == IntPtr.Zero)
                {
                    problem = $"No display: cannot connect to X display '{x}'.";
                    return false;
                }
                closeFn(display);
            }
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
