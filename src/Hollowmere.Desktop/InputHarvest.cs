using Hollowmere.Engine;
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// What the left button did between two frames' samples, folded into the one held-or-not value a frame
/// reads. A press and its release that both fall between two samples (a touchpad tap, a 0 ms click)
/// leave the button up at both, so they are kept as a tap: held this frame, released the next. A release
/// and a new press between two samples likewise become a release and then the press.
/// </summary>
public sealed class PointerTaps
{
    bool fed, pendingFlip;
    bool sawPress, sawRelease;
    int rawPresses, rawReleases;
    int samplesSinceEdge = int.MaxValue;

    /// <summary>
    /// One poll of the window system: the button's state after it and the edges the toolkit saw in it;
    /// <paramref name="presses"/> and <paramref name="releases"/> are counts from the raw device events,
    /// which see every click, where there are any.
    /// </summary>
    public void Poll(bool pressedEdge, bool releasedEdge, int presses = 0, int releases = 0)
    {
        sawPress |= pressedEdge;
        sawRelease |= releasedEdge;
        if (pressedEdge || releasedEdge) samplesSinceEdge = 0;
        rawPresses += presses;
        rawReleases += releases;
    }

    /// <summary>The value the frame reads, given the button's state now.</summary>
    public bool Sample(bool down)
    {
        bool result;
        if (pendingFlip)
        {
            // The second half of a kept tap (or of a release and press): whatever the button does now is seen next frame.
            pendingFlip = false;
            result = !fed;
        }
        else if (down == fed && Cycled())
        {
            pendingFlip = true;
            result = !fed;
        }
        else result = down;
        bool edgeThisSample = sawPress || sawRelease;
        sawPress = sawRelease = false;
        // Raw counts wait for their other half (a press and its release may come in different polls),
        // unless the toolkit saw the button move: then they were its own edges.
        if (edgeThisSample) rawPresses = rawReleases = 0;
        samplesSinceEdge = edgeThisSample ? 0 : samplesSinceEdge == int.MaxValue ? int.MaxValue : samplesSinceEdge + 1;
        fed = result;
        return result;
    }

    // A whole press-and-release (from up) or release-and-press (from held) since the last sample. The raw
    // counts arrive on their own connection and may lag the toolkit's by a poll, so they are trusted only
    // when the toolkit itself saw no edge lately.
    bool Cycled()
    {
        if (sawPress && sawRelease) return true;
        bool quiet = samplesSinceEdge > 2 && !sawPress && !sawRelease;
        if (!quiet || rawPresses == 0 || rawReleases == 0) return false;
        rawPresses--;
        rawReleases--;
        return true;
    }

    public void Reset()
    {
        fed = pendingFlip = sawPress = sawRelease = false;
        rawPresses = rawReleases = 0;
        samplesSinceEdge = int.MaxValue;
    }
}

/// <summary>
/// Backspaces the toolkit dropped. It takes a second press of a key with the same time stamp as the one
/// before for an input method's echo and drops it, so a burst of presses sent at once (a macro, a test
/// driver) loses most of them; the raw device events keep every one. Raw events come on their own
/// connection and may lag the toolkit's by a poll, so what the raw count is ahead by is paid out only once
/// the toolkit has been quiet for a few polls, and a raw count behind (a device without raw events, held
/// repeats it does not send) is forgotten then.
/// </summary>
public sealed class DroppedBackspaces
{
    int rawAhead;
    int pollsSinceToolkit = int.MaxValue;

    /// <summary>One poll: backspaces the toolkit reported (presses and repeats) and raw presses seen. Returns how many to add.</summary>
    public int Poll(int toolkit, int raw)
    {
        rawAhead += raw - toolkit;
        if (toolkit > 0)
        {
            pollsSinceToolkit = 0;
            return 0;
        }
        if (pollsSinceToolkit != int.MaxValue) pollsSinceToolkit++;
        if (pollsSinceToolkit <= 2) return 0;
        int owed = Math.Max(0, rawAhead);
        rawAhead = 0;
        return owed;
    }
}

/// <summary>
/// Keys, typed characters, wheel notches and button edges gathered after every poll of the window's
/// events, for the next frame to take. The toolkit forgets a poll's presses at the next poll, and the loop
/// polls more than once between frames while it rests, so whatever a poll brings is kept here at once.
/// </summary>
public sealed class InputHarvest : IDisposable
{
    public readonly PointerTaps Taps = new();
    readonly List<int> keys = new();
    readonly List<int> chars = new();
    float wheel;
    int backspaceRepeats;
    readonly DroppedBackspaces dropped = new();
    bool everFocused;
    readonly RawClicks? raw;

    /// <param name="rawClicks">Whether to watch the display's raw clicks (the window's own harvest does).</param>
    public InputHarvest(bool rawClicks = true) => raw = rawClicks ? RawClicks.TryOpen() : null;

