using System.Collections;
using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// <para>Life of a component, written once here and tested:</para>
/// <list type="number">
/// <item>the init callback of <c>AddComponent(init)</c>, then <see cref="Awake"/>, both inside <c>AddComponent</c>;</item>
/// <item><see cref="OnEnable"/> right after, when the component is enabled and its object active in the hierarchy;</item>
/// <item><see cref="Start"/> in the next <c>Step</c>, before the component's first <see cref="Update"/> (deferred while inactive);</item>
/// <item>every frame: <see cref="FixedUpdate"/> for each 0.02 s step owed, then <see cref="Update"/>, in creation order;
/// then <see cref="OnTriggerEnter"/>/<see cref="OnTriggerExit"/> for contacts found that frame;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed;
/// <see cref="OnDestroy"/> at the end of the frame of <c>Destroy</c> (at once outside a frame).</item>
/// </list>
/// Components added during a frame join the update list at once but get no Update before
/// their Start (next frame); destroyed ones stop receiving hooks at once and leave the list
/// at the end of the frame. Deactivating the object stops the component's routines.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    // The owner's transform, host and death, kept here: every transform read and liveness check of a
    // component then stays within the component (read for each ball several times a frame).
    Transform? ownTransform;
    GameHost? ownHost;
    internal bool ownerDead;
    bool enabledSelf = true;
    internal long seq; // creation order within the host
    internal bool awoken, started, effective, destroyed, removed, inStartQueue;
    internal bool updates; // has an Update the host calls
    // UpdateIdleWhileStill: the frame, and the change counts of the transform and its parent then
    internal int idleFrame = -1;
    int idleChanges, idleParentChanges;

    // The throw lives in its own method so this stays small enough to inline (every transform read goes through it).
    public GameObject gameObject => owner ?? NotAttached();

    GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject");
    public Transform transform => ownTransform ?? NotAttached().transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            owner?.host.RefreshEffective(this);
        }
    }

    /// <summary>False from the moment this component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && !ownerDead && owner != null;
    public bool isActiveAndEnabled => effective;

    /// <summary>Whether this component's <see cref="Update"/> is still to come in the frame being
    /// run, after that of <paramref name="running"/> (whose Update is running now): it has one, has
    /// started, is on and alive, and comes later in creation order, the order of the calls.</summary>
    public bool UpdatesAfter(Component running) => updates && started && effective && IsAlive && seq > running.seq;

    /// <summary>Tells the host that this component's <see cref="Update"/> has nothing to do in frame
    /// <paramref name="frame"/> as long as its object does not move (its transform and its parent's stay
    /// unchanged) and <see cref="WakeUpdate"/> is not called: the host then leaves the call out. Only
    /// for a transform at most one level below the root (a deeper one is not watched, and is called).</summary>
    protected internal void UpdateIdleWhileStill(int frame)
    {
        var t = transform;
        var p = t.parentValue;
        if (p is { parentValue: not null }) return;
        idleFrame = frame;
        idleChanges = t.changes;
        idleParentChanges = p?.changes ?? 0;
    }

    /// <summary>Cancels <see cref="UpdateIdleWhileStill"/>: something its Update reads has changed.</summary>
    protected internal void WakeUpdate() => idleFrame = -1;

    // Whether the Update of frame `frame` can be left out: marked idle for it, and the object has not
    // moved since (its own transform's count covers a new parent; the parent's, a grandparent).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool IdleIn(int frame)
    {
        if (idleFrame != frame) return false;
        var t = ownTransform!;
        if (t.changes != idleChanges) return false;
        var p = t.parentValue;
        return p == null || p.changes == idleParentChanges;
    }

    // ---- hooks ------------------------------------------------------------------------
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }

    // ---- engine-only attachment points (widgets, colliders, renderers) ----------------
    /// <summary>Runs before the init callback; adds components this one needs.</summary>
    internal virtual void OnAttached() { }
    /// <summary>Runs whenever the enabled-and-active state flips, before OnEnable/after OnDisable.</summary>
    internal virtual void OnEffectiveChanged(bool on) { }

    internal void Attach(GameObject go)
    {
        owner = go;
        ownTransform = go.transform;
        ownHost = go.host;
    }
    internal bool enabledSelfValue => enabledSelf;

    // ---- host forwarding --------------------------------------------------------------
    public GameHost Host => ownHost ?? NotAttached().host;
    public Time Time => Host.Time;
    public Input Input => Host.Input;
    public Rng Rng => Host.Rng;
    public Timers Timer => Host.Timers;

    public GameObject Instantiate(Template template, Vector3? position = null, Transform? parent = null)
        => Host.Instantiate(template, position, parent);

    public void Destroy(GameObject? obj, float delay = 0) => Host.Destroy(obj, delay);
    public void Destroy(Component? obj, float delay = 0) => Host.Destroy(obj, delay);
    public void DontDestroyOnLoad(GameObject obj) => Host.DontDestroyOnLoad(obj);

    /// <summary>Runs <paramref name="body"/> up to its first yield now, the rest in later frames.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner?.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner?.GetComponentInParent<T>();
    public bool CompareTag(string t) => owner?.CompareTag(t) ?? false;

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name}({owner.name})";
}
