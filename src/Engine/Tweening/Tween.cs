/*
 * Animates a float or one transform property of a scene object over time. The static entry points
 * build a Tween and hand it to the Tweens of the owner's host, whose Run calls Step once a frame.
 * Step adds up time, waits out the delay, calls Begin once to capture the start, then lets Apply
 * write the eased value. The setters change the same instance and return it, so options chained
 * right after creation are in place before the first step.
 */
using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// One tween, owned by a scene object and dropped with it. It first steps in the frame
/// after it was made; <c>onUpdate</c> gets the eased value every step, the last one exactly
/// <c>to</c>, and <c>OnComplete</c> runs once after that. Cancelling skips OnComplete.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Value, Move, MoveLocal, Scale, RotateZ, Path }

    internal readonly GameHost host;
    internal readonly GameObject owner;
    readonly Kind kind;
    readonly float from, to, duration;
    readonly Action<float>? onUpdate;
    readonly Vector3 target;
    readonly IReadOnlyList<Vector3>? path;
    /// <summary>
    /// Read in Begin after the delay, so movement made before then doesn't cause a jump. Stays zero
    /// for Value, which uses from and to.
    /// </summary>
    Vector3 start;
    /// <summary>
    /// Entry i is the distance from start to path[i - 1], with entry 0 being 0; null until Begin
    /// runs for a Path tween.
    /// </summary>
    float[]? cumulative;
    Action? onComplete;
    Ease ease;
    float delay;
    bool unscaled, begun;
    double elapsed;
    internal readonly int createdFrame;
    internal bool done;

    internal Tween(GameHost host, GameObject owner, Kind kind, float from, float to, float duration,
        Action<float>? onUpdate, Vector3 target = default, IReadOnlyList<Vector3>? path = null)
    {
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "duration is NaN");
        this.host = host;
        this.owner = owner;
        this.kind = kind;
        this.from = from;
        this.to = to;
        // Negative durations become 0, which Step treats as finished in the first step that passes
        // the delay.
        this.duration = Math.Max(0, duration);
        this.onUpdate = onUpdate;
        this.target = target;
        this.path = path;
        createdFrame = host.Time.frameCount;
    }

    /// <summary>True until it completed, was cancelled or its owner died.</summary>
    public bool IsActive => !done && owner.IsAlive;

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0, seconds); return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    /// <summary>
    /// Only sets the flag: the value stays where it is, and Tweens.Run removes the entry later.
    /// </summary>
    public void Kill() => done = true;

    // ---- entry points (callable from any component; the owner's host runs them) -------

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; <paramref name="owner"/> is a GameObject or Component.</summary>
    public static Tween Value(object owner, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var go = OwnerObject(owner);
        return go.host.Tweens.Add(new Tween(go.host, go, Kind.Value, from, to, duration, onUpdate));
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>, starting from where it is when the tween begins.</summary>
    public static Tween Move(GameObject go, Vector3 to, float duration) => Make(go, Kind.Move, to, duration);
    public static Tween MoveLocal(GameObject go, Vector3 to, float duration) => Make(go, Kind.MoveLocal, to, duration);
    public static Tween Scale(GameObject go, Vector3 to, float duration) => Make(go, Kind.Scale, to, duration);
    public static Tween RotateZ(GameObject go, float toDegrees, float duration) => Make(go, Kind.RotateZ, new Vector3(0, 0, toDegrees), duration);

    /// <summary>Moves at constant speed from the current position through every point of <paramref name="path"/>.</summary>
    public static Tween MovePath(GameObject go, IReadOnlyList<Vector3> path, float duration)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) throw new ArgumentException("path has no points", nameof(path));
        // Copied so that later edits to the caller's list can't put the points out of step with
        // cumulative.
        return go.host.Tweens.Add(new Tween(go.host, go, Kind.Path, 0, 1, duration, null, default, [.. path]));
    }

    public static void Cancel(Tween? tween) => tween?.Kill();
    public static void CancelAll(GameObject go) => go.host.Tweens.CancelAll(go);
    public static bool IsTweening(GameObject go) => go.host.Tweens.IsTweening(go);

    static Tween Make(GameObject go, Kind kind, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.host.Tweens.Add(new Tween(go.host, go, kind, 0, 1, duration, null, to));
    }

    static GameObject OwnerObject(object owner) => owner switch
    {
        GameObject go => go,
        Component c => c.gameObject,
        _ => throw new ArgumentException($"a tween's owner must be a GameObject or Component, not {owner?.GetType().Name ?? "null"}", nameof(owner)),
    };

    // ---- stepping ---------------------------------------------------------------------

    /// <summary>Advances one frame; false once finished.</summary>
    internal void Step()
    {
        var time = host.Time;
        elapsed += unscaled ? time.unscaledDeltaTime : time.deltaTime;
        if (elapsed < delay) return;
        if (!begun) Begin();
        // Time spent past the delay counts at once: with delay 0.5, duration 2 and elapsed 1.5, t
        // is 0.5. The zero case avoids a division by zero.
        float t = duration <= 0 ? 1f : (float)Math.Min(1.0, (elapsed - delay) / duration);
        Apply(t);
        // onUpdate may have killed this tween inside Apply; done then keeps onComplete from
        // running.
        if (t < 1f || done) return;
        // Set before the callback, so IsActive is already false there and a throwing callback
        // can't run again.
        done = true;
        onComplete?.Invoke();
    }

    void Begin()
    {
        begun = true;
        var tr = owner.transform;
        start = kind switch
        {
            Kind.Move or Kind.Path => tr.position,
            Kind.MoveLocal => tr.localPosition,
            Kind.Scale => tr.localScale,
            Kind.RotateZ => new Vector3(0, 0, tr.localRotationZ),
            _ => default,
        };
        if (kind == Kind.Path) BuildPath();
    }

    void Apply(float t)
    {
        float e = Easing.Evaluate(ease, t);
        var tr = owner.transform;
        // The end value is assigned directly at t=1, since interpolation can miss it by rounding.
        // Lerp doesn't clamp, so back and elastic curves overshoot the target on the way.
        switch (kind)
        {
            case Kind.Value: onUpdate!(t >= 1f ? to : from + (to - from) * e); break;
            case Kind.Move: tr.position = t >= 1f ? target : Vector3.Lerp(start, target, e); break;
            case Kind.MoveLocal: tr.localPosition = t >= 1f ? target : Vector3.Lerp(start, target, e); break;
            case Kind.Scale: tr.localScale = t >= 1f ? target : Vector3.Lerp(start, target, e); break;
            case Kind.RotateZ: tr.localRotationZ = t >= 1f ? target.Z : start.Z + (target.Z - start.Z) * e; break;
            case Kind.Path: tr.position = PathPoint(t >= 1f ? 1f : e); break;
        }
    }

    void BuildPath()
    {
        // For start (0,0,0) and points (3,0,0), (3,4,0) this ends as 0, 3, 7.
        cumulative = new float[path!.Count + 1];
        var prev = start;
        for (int i = 0; i < path.Count; i++)
        {
            cumulative[i + 1] = cumulative[i] + Vector3.Distance(prev, path[i]);
            prev = path[i];
        }
    }

    Vector3 PathPoint(float u)
    {
        var cum = cumulative!;
        float total = cum[^1];
        // An eased u above 1 stays on the last point; a total of 0 means the points all equal
        // start, leaving nothing to divide by.
        if (u >= 1f || total <= 0) return path![^1];
        // Works by distance, not by point count, which keeps the speed even under Linear. With
        // cumulative 0, 3, 7 and u=0.5, d is 3.5, so seg becomes 1 and the point lies 0.5/4 along
        // it, at (3,0.5,0).
        float d = u * total;
        int seg = 0;
        while (seg < path!.Count - 1 && cum[seg + 1] < d) seg++;
        var a = seg == 0 ? start : path[seg - 1];
        float len = cum[seg + 1] - cum[seg];
        // Repeated points give a zero-length segment, which would divide by zero.
        return len <= 0 ? path[seg] : Vector3.Lerp(a, path[seg], (d - cum[seg]) / len);
    }
}