    /// <summary>Keys pressed since the last frame, in order (toolkit key codes).</summary>
    public IReadOnlyList<int> Keys => keys;
    public IReadOnlyList<int> Chars => chars;
    public int BackspaceRepeats => backspaceRepeats;

    /// <summary>True when something arrived since the last frame that the frame should see.</summary>
    public bool Busy => keys.Count > 0 || chars.Count > 0 || wheel != 0;

    public void Poll()
    {
        RL.Raylib.PollInputEvents();
        int toolkitBackspaces = 0;
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
        {
            Key(k);
            if (k == (int)RL.KeyboardKey.Backspace) toolkitBackspaces++;
        }
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) Char(c);
        if (RL.Raylib.IsKeyPressedRepeat(RL.KeyboardKey.Backspace))
        {
            BackspaceRepeat();
            toolkitBackspaces++;
        }
        wheel += RL.Raylib.GetMouseWheelMove();
        var (presses, releases, rawBackspaces) = raw?.Take() ?? (0, 0, 0);
        // Raw events are the whole display's: only clicks over this window, and keys, while it has the focus
        // (or on a display without a window manager, which never gives it), are ours.
        bool focused = RL.Raylib.IsWindowFocused();
        everFocused |= focused;
        if (everFocused && !focused) rawBackspaces = 0;
        for (int owed = dropped.Poll(toolkitBackspaces, rawBackspaces); owed > 0; owed--) Key((int)RL.KeyboardKey.Backspace);
        if ((everFocused && !focused) || !RL.Raylib.IsCursorOnScreen()) presses = releases = 0;
        Taps.Poll(RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left), RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left), presses, releases);
    }

    public void Key(int key) => keys.Add(key);
    public void Char(int codepoint) => chars.Add(codepoint);
    public void BackspaceRepeat() => backspaceRepeats++;

    public bool Pressed(RL.KeyboardKey key) => keys.Contains((int)key);

    /// <summary>The button as the frame reads it.</summary>
    public bool SampleButton() => Taps.Sample(RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));

    public float TakeWheel()
    {
        float w = wheel;
        wheel = 0;
        return w;
    }

    /// <summary>Forgets what the frame has read.</summary>
    public void EndSample()
    {
        keys.Clear();
        chars.Clear();
        backspaceRepeats = 0;
        wheel = 0;
    }

    /// <summary>The game's window was destroyed from outside (see <see cref="RawClicks.WindowGone"/>).</summary>
    public bool WindowGone() => raw?.WindowGone() ?? false;

    public void Dispose() => raw?.Dispose();
}

/// <summary>
/// Every press and release of the first button, and every press of the backspace key, on the X display,
/// from the input extension's raw events on a connection of our own: unlike the toolkit they keep a press
/// and release that arrive together, and presses with one time stamp. None where there is no X display or
/// no such extension.
/// </summary>
public sealed class RawClicks : IDisposable
{
    IntPtr display;
    readonly int opcode;
    readonly int backspaceKeycode;
    int presses, releases, backspaces;

    RawClicks(IntPtr display, int opcode, int backspaceKeycode) => (this.display, this.opcode, this.backspaceKeycode) = (display, opcode, backspaceKeycode);

