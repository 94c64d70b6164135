using Hollowmere.Engine.Platform;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A control's event. Scene actions are wired once when the scene is built and stay; run-time actions
/// are what the game swaps as it goes (<see cref="SetRuntimeListener"/> replaces only those). Scene
/// actions run first. A failing action is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> scene = new();
    readonly List<Action> runtime = new();

    public IReadOnlyList<Action> SceneListeners => scene;
    public IReadOnlyList<Action> RuntimeListeners => runtime;
    public int Count => scene.Count + runtime.Count;

    public void AddSceneListener(Action action) => scene.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void AddListener(Action action) => runtime.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public bool RemoveListener(Action action) => runtime.Remove(action);

    /// <summary>Replaces the run-time actions by one (none when null); the scene actions stay.</summary>
    public void SetRuntimeListener(Action? action)
    {
        runtime.Clear();
        if (action != null) runtime.Add(action);
    }

    public void ClearRuntimeListeners() => runtime.Clear();

    /// <summary>Takes the other event's scene actions (not its run-time ones) in addition to its own.</summary>
    public void CopySceneListenersFrom(UIEvent other) => scene.AddRange(other.scene);

    public void Invoke()
    {
        // A listener may rewire the event; run the set as it was when the click happened.
        var all = new Action[scene.Count + runtime.Count];
        scene.CopyTo(all, 0);
        runtime.CopyTo(all, scene.Count);
        foreach (var a in all) Run(a);
    }

    static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error("A UI action failed: " + e); }
    }
}

/// <summary>An event with a value (a toggle's state, an input field's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;
    public void AddListener(Action<T> action) => listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));
    public bool RemoveListener(Action<T> action) => listeners.Remove(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Error("A UI action failed: " + e); }
        }
    }
}
