using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>Play state of the current host's level: balls in flight and joining and backward
/// effects, counted over one base <see cref="State.Normal"/> entry, and the activities asked of
/// the level's chains — a roll-back and a pusher replacement — which cannot outlive the segments
/// that carry them. The shooter fires only while
/// nothing but the base entry is present.</summary>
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

    /// <summary>The play state of one host's level.</summary>
    sealed class Data
    {
        public List<State> states = [State.Normal];
        public bool pauseGame;
        public readonly List<SphereController> controllers = [];
    }

    static Data Current => HostSlot<Data>.Get(static () => new Data());

    /// <summary>The counted entries: the base Normal, then one per ball in flight or joining and per backward effect running (each ended by its own timer).</summary>
    public static List<State> states => Current.states;

    /// <summary>Set while the pause or shop dialog shows; chains stand still. Independent of <see cref="states"/>.</summary>
    public static bool pauseGame { get => Current.pauseGame; set => Current.pauseGame = value; }

    /// <summary>Level start: only the base entry remains.</summary>
    public static void Init()
    {
        var d = Current;
        d.states = [State.Normal];
    }

    internal static void Register(SphereController c)
    {
        var list = Current.controllers;
        if (!list.Contains(c)) list.Add(c);
    }

    internal static void Unregister(SphereController c) => Current.controllers.Remove(c);

    public static void BeginFlying() => states.Add(State.Flying);
    public static void BeginJoining() => states.Add(State.Joining);
    public static void BeginBackwarding() => states.Add(State.Backwarding);

    public static void EndFlying() => End(State.Flying);
    public static void EndJoining() => End(State.Joining);
    public static void EndBackwarding() => End(State.Backwarding);

    public static bool IsNormal() => states.Count == 1 && states[0] == State.Normal && !IsReversing() && !IsReplacingPusher();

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

    /// <summary>The backward effect runs.</summary>
    public static bool IsBackwarding() => states.Contains(State.Backwarding);
    public static bool IsJoining() => states.Contains(State.Joining);

    /// <summary>The most recently appended counted entry; the base entry after <see cref="Init"/>.</summary>
    public static State GetLastState() => states.Count > 0 ? states[^1] : State.Normal;

    /// <summary>Every present state, counted entries first, for reports.</summary>
    public static List<State> Describe()
    {
        var all = new List<State>(states);
        if (IsReversing()) all.Add(State.Reversing);
        if (IsReplacingPusher()) all.Add(State.ReplacingPusher);
        return all;
    }

    // Removes the first entry only: the base Normal is never ended, so End of a missing state is a no-op.
    static void End(State state)
    {
        int i = states.IndexOf(state);
        if (i >= 0) states.RemoveAt(i);
    }
}