    public static RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!X.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                X.XCloseDisplay(display);
                return null;
            }
            // From 2.1 on, raw events come whatever grab is active; a press starts one on the window it lands in.
            int major = 2, minor = 2;
            if (Xi.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                X.XCloseDisplay(display);
                return null;
            }
            var mask = new byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            mask[RawKeyPress >> 3] |= (byte)(1 << (RawKeyPress & 7));
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new XIEventMask { deviceid = AllMasterDevices, mask_len = mask.Length, mask = (IntPtr)m };
                    Xi.XISelectEvents(display, X.XDefaultRootWindow(display), ref em, 1);
                }
            }
            X.XFlush(display);
            return new RawClicks(display, opcode, X.XKeysymToKeycode(display, BackSpaceKeysym));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    const int AllMasterDevices = 1, GenericEvent = 35, RawKeyPress = 13, RawButtonPress = 15, RawButtonRelease = 16;
    const ulong BackSpaceKeysym = 0xff08;

    /// <summary>Presses and releases of the first button, and presses of backspace, since the last call.</summary>
    public (int presses, int releases, int backspaces) Take()
    {
        if (display == IntPtr.Zero) return (0, 0, 0);
        unsafe
        {
            var ev = stackalloc byte[192];
            while (X.XPending(display) > 0)
            {
                X.XNextEvent(display, (IntPtr)ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
                if (!X.XGetEventData(display, (IntPtr)ev)) continue;
                int evtype = *(int*)(ev + 36);
                var data = *(IntPtr*)(ev + 48);
                int detail = data == IntPtr.Zero ? 0 : *(int*)((byte*)data + 56);
                if (evtype == RawKeyPress)
                {
                    if (detail == backspaceKeycode && detail != 0) backspaces++;
                }
                else if (detail == 1)
                {
                    if (evtype == RawButtonPress) presses++;
                    else if (evtype == RawButtonRelease) releases++;
                }
                X.XFreeEventData(display, (IntPtr)ev);
            }
        }
        var result = (presses, releases, backspaces);
        presses = releases = backspaces = 0;
        return result;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        X.XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // ---- the game's own window -------------------------------------------------------------------

    IntPtr window;
    bool windowSeen;

    /// <summary>
    /// True once the game's window, seen before, is gone from the display: destroyed by another client
    /// without a window manager to tell the toolkit, which would otherwise wait for it for ever.
    /// </summary>
    public bool WindowGone()
    {
        if (display == IntPtr.Zero) return false;
        InstallErrorHandler();
        if (!windowSeen)
        {
            window = FindOwnWindow(X.XDefaultRootWindow(display), 0);
            windowSeen = window != IntPtr.Zero;
            watchedWindow = window;
            return false;
        }
        if (drawnToLostWindow) return true;
        unsafe
        {
            var attributes = stackalloc byte[256];
            return X.XGetWindowAttributes(display, window, (IntPtr)attributes) == 0;
        }
    }

    // Our window carries our process number and the game's name; under a window manager it sits in a frame.
    IntPtr FindOwnWindow(IntPtr under, int depth)
    {
        if (X.XQueryTree(display, under, out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (OwnedByUs(w)) return w;
            }
            if (depth < 2)
                for (int i = 0; i < count; i++)
                    if (FindOwnWindow(Marshal.ReadIntPtr(children, i * IntPtr.Size), depth + 1) is var found && found != IntPtr.Zero) return found;
            return IntPtr.Zero;
        }
        finally { X.XFree(children); }
    }

    bool OwnedByUs(IntPtr w)
    {
        var pidAtom = X.XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom == IntPtr.Zero) return false;
        if (X.XGetWindowProperty(display, w, pidAtom, 0, 1, false, (IntPtr)6, out _, out int format, out var items, out _, out var data) != 0
            || data == IntPtr.Zero) return false;
        try
        {
            if (format != 32 || items == 0) return false;
            if (Marshal.ReadInt64(data) != Environment.ProcessId) return false;
        }
        finally { X.XFree(data); }
        if (X.XFetchName(display, w, out var name) == 0 || name == IntPtr.Zero) return false;
        try { return Marshal.PtrToStringUTF8(name) == "Hollowmere"; }
        finally { X.XFree(name); }
    }

    // Xlib's own handler ends the process at any error. Errors on this connection (a window that went
    // away between two calls) are expected here and ignored; the toolkit's go on to the handler before.
    [ProcessWide("the X display connection the game opens once for its window")]
    static IntPtr ownDisplay, previousHandler;
    [ProcessWide("the error handler is installed once for the process")]
    static bool handlerInstalled;

    unsafe void InstallErrorHandler()
    {
        if (handlerInstalled) return;
        handlerInstalled = true;
        ownDisplay = display;
        previousHandler = X.XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
    }

    [UnmanagedCallersOnly]
    static unsafe int OnXError(IntPtr display, IntPtr error)
    {
        if (display == ownDisplay || previousHandler == IntPtr.Zero) return 0;
        // A drawing call that finds the game's window gone is how its loss shows between two checks.
        if (watchedWindow != IntPtr.Zero && *(IntPtr*)((byte*)error + 16) == watchedWindow)
        {
            drawnToLostWindow = true;
            return 0;
        }
        return ((delegate* unmanaged<IntPtr, IntPtr, int>)previousHandler)(display, error);
    }

    [ProcessWide("the game's one window on that connection")]
    static IntPtr watchedWindow;
    [ProcessWide("once the window is gone it stays gone")]
    static volatile bool drawnToLostWindow;

    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    static class X
    {
        const string Lib = "libX11.so.6";
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XPending(IntPtr display);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [System.Runtime.InteropServices.DllImport(Lib)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] public static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(Lib)] public static extern int XFree(IntPtr data);
        [DllImport(Lib)] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport(Lib)]
        public static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete, IntPtr type,
            out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
        [DllImport(Lib)] public static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
        [DllImport(Lib)] public static extern int XGetWindowAttributes(IntPtr display, IntPtr w, IntPtr attributes);
        [DllImport(Lib)] public static extern IntPtr XSetErrorHandler(IntPtr handler);
        [DllImport(Lib)] public static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    }

    static class Xi
    {
        const string Lib = "libXi.so.6";
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [System.Runtime.InteropServices.DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    }
}
