using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// The trigger volume around the play area. A fired ball that leaves it missed everything: it
/// is removed and its flight ends, so the shooter may fire again.
/// </summary>
public sealed class Bound : Component
{
    /// <summary>The whole visible view: a shot is gone once it has left the screen.</summary>
    public static readonly Vector2 DEFAULT_SIZE = new(2 * PlayArea.VIEW_HALF_WIDTH, 2 * PlayArea.VIEW_HALF_HEIGHT);

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.GetComponent<Sphere>() is not { } ball || ball.status != Sphere.Status.Flying) return;
        ball.MyDestroy();
        GameState.EndFlight(ball);
    }

    static bool AlwaysQuiet() => true;

    /// <summary>Creates the bound of a level: a box of <paramref name="size"/> centred on the origin.</summary>
    public static Bound Create(GameHost host, Vector2? size = null)
    {
        var go = new GameObject("Bound", host);
        // Only a fired ball leaving it counts: the balls rolling inside segments, which it always
        // holds, are left out of the contact pass with each other.
        go.AddComponent<BoxTrigger>(b =>
        {
            b.size = size ?? DEFAULT_SIZE;
            b.quietGroup = Sphere.CHAIN_CONTACTS;
            b.quietWhen = AlwaysQuiet;
        });
        return go.AddComponent<Bound>();
    }
}
