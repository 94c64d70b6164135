using Hollowmere.Engine.Hosting;

namespace Hollowmere.Desktop;

/// <summary>
/// The automatic render scale: when frames keep running late, the 3D scene is drawn smaller (and
/// scaled up; the interface stays at full resolution). Each window of frames is judged by its median,
/// which one busy moment does not move; a late window lowers the scale by as much as the lateness asks
/// for (the scene's cost goes with its pixels), at least one step and at most three. A step that does
/// not make frames faster is taken back and the scale stays there until <see cref="Reset"/> (a new window size).
/// Before the first step the smoothed silhouettes go (<see cref="SmoothEdges"/>), then the soft shadow
/// edges (<see cref="SoftShadows"/>): they cost less of the look.
/// </summary>
public sealed class RenderScaleChooser
{
    public const int Window = 30;
    public const float Step = 0.1f, Min = 0.4f;
    public const double LateMs = FrameStats.BudgetMs * 1.1;
    /// <summary>What a lowered scale aims the median frame at, leaving room for the busier frames.</summary>
    public const double AimMs = FrameStats.BudgetMs * 0.8;
    const int MaxSteps = 3;

    readonly List<double> periods = new();
    double medianBeforeStep;
    float scaleBeforeStep = 1f;
    bool settled;

    /// <summary>About what a software rasteriser draws of the 3D scene within a frame's budget, with room for the rest.</summary>
    public const int SoftwarePixelBudget = 600_000;

    /// <summary>
    /// The scale to start a window of <paramref name="width"/>×<paramref name="height"/> at: full resolution,
    /// or on a software rasteriser (which the pixel count decides) what keeps the picture within its
    /// budget, in tenths; the frames then lower it further if they need to.
    /// </summary>
    public static float FirstGuess(int width, int height, bool softwareRasteriser)
    {
        double pixels = (double)width * height;
        if (!softwareRasteriser || pixels <= SoftwarePixelBudget) return 1f;
        float s = MathF.Floor((float)Math.Sqrt(SoftwarePixelBudget / pixels) * 10f) / 10f;
        return Math.Clamp(s, Min, 1f);
    }

    /// <summary>Shadow edges are blended over several looks into the map; the first late window turns this off.</summary>
    public bool SoftShadows { get; private set; } = true;

    /// <summary>
    /// Whether the silhouettes are smoothed where this chooser starts (<see cref="Reset"/>): where the
    /// smoothing fits the frame (<see cref="SmoothingFits"/>), or where the player asked for it.
    /// </summary>
    public bool SmoothEdgesWanted
    {
        get => smoothWanted;
        set { smoothWanted = value; SmoothEdges = value; }
    }
    bool smoothWanted;

    /// <summary>The silhouettes are smoothed; the first late window turns this off, before the shadows.</summary>
    public bool SmoothEdges { get; private set; }

    /// <summary>
    /// Whether smoothing the silhouettes fits the frame by default. A software rasteriser pays for it on
    /// the processor (about 2 ms a frame for a 540×960 picture, which the picture then needs laid over
    /// the window too): only graphics hardware gets it unasked.
    /// </summary>
    public static bool SmoothingFits(bool softwareRasteriser) => !softwareRasteriser;

    /// <summary>Why the scale (or the shadows' or silhouettes' quality) last changed.</summary>
    public string LastReason { get; private set; } = "";

    public void Reset()
    {
        periods.Clear();
        medianBeforeStep = 0;
        scaleBeforeStep = 1f;
        settled = false;
        SoftShadows = true;
        SmoothEdges = smoothWanted;
    }

    /// <summary>The scale to draw at next, given the current one and the time since the last frame.</summary>
    public float Next(float current, double periodMs)
    {
        if (settled) return current;
        periods.Add(periodMs);
        if (periods.Count < Window) return current;
        periods.Sort();
        double median = FrameStats.Summary.Percentile(periods, 0.5);
        periods.Clear();
        if (medianBeforeStep > 0 && median > medianBeforeStep * 0.95)
        {
            // The last step bought nothing: the time goes elsewhere than into pixels.
            settled = true;
            float back = scaleBeforeStep;
            LastReason = $"A smaller 3D picture did not help ({median:0.0} ms against {medianBeforeStep:0.0}): it stays at {back:0.0} of the window.";
            return back;
        }
        medianBeforeStep = 0;
        if (median > LateMs && SmoothEdges)
        {
            SmoothEdges = false;
            LastReason = $"Frames run late ({median:0.0} ms): the silhouettes are no longer smoothed.";
            return current;
        }
        if (median > LateMs && SoftShadows)
        {
            SoftShadows = false;
            LastReason = $"Frames run late ({median:0.0} ms): shadow edges are drawn with one look into the map instead of four.";
            return current;
        }
        if (median > LateMs && current > Min + 1e-3f)
        {
            medianBeforeStep = median;
            scaleBeforeStep = current;
            // Pixels go with the square of the scale; the steps keep to tenths.
            float wanted = current * (float)Math.Sqrt(AimMs / median);
            int steps = Math.Clamp((int)MathF.Ceiling((current - wanted) / Step - 1e-3f), 1, MaxSteps);
            float lower = MathF.Max(Min, MathF.Round((current - steps * Step) * 10f) / 10f);
            LastReason = $"Frames run late ({median:0.0} ms): the 3D scene is drawn at {lower:0.0} of the window.";
            return lower;
        }
        return current;
    }
}
