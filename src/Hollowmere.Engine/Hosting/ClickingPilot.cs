using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// Plays a scripted player's game with clicks alone, the way a player who cannot hold a button plays
/// with <see cref="Input.ToggleHold"/>: where the script holds the touch on the scene, one short click
/// starts the hold and another ends it; a touch on a control is passed on as it is (the script's taps
/// are short). It keeps the longest press it made, in frames.
/// </summary>
public sealed class ClickingPilot : IAutoPilot, ITimedSections
{
    /// <summary>A click's press: 3 frames, 50 ms at 60 frames a second.</summary>
    public const int ClickFrames = 3;

    readonly IAutoPilot inner;
    readonly List<string> journal = new();
    int clickLeft, pressRun, clicks;
    bool raw, onControl, justClicked;

    public ClickingPilot(IAutoPilot inner) => this.inner = inner;

    /// <summary>The longest run of frames the button was down.</summary>
    public int LongestPress { get; private set; }

    public (bool held, Vector2 position) NextTouch()
    {
        Input.ToggleHold = true;
        var (held, position) = inner.NextTouch();
        // The click made last frame landed on a control: that press is the script's own tap.
        if (justClicked && Input.CapturedByUI) onControl = true;
        justClicked = false;
        if (onControl)
        {
            raw = held;
            if (!held) onControl = false;
        }
        else if (clickLeft > 0)
        {
            clickLeft--;
            raw = true;
        }
        else if (raw) raw = false; // a frame up between two clicks
        else if (held != Input.Latched)
        {
            raw = true;
            clickLeft = ClickFrames - 1;
            justClicked = true;
            clicks++;
        }
        pressRun = raw ? pressRun + 1 : 0;
        LongestPress = Math.Max(LongestPress, pressRun);
        return (raw, position);
    }

    public string? TakeShotRequest() => inner.TakeShotRequest();
    public bool Finished => inner.Finished;
    public string? Failure => inner.Failure;
    public string? Section => (inner as ITimedSections)?.Section;

    public IReadOnlyList<string> Journal
    {
        get
        {
            journal.Clear();
            journal.AddRange(inner.Journal);
            journal.Add($"played with clicks alone: {clicks} clicks, the longest press {LongestPress} frames");
            return journal;
        }
    }
}
