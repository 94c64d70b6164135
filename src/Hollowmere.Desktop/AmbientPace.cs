namespace Hollowmere.Desktop;

/// <summary>
/// The rate a window runs at while nobody touches it and only ambient motion moves (a display sword
/// turning, embers drifting): after <see cref="CalmSeconds"/> of that it runs a frame every
/// <see cref="Period"/> instead of every 60th of a second. Between those frames the host only reads
/// input, and the first input runs a frame at once and brings the full rate back.
/// </summary>
public sealed class AmbientPace
{
    public const double CalmSeconds = 3.0;
    public const double Period = 1.0 / 8.0;

    double calmSince = double.NaN, lastFrame = double.NegativeInfinity;

    /// <summary>Whether the rate is lowered.</summary>
    public bool Slow { get; private set; }

    /// <summary>Looks at a frame that ran at <paramref name="now"/> seconds.</summary>
    public void Ran(double now, bool input, bool onlyAmbient)
    {
        if (input || !onlyAmbient) calmSince = double.NaN;
        else if (double.IsNaN(calmSince)) calmSince = now;
        Slow = !double.IsNaN(calmSince) && now - calmSince >= CalmSeconds;
        lastFrame = now;
    }

    /// <summary>Seconds until the next frame should run (0: now).</summary>
    public double Until(double now) => Slow ? Math.Max(0, lastFrame + Period - now) : 0;

    /// <summary>Input came: the full rate is back from this frame on.</summary>
    public void Wake()
    {
        calmSince = double.NaN;
        Slow = false;
    }

    /// <summary>After a pause: the pace starts over at the full rate.</summary>
    public void Reset()
    {
        Wake();
        lastFrame = double.NegativeInfinity;
    }
}
