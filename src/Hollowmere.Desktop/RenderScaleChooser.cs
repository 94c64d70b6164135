using Hollowmere.Engine.Hosting;

namespace Hollowmere.Desktop;

/// <summary>
/// The automatic render scale: when frames keep running late, the 3D scene is drawn smaller (and
/// scaled up; the interface stays at full resolution). It goes down a step at a time while that helps;
/// a step that does not make frames faster is taken back and the scale stays there until
/// <see cref="Reset"/> (a new window size).
/// </summary>
public sealed class RenderScaleChooser
{
    public const int Window = 60;
    public const float Step = 0.1f, Min = 0.4f;
    public const double LateMs = FrameStats.BudgetMs * 1.1;

    readonly List<double> periods = new();
    double p90BeforeStep;
    bool settled;

    /// <summary>Why the scale last changed.</summary>
    public string LastReason { get; private set; } = "";

    public void Reset()
    {
        periods.Clear();
        p90BeforeStep = 0;
        settled = false;
    }

    /// <summary>The scale to draw at next, given the current one and the time since the last frame.</summary>
    public float Next(float current, double periodMs)
    {
        if (settled) return current;
        periods.Add(periodMs);
        if (periods.Count < Window) return current;
        periods.Sort();
        double p90 = FrameStats.Summary.Percentile(periods, 0.9);
        periods.Clear();
        if (p90BeforeStep > 0 && p90 > p90BeforeStep * 0.95)
        {
            // The last step bought nothing: the time goes elsewhere than into pixels.
            settled = true;
            float back = MathF.Min(1f, current + Step);
            LastReason = $"A smaller 3D picture did not help ({p90:0.0} ms against {p90BeforeStep:0.0}): it stays at {back:0.0} of the window.";
            return back;
        }
        p90BeforeStep = 0;
        if (p90 > LateMs && current > Min + 1e-3f)
        {
            p90BeforeStep = p90;
            float lower = MathF.Max(Min, current - Step);
            LastReason = $"Frames run late ({p90:0.0} ms): the 3D scene is drawn at {lower:0.0} of the window.";
            return lower;
        }
        return current;
    }
}
