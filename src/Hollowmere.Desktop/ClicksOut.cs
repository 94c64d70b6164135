using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;

namespace Hollowmere.Desktop;

/// <summary>
/// The scripted player told to someone outside the game, who makes its moves with the real mouse:
/// each frame it writes where the pointer should go ("move X Y", window pixels from the top left) and
/// when to click ("click X Y"), one short click to start a hold, one to end it, one for each tap on a
/// control, as a player with the setting Controls: Toggle plays. The game reads the mouse as always.
/// The script waits for each click to arrive before it goes on, and keeps the longest press it saw.
/// </summary>
public sealed class ClicksOut : IAutoPilot, ITimedSections, IDisposable
{
    // A click that does not arrive in this long is given up on (the next frame asks again).
    const double ClickWait = 3.0;

    readonly IAutoPilot inner;
    readonly StreamWriter output;
    readonly Func<Letterbox> window;
    readonly List<string> journal = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    bool waiting, sawDown, onControl, lastHeld, buttonWas, finishedSaid;
    double waitSince, downAt;
    (int x, int y) lastMove = (-1, -1);
    int clicks, lostClicks;
    (bool held, Vector2 position) last;

    public ClicksOut(IAutoPilot inner, string path, Func<Letterbox> window)
    {
        this.inner = inner;
        this.window = window;
        // A new file of the run's own; a path that exists is not written over.
        output = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public double LongestPressMs { get; private set; }

    /// <summary>The real button, as the host read it this frame.</summary>
    public void Observe(bool buttonDown)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (buttonDown && !buttonWas) downAt = now;
        if (!buttonDown && buttonWas) LongestPressMs = Math.Max(LongestPressMs, now - downAt);
        buttonWas = buttonDown;
        if (!waiting) return;
        if (buttonDown) sawDown = true;
        else if (sawDown) waiting = false;
        else if (clock.Elapsed.TotalSeconds - waitSince > ClickWait)
        {
            waiting = false;
            lostClicks++;
        }
    }

    public (bool held, Vector2 position) NextTouch()
    {
        Input.ToggleHold = true;
        if (waiting) return last;
        var (held, position) = last = inner.NextTouch();
        var at = ToWindow(position);
        if (inner.Finished)
        {
            if (!finishedSaid) output.WriteLine("done");
            finishedSaid = true;
            return last;
        }
        if (at != lastMove) output.WriteLine($"move {at.x} {at.y}");
        lastMove = at;
        bool press = held && !lastHeld;
        lastHeld = held;
        if (onControl)
        {
            if (!held) onControl = false;
        }
        else if (press && World.Current?.GetService<CanvasInput>()?.IsOverUI(position) == true)
        {
            onControl = true;
            Click(at);
        }
        else if (held != Input.Latched) Click(at);
        return last;
    }

    void Click((int x, int y) at)
    {
        output.WriteLine($"click {at.x} {at.y}");
        clicks++;
        waiting = true;
        sawDown = false;
        waitSince = clock.Elapsed.TotalSeconds;
    }

    (int x, int y) ToWindow(Vector2 picture)
    {
        var box = window();
        return ((int)MathF.Round(box.X + picture.X), (int)MathF.Round(box.Y + box.Height - picture.Y));
    }

    public string? TakeShotRequest() => inner.TakeShotRequest();
    public bool Finished => inner.Finished;
    public string? Failure => inner.Failure ?? (lostClicks > 0 ? $"{lostClicks} clicks never arrived" : null);
    public string? Section => (inner as ITimedSections)?.Section;

    public IReadOnlyList<string> Journal
    {
        get
        {
            journal.Clear();
            journal.AddRange(inner.Journal);
            journal.Add(string.Create(CultureInfo.InvariantCulture,
                $"played by the real mouse with clicks alone: {clicks} clicks, the longest press {LongestPressMs:0} ms"));
            return journal;
        }
    }

    public void Dispose() => output.Dispose();
}
