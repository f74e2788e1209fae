using VornBlast.Engine;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>A small delayed-event helper of the tournament screen: when its object shows it
/// fires <see cref="InvokeFunc"/> after <see cref="DelayTime"/> seconds; when it hides, <see cref="InvokeDisFunc"/>.</summary>
public sealed class OnEnableScriptLeaderboard : Component
{
    public float DelayTime;
    public Action? InvokeFunc;
    public Action? InvokeDisFunc;
    public Action? OnAnimCompleteEvent;

    TimerHandle? pending;

    public override void OnEnable()
    {
        pending?.Cancel();
        pending = Timer.Schedule(this, DelayTime, InvokeStart);
    }

    public override void OnDisable()
    {
        // a hidden screen must not fire its delayed show event later
        pending?.Cancel();
        pending = null;
        InvokeDisFunc?.Invoke();
    }

    public void InvokeStart()
    {
        pending = null;
        InvokeFunc?.Invoke();
    }

    public void OnCompleteScene() => OnAnimCompleteEvent?.Invoke();

    public void DestroyObject() => enabled = false;
}
