using System.Numerics;
using System.Runtime.ExceptionServices;
using VornBlast.Engine.UI;

namespace VornBlast.Engine;

/// <summary>
/// Owns everything one running game needs — clock, input, random source, timers,
/// routines, tweens, contacts, widgets, scenes and the object list — and steps it.
/// <para>One <see cref="Step"/> is one frame, in this order:</para>
/// <list type="number">
/// <item>drain <see cref="MainThread"/>;</item>
/// <item>sample input, then widget events (press, click, drag, typing);</item>
/// <item><c>Start</c> of components added or enabled since the last frame;</item>
/// <item><c>FixedUpdate</c> for every 0.02 s of scaled time owed;</item>
/// <item><c>Update</c> of active, enabled, started components in creation order;</item>
/// <item>contact detection, then contact reports;</item>
/// <item>due timers, then routines, then tweens (each in scheduling order), then particles;</item>
/// <item>end of frame: pending destroys, then a requested scene load.</item>
/// </list>
/// Nothing here is static except <see cref="Current"/> (per thread), so hosts on two
/// threads run side by side. A host is current only while it runs its own code (a frame, a
/// component's hook, a scene build) or after <see cref="MakeCurrent"/>: constructing one does
/// not change which host the thread's other code works on.
/// </summary>
public partial class GameHost
{
    [ThreadStatic] static GameHost? current;

    readonly List<GameObject> objects = [];
    readonly List<Component> components = [];
    // the components whose type overrides the hook, in creation order: most override neither
    readonly List<Component> updaters = [], fixedUpdaters = [];
    List<Component> pendingStart = [];
    List<Component> startWork = [];
    readonly List<GameObject> pendingDestroy = [];
    readonly List<Component> pendingComponentDestroy = [];
    readonly IInputSource? inputSource;
    double fixedAccumulator;
    long nextSeq;
    bool stepping, listsDirty, flushing;

    public GameHost(IInputSource? input = null, ulong seed = 0)
    {
        inputSource = input;
        Time = new Time();
        Input = new Input(this);
        Rng = new Rng(seed);
        Timers = new Timers(this);
        Routines = new Routines(this);
        Tweens = new Tweens(this);
        Contacts = new Contacts(this);
        MainThread = new MainThread();
        Scenes = new Scenes(this);
        Camera = new Camera();
        UI = new UISystem(this);
        Rendering = new Rendering(this);
        Objects = new ListView<GameObject>(objects);
    }

    /// <summary>The host running code on this thread, or the one made current there; prefer instance access.</summary>
    public static GameHost? Current => current;

