using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Ends a reversal that has been abandoned: the Reversing play state is on, yet no segment on
/// any path has been rolling back for <see cref="ABANDONED_TIME"/>. A roll-back normally ends
/// when its segment meets the one behind; when that meeting can no longer happen (the segment
/// was taken over, turned or emptied some other way) the state would otherwise lock the
/// shooter for the rest of the level. The grace covers the 0.3 s wait before an exploding
/// gap rolls back and the one frame between a merge and its junction check.
/// </summary>
public sealed class ReversalWatch : Component
{
    public const float ABANDONED_TIME = 0.5f;

    /// <summary>Reversals this watch has ended, for the simulator's figures.</summary>
    public static int abandonedReversals;

    SphereController[] _controllers = [];
    float _quietSince = -1;

    public override void Update()
    {
        if (!GameState.IsReversing()) { _quietSince = -1; return; }
        if (AnySegmentRollingBack()) { _quietSince = -1; return; }
        if (_quietSince < 0) { _quietSince = Time.time; return; }
        if (Time.time - _quietSince < ABANDONED_TIME) return;
        _quietSince = -1;
        abandonedReversals++;
        Log.Warn("Reversal abandoned: no segment rolls back; ending the Reversing state");
        GameState.EndReversing();
    }

    bool AnySegmentRollingBack()
    {
        // Controllers are created with the level; look them up the first time a reversal runs.
        if (_controllers.Length == 0) _controllers = Host.FindObjectsOfType<SphereController>();
        foreach (var c in _controllers)
        {
            if (!c.IsAlive) continue;
            foreach (var s in c.spheres)
                if (s.isHeader && s.IsInPlay && s.direction == -1 && s.speed > 0 && !s.isBackwarding) return true;
        }
        return false;
    }
}
