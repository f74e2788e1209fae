namespace VornBlast.Engine;

/// <summary>
/// A scene object: name, tag, active flag, a <see cref="Transform"/> and components.
/// <see cref="IsAlive"/> turns false the moment it is destroyed, so a kept reference
/// reads as absent from then on.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = [];
    bool activeSelfValue = true;
    internal bool removed, dontDestroyOnLoad;

    /// <summary>Creates an object in <see cref="GameHost.Current"/>.</summary>
    public GameObject(string name)
        : this(name, GameHost.Current ?? throw new InvalidOperationException(
            "no GameHost is current on this thread: create the host first or pass it to the GameObject"))
    { }

    public GameObject(string name, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.name = name ?? "";
        this.host = host;
        transform = new Transform(this);
        activeInHierarchy = true;
        host.Register(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public GameHost host { get; }
    public Transform transform { get; }
    public bool IsAlive { get; internal set; } = true;
    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy { get; private set; }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Whether this object's root outlives scene loads (the shell's services: fader, toasts).</summary>
    public bool survivesSceneLoads => transform.root.gameObject.dontDestroyOnLoad;

    /// <summary>Shows or hides this object and its children (OnEnable/OnDisable follow).</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || !IsAlive) return;
        activeSelfValue = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before its Awake, so a template can set fields.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed '{name}'");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        host.AddComponentInternal(c, init);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Allocation-free form: appends this object's live components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            if (!child.gameObject.IsAlive) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !activeInHierarchy)) return;
        GetComponents(list);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Destroys <paramref name="obj"/> through its own host (Unity's static form).</summary>
    public static void Destroy(GameObject? obj, float delay = 0) => obj?.host.Destroy(obj, delay);

    internal List<Component> Components => components;

    /// <summary>Recomputes activeInHierarchy for this subtree and flips components to match.</summary>
    internal void RefreshActive()
    {
        var p = transform.parent;
        bool now = IsAlive && activeSelfValue && (p == null || p.gameObject.activeInHierarchy);
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            for (int i = 0; i < components.Count; i++)
                host.RefreshEffective(components[i]);
            if (!now) host.Routines.StopOwnedBy(this);
            // children only change when this node did
            var kids = transform.Children;
            for (int i = 0; i < kids.Count; i++)
                kids[i].gameObject.RefreshActive();
        }
    }

    public override string ToString() => IsAlive ? $"GameObject({name})" : $"GameObject({name}, destroyed)";
}
