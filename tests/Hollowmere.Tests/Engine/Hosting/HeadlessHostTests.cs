/*
 * Runs a small engine scene without a window and feeds it scripted touches, to check that runs
 * repeat exactly and that input reaches the right receiver. Each test builds its own host, queues
 * touches on host.Touch and then advances the frames that play them. AfterFrame lets a test sample
 * the input state as each frame ends.
 */
using System.Numerics;
using Hollowmere.Engine.Hosting;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Tests.Engine.Hosting;

public class HeadlessHostTests
{
    // Clicks on the crate pile, the button and empty floor, so physics, pointer routing and particles all run.
    static ulong RunEngineScene(int frames)
    {
        using var host = new HeadlessHost(EngineTestScene.Build);
        var cam = Camera.Main!;
        // Read before any frame has run, so the first tap aims at where the crate starts, not
        // where it settles.
        var crate = host.World.Find("Crate 0")!.Transform.Position;
        var onCrate = cam.WorldToScreenPoint(crate);
        host.Touch.Wait(30).Tap(new Vector2(onCrate.X, onCrate.Y)).Wait(20).Tap(new Vector2(270, 60)).Wait(10).Tap(new Vector2(100, 300));
        host.RunFrames(frames);
        return host.PoseHash();
    }

    [Fact]
    public void The_same_headless_run_twice_ends_in_the_same_state()
    {
        ulong first = RunEngineScene(240);
        ulong second = RunEngineScene(240);
        Assert.Equal(first, second);
        // One frame fewer must give another hash. Without this, a hash that ignored the state
        // would pass the check above.
        Assert.NotEqual(first, RunEngineScene(239));
    }

    [Fact]
    public void A_tap_on_a_crate_knocks_it_and_a_tap_on_the_button_does_not_reach_the_scene()
    {
        using var host = new HeadlessHost(EngineTestScene.Build);
        var cam = Camera.Main!;
        var crateT = host.World.Find("Crate 0")!.Transform;
        host.RunFrames(60); // let the pile settle
        var before = crateT.Position;
        // Projected after the pile has settled, so the tap lands on the crate's current place.
        var p = cam.WorldToScreenPoint(before);
        host.Touch.Tap(new Vector2(p.X, p.Y));
        host.RunFrames(30);
        Assert.True(Vector3.Distance(before, crateT.Position) > 0.1f, "the knocked crate should have moved");

        var caption = host.World.Find("Caption")!.GetComponent<Label>()!;
        int rawPresses = 0, scenePresses = 0;
        // Subscribed after the crate tap has played out, so the counters see only the button tap.
        host.AfterFrame += () =>
        {
            if (Hollowmere.Engine.Scene.Input.RawPressed) rawPresses++;
            if (Hollowmere.Engine.Scene.Input.Pressed) scenePresses++;
        };
        host.Touch.Tap(new Vector2(270, 60)); // the button at the bottom centre
        host.RunFrames(5);
        Assert.Equal("Knocks: 1", caption.Text);
        Assert.Equal(1, rawPresses);
        // The raw press still counts 1 while the scene's count stays 0, which shows that the
        // interface took the touch before the scene saw it.
        Assert.Equal(0, scenePresses);
    }

    [Fact]
    public void Scripted_touches_are_seen_one_sample_per_frame()
    {
        using var host = new HeadlessHost(EngineTestScene.Build);
        var seen = new List<(bool held, bool pressed, bool released)>();
        host.AfterFrame += () => seen.Add((Hollowmere.Engine.Scene.Input.RawHeld, Hollowmere.Engine.Scene.Input.RawPressed, Hollowmere.Engine.Scene.Input.RawReleased));
        host.Touch.Tap(new Vector2(10, 500), holdFrames: 3).Wait(1);
        host.RunScript();
        // Three held frames, one release frame and one idle frame make five samples. Pressed and
        // released are each true for a single frame.
        Assert.Equal(new[] { (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
    }
}
