namespace VornBlast.Game;

/// <summary>Global play state: a multiset of activities over one base <see cref="State.Normal"/> entry.
/// The shooter fires only while nothing but the base entry is present.</summary>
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

    public static List<State> states = [State.Normal];

    /// <summary>Set while the pause or shop dialog shows; chains stand still. Independent of <see cref="states"/>.</summary>
    public static bool pauseGame;

    /// <summary>Level start: only the base entry remains.</summary>
    public static void Init() => states = [State.Normal];

    public static void BeginFlying() => states.Add(State.Flying);
    public static void BeginJoining() => states.Add(State.Joining);
    public static void BeginReversing() => states.Add(State.Reversing);
    public static void BeginReplacingPusher() => states.Add(State.ReplacingPusher);
    public static void BeginBackwarding() => states.Add(State.Backwarding);

    public static void EndFlying() => End(State.Flying);
    public static void EndJoining() => End(State.Joining);
    public static void EndReversing() => End(State.Reversing);
    public static void EndReplacingPusher() => End(State.ReplacingPusher);
    public static void EndBackwarding() => End(State.Backwarding);

    public static bool IsNormal() => states.Count == 1 && states[0] == State.Normal;
    public static bool IsReversing() => states.Contains(State.Reversing);
    public static bool IsReplacingPusher() => states.Contains(State.ReplacingPusher);
    public static bool IsBackwarding() => states.Contains(State.Backwarding);
    public static bool IsJoining() => states.Contains(State.Joining);

    /// <summary>The most recently appended entry; the base entry after <see cref="Init"/>.</summary>
    public static State GetLastState() => states.Count > 0 ? states[^1] : State.Normal;

    // Removes the first entry only: the base Normal is never ended, so End of a missing state is a no-op.
    static void End(State state)
    {
        int i = states.IndexOf(state);
        if (i >= 0) states.RemoveAt(i);
    }
}
