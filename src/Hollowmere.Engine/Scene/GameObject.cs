namespace Hollowmere.Engine.Scene;

/// <summary>A named node of the scene with a transform, an active flag, a layer and components.</summary>
public sealed partial class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    /// <summary>The name an object gets when it is made without one; code may recognise unnamed objects by "New".</summary>
    public const string DefaultName = "New Game Object";

    public GameObject(string name = DefaultName, Transform? parent = null, World? world = null)
    {
        Name = name;
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is current; create a World first.");
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent, keepWorldPose: false);
        World.Register(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public string Tag { get; set; } = "";
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Alive: not destroyed and not queued for destruction.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyQueued;

    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    /// <summary>Read-only; a foreach over it allocates nothing.</summary>
    public ComponentList Components => new(components);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        World.ActiveChanged(this, was);
    }

    internal void OnParentChanged(bool wasActiveInHierarchy) => World.ActiveChanged(this, wasActiveInHierarchy);

    /// <summary>Adds a component. <paramref name="init"/> runs before Awake, so wired fields are set in time.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component (its fields may be set beforehand).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("A component belongs to one object.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.Bind(this);
        components.Add(c);
        World.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> to <paramref name="into"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>First match on this object, then its parents upwards.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First match on this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
    }

    /// <summary>Destroys this object and its children at the end of the frame (or after a delay).</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public override string ToString() => Name;
}
