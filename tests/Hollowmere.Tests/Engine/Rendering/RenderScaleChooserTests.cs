using Hollowmere.Desktop;

namespace Hollowmere.Tests.Engine.Rendering;

public class RenderScaleChooserTests
{
    // Feeds one window of frames of the given length; returns the scale chosen after it.
    static float Window(RenderScaleChooser c, float scale, double ms)
    {
        for (int i = 0; i < RenderScaleChooser.Window; i++) scale = c.Next(scale, ms);
        return scale;
    }

    // A chooser whose first late window has already taken the soft shadows.
    static RenderScaleChooser WithoutSoftShadows()
    {
        var c = new RenderScaleChooser();
        Assert.Equal(1f, Window(c, 1f, 40));
        Assert.False(c.SoftShadows);
        return c;
    }

    [Fact]
    public void Frames_on_time_keep_full_resolution_and_soft_shadows()
    {
        var c = new RenderScaleChooser();
        Assert.Equal(1f, Window(c, 1f, 16.0));
        Assert.Equal(1f, Window(c, 1f, 12.0));
        Assert.True(c.SoftShadows);
    }

    [Fact]
    public void The_first_late_window_takes_the_soft_shadows_before_any_pixels_and_a_reset_gives_them_back()
    {
        var c = new RenderScaleChooser();
        Assert.Equal(0.8f, Window(c, 0.8f, 30), 3);
        Assert.False(c.SoftShadows);
        Assert.Contains("shadow edges", c.LastReason);
        // The next late window lowers the scale as it would have, and a step that helped is kept.
        Assert.Equal(0.5f, Window(c, 0.8f, 30), 3);
        Assert.Equal(0.5f, Window(c, 0.5f, 14), 3);
        Assert.False(c.SoftShadows);
        c.Reset();
        Assert.True(c.SoftShadows);
    }

    [Fact]
    public void Smoothed_silhouettes_go_first_then_the_soft_shadows_then_pixels_and_a_reset_brings_back_what_was_wanted()
    {
        var c = new RenderScaleChooser { SmoothEdgesWanted = true };
        Assert.True(c.SmoothEdges);
        Assert.Equal(1f, Window(c, 1f, 40));
        Assert.False(c.SmoothEdges);
        Assert.True(c.SoftShadows);
        Assert.Contains("silhouettes", c.LastReason);
        Assert.Equal(1f, Window(c, 1f, 40));
        Assert.False(c.SoftShadows);
        Assert.True(Window(c, 1f, 40) < 1f);
        c.Reset();
        Assert.True(c.SmoothEdges && c.SoftShadows);
        // Where smoothing is not wanted a reset leaves it off, and the first late window takes the shadows.
        c.SmoothEdgesWanted = false;
        c.Reset();
        Assert.Equal(1f, Window(c, 1f, 40));
        Assert.False(c.SmoothEdges);
        Assert.False(c.SoftShadows);
    }

    [Fact]
    public void Late_frames_lower_the_scale_while_it_helps_and_not_below_the_floor()
    {
        var c = WithoutSoftShadows();
        float s = 1f;
        double ms = 40;
        var seen = new List<float>();
        for (int w = 0; w < 5; w++)
        {
            s = Window(c, s, ms);
            seen.Add(s);
            ms = Math.Max(ms * 0.9, 19);   // each step makes frames faster, but never fast enough
        }
        Assert.Equal(new[] { 0.7f, 0.4f, 0.4f, 0.4f, 0.4f }, seen.Select(v => MathF.Round(v, 2)));
    }

    [Theory]
    [InlineData(18.0, 1.0f)]    // late, but within the tolerance
    [InlineData(19.0, 0.8f)]
    [InlineData(25.0, 0.7f)]
    [InlineData(80.0, 0.7f)]    // never more than three steps at once
    public void The_later_the_frames_the_bigger_the_step(double ms, float expected)
    {
        Assert.Equal(expected, Window(WithoutSoftShadows(), 1f, ms), 3);
    }

    [Fact]
    public void A_step_that_does_not_help_is_taken_back_until_a_reset()
    {
        var c = WithoutSoftShadows();
        float s = Window(c, 1f, 40);
        Assert.Equal(0.7f, s, 3);
        s = Window(c, s, 39.5);           // no better: back to where it was and stay
        Assert.Equal(1f, s, 3);
        Assert.Contains("did not help", c.LastReason);
        Assert.Equal(1f, Window(c, s, 60), 3);
        c.Reset();
        Assert.Equal(1f, Window(c, 1f, 60), 3);
        Assert.Equal(0.7f, Window(c, 1f, 60), 3);
    }

    [Fact]
    public void One_slow_frame_in_a_window_does_not_lower_it()
    {
        var c = WithoutSoftShadows();
        float s = 1f;
        for (int i = 0; i < RenderScaleChooser.Window; i++) s = c.Next(s, i == 10 ? 200 : 15);
        Assert.Equal(1f, s);
    }

    [Theory]
    [InlineData(540, 960, true, 1.0f)]
    [InlineData(1080, 1920, true, 0.5f)]
    [InlineData(720, 1280, true, 0.8f)]
    [InlineData(2160, 3840, true, 0.4f)]   // never below the floor
    [InlineData(1080, 1920, false, 1.0f)]  // a graphics card starts at full resolution
    public void A_software_rasteriser_starts_a_big_window_smaller(int w, int h, bool software, float expected) =>
        Assert.Equal(expected, RenderScaleChooser.FirstGuess(w, h, software), 3);
}
