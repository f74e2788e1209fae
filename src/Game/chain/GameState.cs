using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>Play state of the current host's level, read off what carries it: the balls in flight
/// and the balls joining (each holds its own until it ends it, so ending twice ends nothing more),
/// the backward effects running, and the activities asked of the level's chains — a roll-back and a
/// pusher replacement — which cannot outlive the segments that carry them. The shooter fires only
/// while none of them holds.</summary>
public static class GameState
{
    public enum State
    {
        Normal = 0,
        Flying = 1,
        Joining = 2,
        Reversing = 3,
        ReplacingPusher = 4,
        Backwarding = 5,
    }

    /// <summary>One run of the backward effect: it holds the state until its own end.</summary>
    public sealed class BackwardEffect;

    /// <summary>The play state of one host's level.</summary>
    sealed class Data
    {
        public readonly List<Sphere> flights = [], joins = [];
        public readonly List<BackwardEffect> backwards = [];
        public bool pauseGame;
        public readonly List<SphereController> controllers = [];
    }

    static Data Current => HostSlot<Data>.Get(static () => new Data());

    /// <summary>Set while the pause or shop dialog shows; chains stand still. Independent of the play state.</summary>
    public static bool pauseGame { get => Current.pauseGame; set => Current.pauseGame = value; }

    /// <summary>Level start: nothing flies, joins or runs backward.</summary>
    public static void Init()
    {
        var d = Current;
        d.flights.Clear();
        d.joins.Clear();
        d.backwards.Clear();
    }

    internal static void Register(SphereController c)
    {
        var list = Current.controllers;
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Unregister(SphereController c) => Current.controllers.Remove(c);

    /// <summary><paramref name="ball"/> flies (a shot, a falling bomb) and holds the cannon until it ends its flight.</summary>
    public static void BeginFlight(Sphere ball) => Hold(Current.flights, ball);
    /// <summary>Ends the flight of <paramref name="ball"/>; a ball not in flight ends nothing.</summary>
    public static void EndFlight(Sphere? ball) { if (ball != null) Current.flights.Remove(ball); }
    public static bool IsInFlight(Sphere ball) => Current.flights.Contains(ball);

    /// <summary><paramref name="ball"/> slides into its place in a chain until it ends its join.</summary>
    public static void BeginJoin(Sphere ball) => Hold(Current.joins, ball);
    public static void EndJoin(Sphere? ball) { if (ball != null) Current.joins.Remove(ball); }

    /// <summary>A backward effect starts; it holds the state until <see cref="EndBackwarding"/> of the same effect.</summary>
    public static BackwardEffect BeginBackwarding()
    {
        var effect = new BackwardEffect();
        Current.backwards.Add(effect);
        return effect;
    }

    public static void EndBackwarding(BackwardEffect effect) => Current.backwards.Remove(effect);

    public static bool IsFlying() => Current.flights.Count > 0;
    public static bool IsJoining() => Current.joins.Count > 0;
    /// <summary>The backward effect runs.</summary>
    public static bool IsBackwarding() => Current.backwards.Count > 0;

    public static bool IsNormal()
    {
        var d = Current;
        return d.flights.Count == 0 && d.joins.Count == 0 && d.backwards.Count == 0 && !IsReversing() && !IsReplacingPusher();
    }

    /// <summary>A roll-back holds: one waiting to start, a meeting that ended one checked next frame,
    /// or a segment rolling back with it.</summary>
    public static bool IsReversing()
    {
        foreach (var c in Current.controllers) if (c.IsAlive && c.HoldsReversal()) return true;
        return false;
    }

    /// <summary>A segment replaces a pusher, or still owes the end of a replacement.</summary>
    public static bool IsReplacingPusher()
    {
        foreach (var c in Current.controllers) if (c.IsAlive && c.HoldsReplacement()) return true;
        return false;
    }

    /// <summary>Every present state, for reports: Normal, then one Flying per ball in flight, one
    /// Joining per joining ball, one Backwarding per running effect, then the chains' activities.</summary>
    public static List<State> Describe()
    {
        var d = Current;
        var all = new List<State> { State.Normal };
        for (int i = 0; i < d.flights.Count; i++) all.Add(State.Flying);
        for (int i = 0; i < d.joins.Count; i++) all.Add(State.Joining);
        for (int i = 0; i < d.backwards.Count; i++) all.Add(State.Backwarding);
        if (IsReversing()) all.Add(State.Reversing);
        if (IsReplacingPusher()) all.Add(State.ReplacingPusher);
        return all;
    }

    static void Hold(List<Sphere> holders, Sphere ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        if (!holders.Contains(ball)) holders.Add(ball);
    }
}
