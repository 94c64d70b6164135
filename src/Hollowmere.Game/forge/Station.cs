using System.Numerics;

namespace Hollowmere.Game;

/// <summary>
/// One station of the forging line. It owns its state and scene objects, runs the phases it is handed
/// (its work and the move that carries the sword on from it), builds its part of the hall and knows how
/// the scripted player works it.
/// </summary>
public abstract class Station
{
    protected Station(GameStageHandler line) => Line = line;

    public GameStageHandler Line { get; }

    /// <summary>The phases the line hands to this station.</summary>
    public abstract IReadOnlyList<GameStageHandler.Phase> Phases { get; }

    /// <summary>One frame of <paramref name="phase"/>, one of <see cref="Phases"/>.</summary>
    public abstract void RunPhase(GameStageHandler.Phase phase);

    /// <summary>Builds the station's scene objects and viewpoints and keeps what it needs of them.</summary>
    public abstract void Build(ForgeSceneContext ctx);

    /// <summary>The line starts: the station remembers what it needs from the built scene.</summary>
    public virtual void LineStarted() { }

    /// <summary>Round start: the station puts its own state and scene objects back.</summary>
    public virtual void ResetForRound() { }

    /// <summary>A fresh set of scripted-player steps for this station's phases, or none.</summary>
    public virtual StationScript? CreateScript() => null;

    /// <summary>The round's hint under the progress bar, pulsing.</summary>
    protected static void ShowRoundHint(string text)
    {
        var ui = UIHandler.instance;
        if (ui == null) return;
        if (ui.roundEndText != text) ui.UpdateRoundEndText(text);
        ui.PulseRoundEndText(true);
    }

    /// <summary>A station handing over to the next: the stage just done, then the one starting.</summary>
    protected static void ReportStageChange(string completed, string started)
    {
        string level = "L" + (Master.instance?.level ?? 1);
        SocialEventsHandler.LogEvent("Stage Complete", 1f, new Dictionary<string, object> { ["Name"] = completed });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(false, level, completed));
        SocialEventsHandler.LogEvent("Stage Started", 1f, new Dictionary<string, object> { ["Name"] = started });
        PublisherAnalyticsHandler.PayloadWithConsentCheck(() => PublisherAnalyticsHandler.ProgressionEvent(true, level, started));
    }
}

/// <summary>What the scripted player lends a station's steps: its finger, its camera and its phase clock.</summary>
public interface IScriptedHand
{
    /// <summary>Frames since the player began.</summary>
    int Frame { get; }
    /// <summary>Frames since the phase began.</summary>
    int PhaseFrames { get; }
    bool CameraMoving { get; }
    /// <summary>Where the finger rests when it has nothing to do.</summary>
    Vector2 Centre { get; }
    /// <summary>Asks for a picture under <paramref name="name"/>, once.</summary>
    void Picture(string name, string? note = null);
    /// <summary>A tap at <paramref name="at"/>, spread over a few frames.</summary>
    (bool held, Vector2 at) Tap(Vector2 at);
    /// <summary>Where a control of the interface shows on the screen, if it does.</summary>
    Vector2? ScreenCentreOf(Hollowmere.Engine.Scene.Transform? control);
    /// <summary>Whether the finished sword goes to a waiting customer instead of the rack.</summary>
    bool SellToWaitingCustomer { get; }
    /// <summary>The finished sword has been sent on: the rest of the round is the shop's.</summary>
    void RoundDecided();
}

/// <summary>The scripted player's steps at one station; one instance lives as long as one scripted player.</summary>
public abstract class StationScript
{
    /// <summary>Where the finger is this frame, during one of the station's phases.</summary>
    public abstract (bool held, Vector2 at) Touch(IScriptedHand hand, GameStageHandler.Phase phase);
}
