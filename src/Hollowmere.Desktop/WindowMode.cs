using Hollowmere.Engine.Platform;
using RL = Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// The window's two modes, a window and borderless full screen (F11 or Alt+Enter; the picture stays
/// letterboxed), and their memory in the preferences: the window's size and whether it was full screen
/// are where the next run starts, unless <c>--size</c> asks for a size for that run.
/// </summary>
public sealed class WindowMode
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullScreenKey = "WindowFullScreen";
    // A size is written once the window has kept it this long, so a drag of its corner writes once.
    const double SettleSeconds = 0.5;

    readonly bool remembers;
    int lastWidth, lastHeight;
    double changedAt = -1;

    /// <param name="remembers">False for scripted runs: they leave the player's window as it was.</param>
    public WindowMode(bool remembers) => this.remembers = remembers;

    // Asked each time: a reset of the progress gives the game a new store.
    static PreferenceStore prefs => Services.Prefs;

    public bool FullScreen { get; private set; }

    /// <summary>The options with the remembered window size, unless the command line gave one.</summary>
    public static Options Remembered(Options options, PreferenceStore prefs)
    {
        if (options.SizeGiven) return options;
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        // Only a size a window could have had; anything else is not the game's.
        if (w < Options.MinWidth || h < Options.MinHeight || w > Options.MaxSide || h > Options.MaxSide) return options;
        return options with { Width = w, Height = h };
    }

    /// <summary>
    /// Once the window is open: back to full screen if the last run ended there, unless this run asked
    /// for a window of a size of its own.
    /// </summary>
    public void Start(bool sizeGiven)
    {
        (lastWidth, lastHeight) = (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        if (remembers && !sizeGiven && prefs.GetInt(FullScreenKey, 0) == 1) Toggle();
    }

    /// <summary>Every frame, with the keys gathered since the last one.</summary>
    public void Update(double now, InputHarvest input)
    {
        bool alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        bool enter = input.Pressed(RL.KeyboardKey.Enter) || input.Pressed(RL.KeyboardKey.KpEnter);
        if (input.Pressed(RL.KeyboardKey.F11) || (alt && enter)) Toggle();
        if (FullScreen || !remembers) return;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        if (w != lastWidth || h != lastHeight)
        {
            (lastWidth, lastHeight) = (w, h);
            changedAt = now;
        }
        else if (changedAt >= 0 && now - changedAt >= SettleSeconds)
        {
            changedAt = -1;
            Remember(w, h);
        }
    }

    public void Toggle()
    {
        if (!FullScreen)
        {
            // The window's own size is what comes back, not the screen's.
            if (remembers) Remember(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            RL.Raylib.ToggleBorderlessWindowed();
            FullScreen = true;
        }
        else
        {
            RL.Raylib.ToggleBorderlessWindowed();
            FullScreen = false;
            (lastWidth, lastHeight) = (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        }
        if (remembers) prefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        Log.Info(FullScreen ? "Full screen; F11 or Alt+Enter goes back to the window." : "Back to the window.");
    }

    /// <summary>When the window closes: its size as it is now, unless full screen.</summary>
    public void Close()
    {
        if (!remembers || FullScreen) return;
        Remember(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    void Remember(int w, int h)
    {
        if (w < Options.MinWidth || h < Options.MinHeight) return;
        prefs.SetInt(WidthKey, w);
        prefs.SetInt(HeightKey, h);
    }
}
