using System.Numerics;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// The single touch (or mouse) the game reads. Positions are screen pixels, origin bottom left.
/// The host feeds one sample per frame. While the current touch began on a UI control, the scene's
/// view of it (<see cref="Held"/>, <see cref="Pressed"/>, <see cref="Released"/>) stays quiet, so a tap
/// on a button does not also swing the pickaxe. Likewise, while the scene's input is suspended (the
/// camera is on its way somewhere), it sees no touch: one held when the move began (the drag that ended
/// the last station) stays quiet until it is lifted, and one begun during the move is pressed for the
/// scene when the move ends, as a player who presses as the next station comes into view means it.
/// </summary>
[ProcessWide("fed by the host every frame; the host resets it with Input.Reset")]
public static class Input
{
    static bool held, pressed, released;
    static bool suspended, stale, staleAtRelease, pressedDuringMove, pressedAfterMove;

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

    /// <summary>
    /// For a player who cannot hold a button down: a click on the scene starts a hold and the next click
    /// ends it, and between the two the game sees the touch held wherever the pointer goes. A touch that
    /// starts on a control is still a plain press and release, so buttons click as before. Every view of
    /// the button here (the raw ones too) is then the toggled one: the canvas routes what the game sees.
    /// Set from the player's settings.
    /// </summary>
    public static bool ToggleHold
    {
        get => toggleHold;
        set
        {
            if (toggleHold == value) return;
            toggleHold = value;
            latched = endingClick = passThrough = false;
        }
    }

    /// <summary>Whether a click-started hold is on now (<see cref="ToggleHold"/>).</summary>
    public static bool Latched => latched;

    static bool toggleHold, latched, endingClick, passThrough, lastRaw;

    // What the button means to the game under ToggleHold: the hold a click started, until the next click.
    static bool Toggled(bool raw)
    {
        bool down = raw && !lastRaw;
        lastRaw = raw;
        if (passThrough)
        {
            if (!raw) passThrough = false;
            return raw;
        }
        if (endingClick)
        {
            if (!raw) endingClick = false;
            return false;
        }
        if (down)
        {
            latched = !latched;
            // The click that ends a hold is used up by it, its own release included.
            endingClick = !latched;
        }
        return latched;
    }

    /// <summary>Set by the canvas when the current touch started on a control; cleared on release.</summary>
    public static bool CapturedByUI { get; set; }

    public static bool Held => held && !CapturedByUI && !stale && !pressedDuringMove;
    public static bool Pressed => (pressed || pressedAfterMove) && !CapturedByUI && !stale && !pressedDuringMove;
    public static bool Released => released && !CapturedByUI && !staleAtRelease;

    /// <summary>Whether the scene's input is suspended now.</summary>
    public static bool Suspended => suspended;

    /// <summary>True while the current touch was held during a suspension: the scene does not see it.</summary>
    public static bool HeldFromBefore => held && stale;

    /// <summary>Suspends the scene's input (or lets it go on); a touch held now stays unseen until lifted.</summary>
    public static void Suspend(bool on)
    {
        suspended = on;
        // The camera leaving a station ends a click-started hold, as a player lets go of the button there.
        if (on) latched = false;
        if (on && held && !pressedDuringMove) stale = true;
    }

    /// <summary>Raised after every sample, before the frame; the canvas routes the pointer here.</summary>
    public static event Action? Sampled;

    public static void Feed(bool isHeld, Vector2 position)
    {
        if (toggleHold) isHeld = Toggled(isHeld);
        else lastRaw = isHeld;
        bool releasedLastFrame = released;
        pressed = isHeld && !held;
        released = !isHeld && held;
        if (releasedLastFrame && !isHeld) CapturedByUI = false;
        if (pressed) CapturedByUI = false;
        bool wasStale = stale, wasWaiting = pressedDuringMove;
        if (pressed)
        {
            stale = false;
            pressedDuringMove = suspended;
        }
        // The first frame after the move sees a touch begun during it as pressed now, where it is now.
        pressedAfterMove = isHeld && !pressed && pressedDuringMove && !suspended;
        if (pressedAfterMove) pressedDuringMove = false;
        staleAtRelease = released && (wasStale || wasWaiting);
        if (!isHeld) stale = pressedDuringMove = false;
        held = isHeld;
        PreviousPosition = pressed || pressedAfterMove ? position : Position;
        Position = position;
        Sampled?.Invoke();
        if (toggleHold && pressed && latched && CapturedByUI)
        {
            // A press on a control: a plain press, released with the button.
            latched = false;
            passThrough = true;
        }
    }

    public static void Reset()
    {
        held = pressed = released = false;
        suspended = stale = staleAtRelease = pressedDuringMove = pressedAfterMove = false;
        CapturedByUI = false;
        Position = PreviousPosition = Vector2.Zero;
        toggleHold = latched = endingClick = passThrough = lastRaw = false;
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
