using System.Numerics;

namespace Hollowmere.Engine.Hosting;

/// <summary>
/// Scripted touches for the headless host: one sample per frame, queued in order.
/// Positions are screen pixels, origin bottom left. With the queue empty the touch stays as it was.
/// </summary>
public sealed class TouchScript
{
    readonly Queue<(bool held, Vector2 pos)> samples = new();
    bool held;
    Vector2 position;

    public bool IsEmpty => samples.Count == 0;
    public int Pending => samples.Count;
    public bool Held => held;
    public Vector2 Position => position;

    /// <summary>Touch down at a point (held for at least this frame).</summary>
    public TouchScript Press(Vector2 at) { samples.Enqueue((true, at)); lastQueued = (true, at); return this; }

    /// <summary>Keeps the touch as it is for a number of frames.</summary>
    public TouchScript Hold(int frames)
    {
        for (int i = 0; i < frames; i++) samples.Enqueue(lastQueued);
        return this;
    }

    /// <summary>Moves the held touch in a straight line over a number of frames.</summary>
    public TouchScript DragTo(Vector2 to, int frames)
    {
        var from = lastQueued.pos;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) samples.Enqueue((true, Vector2.Lerp(from, to, i / (float)frames)));
        lastQueued = (true, to);
        return this;
    }

    /// <summary>Moves through points in turn, spending the frames evenly.</summary>
    public TouchScript DragThrough(IReadOnlyList<Vector2> points, int framesPerLeg)
    {
        foreach (var p in points) DragTo(p, framesPerLeg);
        return this;
    }

    /// <summary>The pointer moves to <paramref name="at"/> without pressing (a mouse over the window).</summary>
    public TouchScript Hover(Vector2 at) { samples.Enqueue((false, at)); lastQueued = (false, at); return this; }

    public TouchScript Release() { samples.Enqueue((false, lastQueued.pos)); lastQueued = (false, lastQueued.pos); return this; }

    /// <summary>A tap: press, hold a few frames (a press and release inside one frame is not seen), release.</summary>
    public TouchScript Tap(Vector2 at, int holdFrames = 2) => Press(at).Hold(Math.Max(0, holdFrames - 1)).Release();

    /// <summary>Lets frames pass with the touch unchanged.</summary>
    public TouchScript Wait(int frames) => Hold(frames);

    public void Clear() { samples.Clear(); lastQueued = (held, position); }

    (bool held, Vector2 pos) lastQueued;

    internal (bool held, Vector2 pos) Next()
    {
        if (samples.Count > 0) (held, position) = samples.Dequeue();
        return (held, position);
    }
}
