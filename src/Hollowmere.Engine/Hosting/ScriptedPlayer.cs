using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// What every scripted player shares: the frame count and its budget, the journal, the queue of
/// pictures asked for, and finishing or giving up. A player supplies the touch of each frame
/// (<see cref="Touch"/>) and may look at the frame just run (<see cref="AfterFrame"/>).
/// </summary>
public abstract class ScriptedPlayer : IAutoPilot
{
    readonly List<string> journal = new();
    readonly Queue<string> shots = new();
    readonly HashSet<string> pictured = new();

    /// <param name="frameBudget">Frames the script may take before it gives up, saying <see cref="OverBudget"/>.</param>
    protected ScriptedPlayer(int frameBudget)
    {
        if (frameBudget <= 0) throw new ArgumentOutOfRangeException(nameof(frameBudget), frameBudget, "A scripted player needs at least one frame.");
        FrameBudget = frameBudget;
    }

    public int FrameBudget { get; }
    /// <summary>Why the script gave up when it ran out of frames.</summary>
    protected abstract string OverBudget { get; }
    /// <summary>Frames played so far (the one being asked for counts).</summary>
    protected int Frame { get; private set; }
    public bool Finished { get; private set; }
    public string? Failure { get; private set; }
    public IReadOnlyList<string> Journal => journal;
    /// <summary>The pictures asked for so far, in order.</summary>
    public IReadOnlyCollection<string> Shots => pictured;

    public (bool held, Vector2 position) NextTouch()
    {
        Frame++;
        if (!Finished && Frame > FrameBudget) GiveUp(OverBudget);
        // Once done the finger stays up where it was.
        return Finished ? (false, Input.Position) : Touch();
    }

    public string? TakeShotRequest()
    {
        if (!Finished) AfterFrame();
        return shots.Count > 0 ? shots.Dequeue() : null;
    }

    /// <summary>The touch for the coming frame; not asked once the script is finished.</summary>
    protected abstract (bool held, Vector2 position) Touch();

    /// <summary>Looks at the frame just run, before its picture is asked for.</summary>
    protected virtual void AfterFrame() { }

    /// <summary>A line in the journal, stamped with the frame.</summary>
    protected void Note(string what) => journal.Add($"frame {Frame}: {what}");

    /// <summary>Asks for a picture of this frame, once per name; false when it was taken before.</summary>
    protected bool Picture(string name, string? note = null)
    {
        if (!pictured.Add(name)) return false;
        shots.Enqueue(name);
        Note(note == null ? name : $"{name} ({note})");
        return true;
    }

    protected void Finish(string? note = null)
    {
        if (Finished) return;
        if (note != null) Note(note);
        Finished = true;
    }

    protected void GiveUp(string why)
    {
        if (Finished) return;
        Failure = why;
        Note("gave up: " + why);
        Finished = true;
    }
}
