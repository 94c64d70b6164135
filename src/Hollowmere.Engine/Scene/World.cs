using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// The scene: every object and component, the frame loop and the scheduler.
/// One frame, in order: pending Starts → fixed steps of <see cref="FixedDeltaTime"/> (FixedUpdate, then
/// <see cref="FixedStepped"/>: physics, contacts, triggers) → Update → due delayed and repeating calls →
/// LateUpdate → objects destroyed this frame are removed (OnDisable, OnDestroy). The host samples input
/// before the frame and renders after it.
/// </summary>
public sealed class World
{
    [ThreadStatic, ProcessWide("the world the host steps on this thread; every scene build makes its own current")] static World? current;
    public static World? Current => current;

    readonly List<GameObject> objects = new();
    /// <summary>
    /// Only components that override a per-frame hook, in the order they were added, which is also
    /// the order Run calls them.
    /// </summary>
    readonly List<Component> behaviours = new();
    /// <summary>
    /// Awoken but not yet started; a disabled component stays here until it is enabled on an active
    /// object.
    /// </summary>
    readonly List<Component> pendingStart = new();
    // Components waiting to start only become ready by being enabled or activated: until then the
    // list (mostly switched-off interface parts) is not walked again, several times each frame.
    bool startsMayBeReady;
    /// <summary>
    /// Buffer reused by RunPendingStarts. If a Start leads to a nested call while it is filled,
    /// that call takes a list of its own.
    /// </summary>
    readonly List<Component> readyToStart = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(GameObject go, double due)> delayedDestroys = new();
    /// <summary>
    /// Keyed by the type argument, not the instance's class: a service set as an interface is found
    /// only by asking for that interface.
    /// </summary>
    readonly Dictionary<Type, object> services = new();
    /// <summary>
    /// Frame time not yet used up by fixed steps, carried over to the next frame.
    /// </summary>
    double fixedAccumulator;

    public World()
    {
        Scheduler = new Scheduler(this);
        current = this;
    }

    /// <summary>Makes this world the one new objects and the static <see cref="Time"/> refer to.</summary>
    public void MakeCurrent() => current = this;

    public Scheduler Scheduler { get; }
    public float DeltaTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    /// <summary>
    /// Must stay above zero, because Frame subtracts it until less than one step is left.
    /// </summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>
    /// Bounds the fixed steps after a stall: with the defaults a 2 s frame counts as 0.1 s and runs
    /// about five steps, not a hundred.
    /// </summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    public double Time { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool Paused { get; private set; }
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Runs after each fixed step's FixedUpdate calls (physics hooks in here).</summary>
    public event Action<float>? FixedStepped;
    /// <summary>Runs after LateUpdate, before destruction, once a frame.</summary>
    public event Action? LateFrame;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Whether the game asked its host for a new game in place of this world.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>What the host runs once this world has stopped and before the new one is built.</summary>
    public Action? BeforeRestart { get; private set; }

    /// <summary>Asks the host to build the scene again on a fresh world after this frame.</summary>
    public void RequestRestart(Action? beforeRestart = null)
    {
        RestartRequested = true;
        BeforeRestart = beforeRestart;
    }

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Register(GameObject go) => objects.Add(go);

    /// <summary>
    /// Reads the live list lazily, so making or removing objects while enumerating throws. Objects
    /// queued for destruction are still included.
    /// </summary>
    public IEnumerable<GameObject> RootObjects
    {
        get { foreach (var o in objects) if (o.Transform.Parent == null && !o.IsDestroyed) yield return o; }
    }

