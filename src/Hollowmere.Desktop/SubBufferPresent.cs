using System.Runtime.InteropServices;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Desktop;

/// <summary>
/// Shows parts of the back buffer in the window without a swap (GLX_MESA_copy_sub_buffer). The copy leaves
/// the back buffer as it was, so a window that shows its frames this way can draw only what changed over
/// the last frame and show only that. Only an X11 window with the extension has one (Mesa's drivers do).
/// </summary>
sealed unsafe class SubBufferPresent
{
    readonly IntPtr display, drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    SubBufferPresent(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    const int GlxScreen = 0x800C;

    /// <summary>The window's current GL context's copy, or null where there is none to be had.</summary>
    public static SubBufferPresent? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var getContext)
                || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
                return null;
            // A window drawn through EGL (Wayland) has no current GLX display.
            var display = ((delegate* unmanaged<IntPtr>)getDisplay)();
            var drawable = ((delegate* unmanaged<IntPtr>)getDrawable)();
            var context = ((delegate* unmanaged<IntPtr>)getContext)();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero || context == IntPtr.Zero) return null;
            int screen = 0;
            if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0) return null;
            var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(display, screen));
            // The address is handed out for any name, so the extension's own listing decides.
            if (names == null || !names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
            IntPtr fn;
            try { fn = ((delegate* unmanaged<IntPtr, IntPtr>)procAddress)(name); }
            finally { Marshal.FreeHGlobal(name); }
            if (fn == IntPtr.Zero) return null;
            return new SubBufferPresent(display, drawable, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)fn);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows a rectangle of the back buffer (window pixels, origin bottom left as GL's).</summary>
    public void Show(PixelRect r)
    {
        if (!r.IsEmpty) copy(display, drawable, r.X, r.Y, r.Width, r.Height);
    }
}
