using System.Numerics;
using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

// A paused window still shows the game: nothing runs, but the last scene is drawn again now and then,
// so a window that was covered does not keep the other window's picture. And a window destroyed from
// outside ends the game instead of leaving it waiting for a window that will never come back.
sealed partial class DesktopApp
{
    const double PausedRepaintEvery = 0.5, WindowCheckEvery = 0.5;
    double pausedRepaintAt = double.NegativeInfinity, windowCheckedAt = double.NegativeInfinity;
    bool windowGone;

    /// <summary>True once the window is gone and the loop should end.</summary>
    bool WindowLost(bool now = false)
    {
        double at = runClock.Elapsed.TotalSeconds;
        if (!now && at - windowCheckedAt < WindowCheckEvery) return windowGone;
        windowCheckedAt = at;
        if (!windowGone && input.WindowGone())
        {
            windowGone = true;
            Log.Info("The window was destroyed from outside: the game ends.");
        }
        return windowGone;
    }

    void RepaintPaused()
    {
        double now = runClock.Elapsed.TotalSeconds;
        if (now - pausedRepaintAt < PausedRepaintEvery || WindowLost(now: true)) return;
        pausedRepaintAt = now;
        var ui = CanvasHost.Build(world, vw, vh);
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        renderer.ViewShake = Vector3.Zero;
        DrawWhole(ui);
        Present(inParts: false);
        // The next frame after the pause draws whole.
        quiet.Reset();
        ForgetShown();
    }
}
