using System.Numerics;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// The single touch (or mouse) the game reads. Positions are screen pixels, origin bottom left.
/// The host feeds one sample per frame. While the current touch began on a UI control, the scene's
/// view of it (<see cref="Held"/>, <see cref="Pressed"/>, <see cref="Released"/>) stays quiet, so a tap
/// on a button does not also swing the pickaxe. Likewise, while the scene's input is suspended (the
/// camera is on its way somewhere), a touch held at any moment of it stays quiet until it is lifted: what
/// waits at the end of the move acts only on a touch that began after it.
/// </summary>
[ProcessWide("fed by the host every frame; the host resets it with Input.Reset")]
public static class Input
{
    static bool held, pressed, released;
    static bool suspended, stale, staleAtRelease;

    public static bool RawHeld => held;
    public static bool RawPressed => pressed;
    public static bool RawReleased => released;
    public static Vector2 Position { get; private set; }
    public static Vector2 PreviousPosition { get; private set; }
    public static Vector2 Delta => Position - PreviousPosition;

    /// <summary>
    /// True where the pointer is drawn (a mouse on the desktop): a tool that follows the touch then sits
    /// at the pointer, since nothing hides what is under it the way a finger does. A setting of the
    /// platform, so <see cref="Reset"/> leaves it as it is.
    /// </summary>
    public static bool PointerVisible { get; set; }

    /// <summary>Set by the canvas when the current touch started on a control; cleared on release.</summary>
    public static bool CapturedByUI { get; set; }

    public static bool Held => held && !CapturedByUI && !stale;
    public static bool Pressed => pressed && !CapturedByUI && !stale;
    public static bool Released => released && !CapturedByUI && !staleAtRelease;

    /// <summary>Whether the scene's input is suspended now.</summary>
    public static bool Suspended => suspended;

    /// <summary>True while the current touch was held during a suspension: the scene does not see it.</summary>
    public static bool HeldFromBefore => held && stale;

    /// <summary>Suspends the scene's input (or lets it go on); a touch held now stays unseen until lifted.</summary>
    public static void Suspend(bool on)
    {
        suspended = on;
        if (on && held) stale = true;
    }

    /// <summary>Raised after every sample, before the frame; the canvas routes the pointer here.</summary>
    public static event Action? Sampled;

    public static void Feed(bool isHeld, Vector2 position)
    {
        bool releasedLastFrame = released;
        pressed = isHeld && !held;
        released = !isHeld && held;
        if (releasedLastFrame && !isHeld) CapturedByUI = false;
        if (pressed) CapturedByUI = false;
        bool wasStale = stale;
        if (pressed) stale = suspended;
        else if (isHeld && suspended) stale = true;
        staleAtRelease = released && wasStale;
        if (!isHeld) stale = false;
        held = isHeld;
        PreviousPosition = pressed ? position : Position;
        Position = position;
        Sampled?.Invoke();
    }

    public static void Reset()
    {
        held = pressed = released = false;
        suspended = stale = staleAtRelease = false;
        CapturedByUI = false;
        Position = PreviousPosition = Vector2.Zero;
    }
}

/// <summary>The window (or virtual screen) size in pixels.</summary>
[ProcessWide("the window's size, set by the host")]
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static Vector2 Size => new(Width, Height);
}