    /// <summary>A live object by name (active ones first), or none.</summary>
    public GameObject? Find(string name)
    {
        GameObject? inactive = null;
        foreach (var o in objects)
        {
            if (o.Name != name || !o.IsAlive) continue;
            if (o.ActiveInHierarchy) return o;
            // Remembers the first inactive match while the search for an active one goes on.
            inactive ??= o;
        }
        return inactive;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
            if (o.IsAlive)
                foreach (var c in o.Components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first): for a caller that looks every frame.</summary>
    public void FindObjectsOfType<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var o in objects)
            if (o.IsAlive)
                foreach (var c in o.Components) if (!c.IsDestroyed && c is T t) into.Add(t);
    }

    /// <summary>
    /// Includes disabled components and those on inactive objects, which the type searches
    /// therefore also return.
    /// </summary>
    IEnumerable<Component> AllComponents()
    {
        foreach (var o in objects)
            if (o.IsAlive)
                foreach (var c in o.Components) if (!c.IsDestroyed) yield return c;
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        c.hooks = HooksOf(c.GetType());
        if (c.hooks != ComponentHooks.None) behaviours.Add(c);
        // On an inactive object even Awake waits, until Propagate reaches the component.
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so an Awake that toggles its own object or component cannot run
            // Awake again.
            c.awoken = true;
            c.Awake();
            // Awake may have destroyed its own object; then neither OnEnable nor Start follows.
            if (c.IsDestroyed || c.GameObject.DestroyQueued) return;
            if (!c.started) { pendingStart.Add(c); startsMayBeReady = true; }
        }
        // Checked afresh because Awake may have disabled the component or switched the object off.
        // The enabledCalled flag keeps OnEnable and OnDisable strictly paired.
        if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            c.OnEnable();
        }
    }

    void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.OnDisable();
    }

    internal void EnabledChanged(Component c)
    {
        startsMayBeReady = true;
        // Nothing to call yet: Activate reads Enabled when the object becomes active.
        if (!c.GameObject.ActiveInHierarchy || !c.awoken) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    internal void ActiveChanged(GameObject go, bool wasActive)
    {
        startsMayBeReady = true;
        bool now = go.ActiveInHierarchy;
        // Switching an object on under an inactive parent gives false before and after, so no
        // callback runs.
        if (now == wasActive) return;
        Propagate(go, now);
    }

    void Propagate(GameObject go, bool active)
    {
        // Children that are inactive themselves do not change.
        if (active && !go.ActiveInHierarchy) return;
        // Copied because callbacks may add or remove components; the children are copied below for
        // the same reason.
        foreach (var c in go.Components.ToArray())
            if (active) Activate(c); else Deactivate(c);
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Propagate(child.GameObject, active);
    }

    public void NotifyPause(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        // Handlers are called even when disabled or on inactive objects; the copy lets them change
        // the scene.
        foreach (var c in AllComponents().ToArray())
            if (c is IApplicationPauseHandler h) h.OnApplicationPause(paused);
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void Destroy(GameObject go, float delay)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        // Not marked as queued, so the object stays alive until the delay is over and can still be
        // destroyed sooner.
        if (delay > 0f) { delayedDestroys.Add((go, Time + delay)); return; }
        // Marks the whole subtree at once, so Run and the searches skip it for the rest of the
        // frame; only the top object is queued, as DestroyNow reaches the children.
        MarkQueued(go);
        destroyQueue.Add(go);
    }

    static void MarkQueued(GameObject go)
    {
        go.DestroyQueued = true;
        foreach (var child in go.Transform.Children) MarkQueued(child.GameObject);
    }

    internal void DestroyComponent(Component c)
    {
        // The component is not flagged until Teardown, so it can still get its LateUpdate in this
        // frame.
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Removes everything queued for destruction now (also runs at the end of every frame).</summary>
    public void FlushDestroyed()
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (due <= Time + Scheduler.Epsilon)
            {
                delayedDestroys.RemoveAt(i);
                if (!go.IsDestroyed && !go.DestroyQueued) { MarkQueued(go); destroyQueue.Add(go); }
            }
        }
        // OnDisable and OnDestroy may queue more. Each round copies and clears the queues first,
        // so additions land in the next round of the same flush.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) Teardown(c);

            var gos = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in gos) DestroyNow(go);
        }
    }

    void DestroyNow(GameObject go)
    {
        // An object destroyed before its parent in the same frame is queued itself and also
        // reached as a child.
        if (go.IsDestroyed) return;
        // Children go first, so their OnDestroy still finds the parent's components. The copy is
        // needed because each child unlinks itself from the list.
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray()) Teardown(c);
        go.Transform.DetachFromParentForDestroy();
        go.IsDestroyed = true;
        objects.RemoveNewest(go);
    }

    void Teardown(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        // A component that never woke gets no OnDestroy.
        if (c.awoken) c.OnDestroy();
        c.IsDestroyed = true;
        // After the callbacks, so calls they schedule for this component are dropped too.
        Scheduler.Cancel(c, null);
        behaviours.RemoveNewest(c);
        if (!c.started) pendingStart.Remove(c);
        c.GameObject.RemoveComponent(c);
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds (capped at <see cref="MaxDeltaTime"/>).</summary>
    public void Frame(float frameTime)
    {
        current = this;
        UnscaledFrameTime = frameTime;
        float dt = Math.Clamp(frameTime, 0f, MaxDeltaTime);
        DeltaTime = dt;
        // Raised before any callback, so a call scheduled during this frame carries its number and
        // RunDue leaves it for a later one.
        FrameCount++;
        Time += dt;

        RunPendingStarts();
        fixedAccumulator += dt;
        // The tolerance keeps rounding from delaying a step. With 0.02 s steps, a 0.05 s frame
        // runs two and keeps 0.01; the next such frame runs three.
        while (fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            fixedAccumulator -= FixedDeltaTime;
            FixedTime += FixedDeltaTime;
            // Makes Time.DeltaTime return the fixed step; the finally block resets it even if a
            // callback throws.
            InFixedStep = true;
            try
            {
                // Repeated for each step so that what the previous step created is started before
                // its first FixedUpdate.
                RunPendingStarts();
                Run(ComponentHooks.FixedUpdate);
                FixedStepped?.Invoke(FixedDeltaTime);
            }
            finally { InFixedStep = false; }
        }
        // Catches what the fixed steps created. Components added during Update start next frame
        // and get no LateUpdate in this one.
        RunPendingStarts();
        Run(ComponentHooks.Update);
        Scheduler.RunDue(Time);
        Run(ComponentHooks.LateUpdate);
        LateFrame?.Invoke();
        FlushDestroyed();
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || !startsMayBeReady) return;
        // Cleared before the walk, so a change made by a Start sets it again and is not lost.
        startsMayBeReady = false;
        // A Start may add or enable components: they are seen on the next call.
        var ready = readyToStart.Count == 0 ? readyToStart : new List<Component>();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            // Stepping i back keeps the entry that moves into the freed slot from being skipped.
            if (c.IsActiveAndEnabled) { ready.Add(c); pendingStart.RemoveAt(i--); }
        }
        try
        {
            foreach (var c in ready)
            {
                // An earlier Start in this batch may have flushed destroyed components.
                if (c.IsDestroyed || c.started) continue;
                c.started = true;
                c.Start();
            }
        }
        finally { ready.Clear(); }
    }

    void Run(ComponentHooks hook)
    {
        int count = behaviours.Count;
        // The count is taken once, so components added during the pass are left out; the second
        // bound covers a list that shrinks meanwhile.
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            var c = behaviours[i];
            if ((c.hooks & hook) == 0 || !c.started || !c.Enabled || c.IsDestroyed) continue;
            var go = c.GameObject;
            if (go.DestroyQueued || !go.ActiveInHierarchy) continue;
            switch (hook)
            {
                case ComponentHooks.FixedUpdate: c.FixedUpdate(); break;
                case ComponentHooks.Update: c.Update(); break;
                case ComponentHooks.LateUpdate: c.LateUpdate(); break;
            }
        }
    }

    [ProcessWide("a component type's hooks, read once by reflection")]
    static readonly ConcurrentDictionary<Type, ComponentHooks> hookCache = new();

    static ComponentHooks HooksOf(Type type) => hookCache.GetOrAdd(type, t =>
    {
        var h = ComponentHooks.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) h |= ComponentHooks.FixedUpdate;
        if (Overrides(t, nameof(Component.Update))) h |= ComponentHooks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) h |= ComponentHooks.LateUpdate;
        return h;
    });

    static bool Overrides(Type t, string method)
    {
        // Asking for no parameters avoids an ambiguous match with overloads.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // True when the method found overrides a declaration further up, also if a class in
        // between does so: the base definition then lies in another type. A method that merely
        // hides the inherited one is its own base definition and does not count.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}

/// <summary>Components that want the application's pause and resume notices.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
