using System.Numerics;
using Hollowmere.Desktop;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Tests.Engine.UI;

namespace Hollowmere.Tests.Engine.Rendering;

/// <summary>How the quiet window plans its frames while a hint the player follows moves over ambient motion.</summary>
public class QuietWindowTests : UITest
{
    sealed class Hint : Component, IKeepsFullRate
    {
        public bool KeepsFullRate => IsActiveAndEnabled;
    }

    readonly Transform display;

    public QuietWindowTests()
    {
        new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Display");
        go.AddComponent<MeshRenderer>(m => { m.Mesh = MeshBuilder.Cube(); m.Material = new Material(ShaderKind.Lit, "Display"); });
        go.AddComponent<AmbientMotion>();
        go.Transform.Position = new Vector3(0, 0, 6);
        display = go.Transform;
    }

    // Runs the window for the given seconds at 60 frames a second, the display turning every frame;
    // returns the times at which the scene's picture was drawn (not laid again).
    List<double> Run(QuietWindow quiet, double seconds, Func<double, bool>? touched = null)
    {
        var drawn = new List<double>();
        for (int i = 0; i < seconds * 60; i++)
        {
            double now = i / 60.0;
            display.Rotation = Quaternion.CreateFromYawPitchRoll((float)now, 0, 0);
            quiet.BeginFrame();
            var plan = quiet.Observe(World, Canvas.BuildDrawList(1080, 1920), now, touched?.Invoke(now) ?? false, false, false, false, false);
            Assert.False(plan.Skip);
            if (!plan.ReusePicture) drawn.Add(now);
        }
        return drawn;
    }

    [Fact]
    public void Under_a_moving_hint_the_ambient_motion_is_drawn_at_the_low_rate_once_nobody_touches_the_window()
    {
        new GameObject("Hint").AddComponent<Hint>();
        var quiet = new QuietWindow(FramePolicy.Resting) { Watched = true };
        var drawn = Run(quiet, 8, touched: now => now is >= 4.0 and < 4.5);
        // Calm from the start: every frame until 3 s, then at the low rate.
        Assert.Equal(180, drawn.Count(t => t < 3.0));
        int calm = drawn.Count(t => t >= 3.1 && t < 4.0);
        Assert.InRange(calm, 0.9 / AmbientPace.Period - 1, 0.9 / AmbientPace.Period + 1);
        // A touch brings every frame back, and 3 s of calm after it the low rate again.
        Assert.Equal(30, drawn.Count(t => t >= 4.0 && t < 4.5));
        Assert.Equal(150, drawn.Count(t => t >= 4.5 && t < 7.0));
        Assert.InRange(drawn.Count(t => t >= 7.6 && t < 8.0), 1, 0.4 / AmbientPace.Period + 1);
    }

    [Theory]
    [InlineData(true, false)]   // the plain loop keeps nothing
    [InlineData(false, true)]   // a run measured or played by the scripted player keeps every frame
    public void Every_frame_is_drawn_where_the_window_may_not_slow_down(bool plain, bool measured)
    {
        new GameObject("Hint").AddComponent<Hint>();
        var quiet = new QuietWindow(plain ? FramePolicy.Plain : FramePolicy.Resting) { Watched = !measured };
        Assert.Equal(300, Run(quiet, 5).Count);
    }
}
