using VornBlast.Engine;

namespace VornBlast.Game.UI;

/// <summary>
/// Scene wiring without code: actions to run when the object shows (after a delay), when it
/// hides, and when its animation reports the end of the scene.
/// </summary>
public sealed class OnEnableScript : Component
{
    public float DelayTime;
    public readonly List<Action> InvokeFunc = [];
    public readonly List<Action> InvokeDisFunc = [];
    public readonly List<Action> OnAnimCompleteEvent = [];

    /// <summary>The component <see cref="RigidBodyOn"/> switches on and <see cref="DestroyObject"/> off.</summary>
    public Component? target;

    TimerHandle? pending;

    public override void OnEnable()
    {
        pending?.Cancel();
        // A delay that outlives the object being shown would run for a hidden object: cancelled in OnDisable.
        pending = Timer.Schedule(this, DelayTime, () => { pending = null; RunAll(InvokeFunc); });
    }

    public override void OnDisable()
    {
        pending?.Cancel();
        pending = null;
        RunAll(InvokeDisFunc);
    }

    /// <summary>Animation event at the end of a scene's clip.</summary>
    public void OnCompleteScene() => RunAll(OnAnimCompleteEvent);

    /// <summary>Enables <see cref="target"/> 0.5 s later (the engine has no physics bodies to wake).</summary>
    public void RigidBodyOn() => Timer.Schedule(this, 0.5f, () => { if (target is { IsAlive: true }) target.enabled = true; });

    public void DestroyObject()
    {
        if (target is { IsAlive: true }) target.enabled = false;
    }

    static void RunAll(List<Action> actions)
    {
        foreach (var a in actions.ToArray()) a();
    }
}
