/*
 * Drives World.Frame by hand to check when calls made through Invoke and InvokeRepeating run, and
 * how frame time is capped and divided into fixed steps. Components on fresh objects ask for the
 * calls, and counters or lists captured by the callbacks show what ran and when. Time moves only
 * through World.Frame, so the expected counts follow from the frame lengths passed in.
 */
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Scene;

public class SchedulerTests
{
    /// <summary>
    /// Has no behaviour of its own: it is there because delayed calls belong to a component.
    /// </summary>
    sealed class Host : Component { }

    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void Due_calls_run_after_Update_and_before_LateUpdate()
    {
        var world = new World();
        var r = new GameObject("r").AddComponent<Recorder>();
        world.Frame(1f / 60f);
        // Drops what the first frame recorded, so the list compared below covers one frame only.
        r.Calls.Clear();
        r.Invoke(() => r.Calls.Add("delayed"), 0f);
        r.InvokeRepeating(() => r.Calls.Add("repeating"), 0f, 1f);
        world.Frame(1f / 60f);
        Assert.Equal(new[] { "update", "delayed", "repeating", "late" }, r.Calls);
    }

    [Fact]
    public void A_repeating_call_catches_up_at_most_eight_runs_a_frame_and_the_rest_on_later_frames()
    {
        var world = new World();
        var c = new GameObject("a").AddComponent<Host>();
        int ran = 0;
        // Runs fall due at 0.01, 0.02 and so on. After the long frame the time is 0.101, so those
        // up to 0.10 are due: eight run at once and two on the next frame. The one due at 0.11 is
        // not reached by 0.103.
        c.InvokeRepeating(() => ran++, 0.01f, 0.01f);
        world.Frame(0.001f);
        Assert.Equal(0, ran);
        // One capped frame of 0.1 s makes ten runs due.
        world.Frame(0.1f);
        Assert.Equal(8, ran);
        world.Frame(0.001f);
        Assert.Equal(10, ran);
        world.Frame(0.001f);
        Assert.Equal(10, ran);
    }

    [Fact]
    public void A_delayed_call_runs_once_on_the_first_frame_at_or_after_its_time()
    {
        var world = new World();
        var c = new GameObject("a").AddComponent<Host>();
        var frames = new List<long>();
        c.Invoke(() => frames.Add(world.FrameCount), 0.3f);
        // Sixty frames last a second, well past the delay, so a call that ran twice would leave a
        // second entry.
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        // 18 frames of 1/60 s reach 0.3 s exactly.
        Assert.Equal(new long[] { 18 }, frames);
    }

    [Fact]
    public void A_call_with_no_delay_runs_on_the_next_frame_not_the_one_that_asked()
    {
        var world = new World();
        var c = new GameObject("a").AddComponent<Host>();
        world.Frame(1f / 60f);
        var frames = new List<long>();
        c.Invoke(() => frames.Add(world.FrameCount), 0f);
        world.Frame(1f / 60f);
        // The extra frame shows that the call does not run again.
        world.Frame(1f / 60f);
        Assert.Equal(new long[] { 2 }, frames);
    }

    [Fact]
    public void A_repeating_call_waits_its_first_delay_then_keeps_its_period_until_cancelled()
    {
        var world = new World();
        var c = new GameObject("a").AddComponent<Host>();
        var times = new List<double>();
        void Tick() => times.Add(Math.Round(world.Time, 3));
        c.InvokeRepeating(Tick, 5f, 5f);
        // 960 frames make 16 s, enough for the runs at 5, 10 and 15 but not the one at 20.
        // Rounding the times hides the small error of adding 1/60 many times.
        for (int i = 0; i < 60 * 16; i++) world.Frame(1f / 60f);
        Assert.Equal(new[] { 5.0, 10.0, 15.0 }, times);

        // Passing Tick again makes a new delegate, but delegates with the same method and target
        // are equal, so the waiting call can be found.
        c.CancelInvoke(Tick);
        Assert.False(c.IsInvoking(Tick));
        // Six more seconds carry the time to 22, past the run that would have come at 20.
        for (int i = 0; i < 60 * 6; i++) world.Frame(1f / 60f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void Cancelling_is_per_component_and_destruction_cancels()
    {
        var world = new World();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        int ran = 0;
        // The two callbacks add different amounts so that the sum tells who ran: 200 is two runs
        // of b and none of a.
        a.InvokeRepeating(() => ran += 1, 0.05f, 0.05f);
        b.InvokeRepeating(() => ran += 100, 0.05f, 0.05f);
        a.CancelInvoke();
        for (int i = 0; i < 6; i++) world.Frame(1f / 60f); // 0.1 s: two periods
        Assert.Equal(200, ran);

        b.GameObject.Destroy();
        world.Frame(1f / 60f);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
        Assert.Equal(200, ran);
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void A_long_frame_is_capped_and_fixed_steps_follow_the_frame_time()
    {
        var world = new World();
        int fixedSteps = 0;
        world.FixedStepped += _ => fixedSteps++;
        world.Frame(2f);
        Assert.Equal(0.1f, world.DeltaTime);
        Assert.Equal(5, fixedSteps);
        // Each frame is half a fixed step of 0.02 s, so the remainder must carry over from frame
        // to frame to give 25 steps in 0.5 s.
        for (int i = 0; i < 50; i++) world.Frame(0.01f);
        Assert.Equal(5 + 25, fixedSteps);
    }
}
