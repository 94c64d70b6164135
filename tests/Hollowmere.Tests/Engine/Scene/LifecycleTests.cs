/*
 * Checks when components receive their lifecycle calls and how objects are activated, destroyed
 * and searched. A recording component logs each call, and the tests drive time by calling Frame
 * with explicit durations, then compare the log. Awake and OnEnable come as soon as the object is
 * active, Start waits for a frame, and destruction is completed by a frame. Objects made without
 * naming a world join the one constructed just before them, so the world must come first.
 */
using Hollowmere.Engine.Scene;

namespace Hollowmere.Tests.Engine.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Logs the name of each lifecycle call in the order received, with Tag in front so a test can
    /// see whether Tag was set before the call.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public string Tag = "";
        void Add(string s) => Log.Add(Tag + s);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void A_component_goes_through_its_lifecycle_in_order()
    {
        var world = new World();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Both calls happen inside AddComponent, because the object is already active; Start is
        // left for the next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);

        world.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Log);

        r.Log.Clear();
        go.Destroy();
        Assert.Empty(r.Log); // destruction waits for the end of the frame
        // IsAlive turns false as soon as Destroy is called, while IsDestroyed turns true only once
        // the frame has carried it out.
        Assert.False(go.IsAlive);
        world.Frame(0.01f);
        // An object queued for destruction gets no more updates.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Log);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, world.Objects);
    }

    [Fact]
    public void Init_runs_before_awake_so_wired_fields_are_seen()
    {
        new World();
        string? seen = null;
        var go = new GameObject("a");
        go.AddComponent<Recorder>(r => { r.Tag = "x:"; seen = string.Join(",", r.Log); });
        // The log was still empty inside the callback, so Awake had not run, and its entry below
        // carries the tag set there.
        Assert.Equal("", seen);
        Assert.Equal("x:Awake", go.GetComponent<Recorder>()!.Log[0]);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_and_children_follow_their_parent()
    {
        var world = new World();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        // The child is active itself but its parent is not, so even Awake is held back.
        Assert.Empty(r.Log);
        world.Frame(0.016f);
        Assert.Empty(r.Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Log);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.Log[^1]);

        // A child that is inactive itself stays quiet when its parent comes back.
        child.SetActive(false);
        r.Log.Clear();
        parent.SetActive(true);
        Assert.Empty(r.Log);
    }

    /// <summary>
    /// The first two cases have had Awake and OnEnable before they are put to sleep and lack only
    /// Start. The last two begin under an inactive parent, so those calls are outstanding as well.
    /// All four must get Start in the very next frame once ready.
    /// </summary>
    [Theory]
    [InlineData("enabled")]
    [InlineData("activated")]
    [InlineData("parent activated")]
    [InlineData("moved under an active parent")]
    public void A_component_kept_waiting_for_many_frames_starts_in_the_frame_it_is_made_ready(string how)
    {
        var world = new World();
        var idleParent = new GameObject("idle parent");
        idleParent.SetActive(false);
        var activeParent = new GameObject("active parent");
        var go = new GameObject("a", how == "parent activated" || how == "moved under an active parent" ? idleParent.Transform : null);
        var r = go.AddComponent<Recorder>();
        if (how == "enabled") r.Enabled = false;
        if (how == "activated") go.SetActive(false);
        // Others start and come and go meanwhile, so the waiting list is looked at and left again.
        for (int i = 0; i < 20; i++)
        {
            // Destroyed before its first frame, so the list of waiting components changes around
            // the one under test.
            new GameObject("passing").AddComponent<Recorder>().GameObject.Destroy();
            world.Frame(0.02f);
        }
        Assert.DoesNotContain("Start", r.Log);

        switch (how)
        {
            case "enabled": r.Enabled = true; break;
            case "activated": go.SetActive(true); break;
            case "parent activated": idleParent.SetActive(true); break;
            default: go.Transform.SetParent(activeParent.Transform, keepWorldPose: false); break;
        }
        world.Frame(0.02f);
        Assert.Single(r.Log, "Start");
        // This also fails if Update never came, since IndexOf would then give -1.
        Assert.True(r.Log.IndexOf("Start") < r.Log.IndexOf("Update"));
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_calls_on_disable_once()
    {
        var world = new World();
        var r = new GameObject("a").AddComponent<Recorder>();
        world.Frame(0.016f);
        r.Log.Clear();
        r.Enabled = false;
        // Setting the same value again must not send a second OnDisable.
        r.Enabled = false;
        world.Frame(0.016f);
        Assert.Equal(new[] { "OnDisable" }, r.Log);
        r.Enabled = true;
        Assert.Equal("OnEnable", r.Log[^1]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_delayed_destroy_waits()
    {
        var world = new World();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.Destroy(0.1f);
        // Five frames add up to 0.08 s, short of the 0.1 s delay; two more make 0.112 s and pass
        // it.
        for (int i = 0; i < 5; i++) world.Frame(0.016f);
        Assert.True(child.IsAlive);
        for (int i = 0; i < 2; i++) world.Frame(0.016f);
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", r.Log);
    }

    [Fact]
    public void Finding_components_on_parents_and_children()
    {
        new World();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var top = root.AddComponent<Recorder>();
        var low = leaf.AddComponent<Recorder>();

        // The search begins at the object itself, so the leaf finds its own component; mid has
        // none and goes up to the root.
        Assert.Same(low, leaf.GetComponentInParent<Recorder>());
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Same(low, mid.GetComponentInChildren<Recorder>());
        // The parent's component comes before those of its descendants.
        Assert.Equal(new[] { top, low }, root.GetComponentsInChildren<Recorder>());
        leaf.SetActive(false);
        // Inactive objects are skipped unless asked for.
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(low, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        // Find takes a path of names below the transform, and finds the leaf although it is
        // inactive.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }
}