    /// <summary>Makes this host <see cref="Current"/> on the calling thread until another is.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Makes this host current until the returned scope is disposed, then the one before again.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>The host that was current before <see cref="Enter"/>, put back on dispose.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly GameHost? previous;
        internal Scope(GameHost? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    public Time Time { get; }
    public Input Input { get; }
    public Rng Rng { get; }
    public Timers Timers { get; }
    public Routines Routines { get; }
    public Tweens Tweens { get; }
    public Contacts Contacts { get; }
    public MainThread MainThread { get; }
    public Scenes Scenes { get; }
    public Camera Camera { get; }
    public UISystem UI { get; }
    public Rendering Rendering { get; }

    /// <summary>Every object not yet removed, in creation order (destroyed ones leave at the end of the frame).</summary>
    public ListView<GameObject> Objects { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => stepping;

    /// <summary>When set, an exception thrown by a hook is rethrown after being logged (tests want it loud).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Raised for every exception a hook, timer, routine or tween threw.</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (clamped to 0.1 s).</summary>
    public void Step(float dt)
    {
        if (stepping) throw new InvalidOperationException("Step called from inside a frame");
        var previous = current;
        current = this;
        stepping = true;
        try
        {
            Time.Advance(dt);
            MainThread.Drain(this);
            Input.Sample(inputSource);
            InputObserver?.Invoke(dt, Input.Frame);
            UI.ProcessInput();
            RunStarts();
            RunFixedSteps();
            RunUpdates();
            Contacts.Step();
            Timers.Run();
            Routines.Run();
            Tweens.Run();
            Rendering.StepParticles(Time.deltaTime);
            FlushDestroys();
            if (Scenes.HasPending)
            {
                Scenes.ApplyPending();
                FlushDestroys();
            }
            CompactLists();
        }
        finally
        {
            stepping = false;
            current = previous;
        }
    }

    // ---- creation and destruction ----------------------------------------------------

    /// <summary>Creates an object named after the template, places it (world position), then builds it.</summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = new GameObject(template.name, this);
        if (parent != null) go.transform.SetParent(parent, false);
        if (position is { } p) go.transform.position = p;
        using (Enter()) template.Build(go);
        return go;
    }

    /// <summary>Destroys an object and its children: not alive at once, hooks at the end of the frame.</summary>
    public void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj is not { IsAlive: true }) return;
        if (obj.host != this) { obj.host.Destroy(obj, delay); return; }
        if (delay > 0) { Timers.Schedule(obj, delay, () => Destroy(obj)); return; }
        MarkDead(obj);
        pendingDestroy.Add(obj);
        if (!stepping && !flushing) FlushDestroys();
    }

    public void Destroy(Component? obj, float delay = 0)
    {
        if (obj is not { IsAlive: true }) return;
        if (delay > 0) { Timers.Schedule(obj, delay, () => Destroy(obj)); return; }
        obj.destroyed = true;
        pendingComponentDestroy.Add(obj);
        if (!stepping && !flushing) FlushDestroys();
    }

    /// <summary>Keeps the object's root (and its children) alive through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.dontDestroyOnLoad = true;

    // ---- internals ----------------------------------------------------------------------

    internal void Register(GameObject go) => objects.Add(go);

    internal int RootIndexOf(GameObject go)
    {
        int index = 0;
        foreach (var o in objects)
        {
            if (o == go) return index;
            if (o.IsAlive && o.transform.parent == null) index++;
        }
        return -1;
    }

    internal void AddComponentInternal<T>(T c, Action<T>? init) where T : Component
    {
        c.seq = ++nextSeq;
        components.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        if (hooks.update) { updaters.Add(c); c.updates = true; }
        if (hooks.fixedUpdate) fixedUpdaters.Add(c);
        c.OnAttached();
        using var scope = Enter();
        if (init != null)
        {
            try { init(c); }
            catch (Exception e) { ReportException(e, "init", c); }
        }
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { ReportException(e, "Awake", c); }
        RefreshEffective(c);
    }

    /// <summary>Brings a component's enabled-and-active state up to date, raising OnEnable/OnDisable.</summary>
    internal void RefreshEffective(Component c)
    {
        bool want = c.awoken && c.IsAlive && c.enabledSelfValue && c.gameObject.activeInHierarchy;
        if (want == c.effective) return;
        c.effective = want;
        using var scope = Enter();
        if (want)
        {
            c.OnEffectiveChanged(true);
            try { c.OnEnable(); }
            catch (Exception e) { ReportException(e, "OnEnable", c); }
            if (!c.started && !c.inStartQueue)
            {
                c.inStartQueue = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            try { c.OnDisable(); }
            catch (Exception e) { ReportException(e, "OnDisable", c); }
            c.OnEffectiveChanged(false);
        }
    }

    internal void ReportException(Exception e, string where, Component? c = null)
    {
        var at = c == null ? where : $"{where} of {c.GetType().Name} on '{c.gameObject.name}'";
        Log.Error($"{at} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        UnhandledException?.Invoke(e);
        if (RethrowExceptions) ExceptionDispatchInfo.Capture(e).Throw();
    }

    void RunStarts()
    {
        (pendingStart, startWork) = (startWork, pendingStart);
        for (int i = 0; i < startWork.Count; i++)
        {
            var c = startWork[i];
            c.inStartQueue = false;
            if (c.started || !c.effective || !c.IsAlive) continue; // re-queued when enabled again
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { ReportException(e, "Start", c); }
        }
        startWork.Clear();
    }

    void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += Time.deltaTime;
        // a tiny tolerance so 0.02 s of frames adds up to exactly one step despite rounding
        while (fixedAccumulator >= step - 1e-6)
        {
            fixedAccumulator -= step;
            Time.inFixedStep = true;
            try
            {
                int n = fixedUpdaters.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = fixedUpdaters[i];
                    if (!c.started || !c.effective || !c.IsAlive) continue;
                    try { c.FixedUpdate(); }
                    catch (Exception e) { ReportException(e, "FixedUpdate", c); }
                }
            }
            finally { Time.inFixedStep = false; }
        }
    }

    void RunUpdates()
    {
        int n = updaters.Count; // components added during Update wait for their Start
        int frame = Time.frameCount;
        for (int i = 0; i < n; )
        {
            try { i = UpdateFrom(i, n, frame); }
            catch (Exception e)
            {
                ReportException(e, "Update", updaters[updating]);
                i = updating + 1;
            }
        }
    }

    int updating; // the updater whose Update runs

    // The loop outside the try of RunUpdates: in a loop with a handler in it, the JIT keeps the
    // loop's variables in memory, loading and storing them again around every component.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    int UpdateFrom(int i, int n, int frame)
    {
        for (; i < n; i++)
        {
            var c = updaters[i];
            if (!c.started || !c.effective || !c.IsAlive || c.IdleIn(frame)) continue;
            updating = i;
            c.Update();
        }
        return n;
    }

    static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].ownerDead = true;
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) MarkDead(kids[i].gameObject);
    }

    /// <summary>Runs OnDisable/OnDestroy of everything destroyed so far; handlers may destroy more.</summary>
    internal void FlushDestroys()
    {
        if (flushing) return;
        flushing = true;
        var previous = current;
        current = this;
        try { FlushPending(); }
        finally { flushing = false; current = previous; }
        if (!stepping) CompactLists();
    }

    void FlushPending()
    {
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            TearDown(c);
            c.gameObject.Components.Remove(c);
        }
        pendingComponentDestroy.Clear();

        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var go = pendingDestroy[i];
            go.transform.DetachFromParent();
            TearDown(go);
        }
        pendingDestroy.Clear();
        if (pendingComponentDestroy.Count > 0) FlushPending();
    }

    void TearDown(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) TearDown(comps[i]);
        go.removed = true;
        listsDirty = true;
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) TearDown(kids[i].gameObject);
    }

    void TearDown(Component c)
    {
        if (c.removed) return;
        c.removed = true;
        listsDirty = true;
        RefreshEffective(c);
        c.destroyed = true;
        try { c.OnDestroy(); }
        catch (Exception e) { ReportException(e, "OnDestroy", c); }
    }

    void CompactLists()
    {
        if (!listsDirty) return;
        listsDirty = false;
        Compact(components);
        Compact(updaters);
        Compact(fixedUpdaters);
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
            if (!objects[r].removed) objects[w++] = objects[r];
        objects.RemoveRange(w, objects.Count - w);
    }

    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].removed) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// Ends the game this host runs: every object is destroyed, those kept across scene loads
    /// too, so each component's <c>OnDisable</c>/<c>OnDestroy</c> lets go of what it holds
    /// (static event subscriptions above all, which would otherwise keep the whole scene alive).
    /// Then the timers, routines and tweens left are dropped. Not from inside a frame.
    /// </summary>
    public void DestroyAll()
    {
        if (stepping) throw new InvalidOperationException("DestroyAll called from inside a frame");
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.transform.parent == null)
            {
                MarkDead(go);
                pendingDestroy.Add(go);
            }
        }
        FlushDestroys();
        Timers.Clear();
        Routines.Clear();
        Tweens.Clear();
    }

    internal void DestroyScene()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.transform.parent == null && !go.dontDestroyOnLoad)
            {
                MarkDead(go);
                pendingDestroy.Add(go);
            }
        }
        FlushDestroys();
    }
}
