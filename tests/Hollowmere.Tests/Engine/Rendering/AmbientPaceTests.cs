/*
 * Feeds a pacer with made-up frame times and checks when it slows down and how long it says to
 * wait. Nothing sleeps: Run reports frames at 60 Hz and returns the time of the next one, so calls
 * can be chained without a gap.
 */
using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

/// <summary>Ambient motion nobody watches closely runs at a lower rate; a touch brings the full rate back.</summary>
public class AmbientPaceTests
{
    const double Frame = 1.0 / 60.0;
    readonly AmbientPace pace = new();

    // Runs frames at 60 Hz from `from` for `seconds`; returns the time reached.
    double Run(double from, double seconds, bool input = false, bool onlyAmbient = true)
    {
        double t = from;
        for (; t < from + seconds; t += Frame) pace.Ran(t, input, onlyAmbient);
        return t;
    }

    [Fact]
    public void After_a_calm_stretch_frames_come_at_the_lower_rate()
    {
        // Stops 0.1 seconds short of the calm limit; the next 0.2 seconds cross it.
        double t = Run(0, AmbientPace.CalmSeconds - 0.1);
        Assert.False(pace.Slow);
        Assert.Equal(0, pace.Until(t));
        t = Run(t, 0.2);
        Assert.True(pace.Slow);
        // Run returns the first time it did not report, so the last reported frame is one step
        // earlier and the wait left is Period minus 1/60 second.
        double last = t - Frame;
        Assert.Equal(AmbientPace.Period - (t - last), pace.Until(t), 6);
        Assert.Equal(0, pace.Until(last + AmbientPace.Period));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Input_or_other_motion_keeps_the_full_rate(bool input, bool onlyAmbient)
    {
        double t = Run(0, AmbientPace.CalmSeconds + 1, input, onlyAmbient);
        Assert.False(pace.Slow);
        Assert.Equal(0, pace.Until(t));
    }

    [Fact]
    public void Input_wakes_at_once_and_the_calm_starts_over()
    {
        double t = Run(0, AmbientPace.CalmSeconds + 1);
        Assert.True(pace.Slow);
        // Wake alone must end the wait, before any frame is reported.
        pace.Wake();
        Assert.Equal(0, pace.Until(t));
        pace.Ran(t, input: true, onlyAmbient: true);
        // Had the calm not started over at the input, this stretch would already be slow.
        t = Run(t + Frame, AmbientPace.CalmSeconds - 0.1);
        Assert.False(pace.Slow);
        pace.Ran(t, input: false, onlyAmbient: false);
        Assert.False(pace.Slow);
    }
}
