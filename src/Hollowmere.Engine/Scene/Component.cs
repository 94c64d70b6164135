namespace Hollowmere.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// Awake (when added, or when its object first becomes active) → OnEnable → Start (before its first
/// FixedUpdate or Update) → per frame: FixedUpdate (0..n times), Update, LateUpdate → OnDisable
/// (when disabled, deactivated or destroyed) → OnDestroy (at the end of the frame it was destroyed in).
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, enabledCalled;
    internal ComponentHooks hooks;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    public bool IsAlive => !IsDestroyed && GameObject != null && GameObject.IsAlive;

    /// <summary>Whether Update and its siblings run. OnEnable/OnDisable follow changes.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.World.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject go) => GameObject = go;

    /// <summary>
    /// A field-by-field copy of this component, not yet attached and not yet awake. References are
    /// copied as they are (meshes, materials and lists are shared); the copying object remaps the
    /// ones that point into the copied tree.
    /// </summary>
    internal Component CopyUnbound()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null!;
        c.awoken = c.started = c.enabledCalled = false;
        c.hooks = ComponentHooks.None;
        c.IsDestroyed = false;
        c.OnCopied();
        return c;
    }

    /// <summary>Called on a fresh copy before it is attached: drop state that must not be shared with the original.</summary>
    protected internal virtual void OnCopied() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Delayed and repeating calls, owned by this component: cancelled when it is destroyed.
    public void Invoke(Action call, float delay) => World.Scheduler.Schedule(this, call, delay, -1f);
    public void InvokeRepeating(Action call, float firstDelay, float period)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a positive period.");
        World.Scheduler.Schedule(this, call, firstDelay, period);
    }
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(Action call) => World.Scheduler.Cancel(this, call);
    public bool IsInvoking() => World.Scheduler.IsScheduled(this, null);
    public bool IsInvoking(Action call) => World.Scheduler.IsScheduled(this, call);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroyComponent() => World.DestroyComponent(this);
}

[Flags]
internal enum ComponentHooks
{
    None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4,
}
