using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Chain.Recording;

/// <summary>
/// Asking the shell to show a replay: the complete dialog's "Watch" hands the run just played
/// here, and the window, which can play a replay on a second host, takes it (per host).
/// </summary>
public static class ReplayWatch
{
    sealed class State { public bool available; public Replay? requested; }
    static State S => HostSlot<State>.Get(static () => new State());

    /// <summary>Whether anything shows replays for this host (the window does; headless hosts do not).</summary>
    public static bool Available { get => S.available; set => S.available = value; }

    public static void Request(Replay replay) => S.requested = replay;

    /// <summary>The replay asked for since the last call, once.</summary>
    public static Replay? Take()
    {
        var r = S.requested;
        S.requested = null;
        return r;
    }
}

/// <summary>The complete dialog's "Watch": shown once the run just played is recorded (the
/// recorder closes it a frame after the level completes) and something can show it.</summary>
public sealed class ButtonWatch : Component
{
    public GameObject? button;

    public override void Start()
    {
        button?.GetComponent<Button>()?.onClick.AddListener(() => { if (ReplayRecorder.Last is { } r) ReplayWatch.Request(r); });
    }

    public override void Update()
    {
        bool can = ReplayWatch.Available && ReplayRecorder.Current == null && ReplayRecorder.Last is { frames.Count: > 0 };
        if (button != null && button.activeSelf != can) button.SetActive(can);
    }
}
