using System.Numerics;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// Follows a shot's straight line over the chains of the running level and finds the first
/// chain ball it would touch. A fired ball only reacts to moving chain balls and passes
/// through pushers, so those are the ones considered.
/// </summary>
public static class ShotTracer
{
    /// <summary>The first ball hit from <paramref name="origin"/> along the unit <paramref name="direction"/>, with the travel to the contact.</summary>
    public static Sphere? FirstHit(Vector2 origin, Vector2 direction, out float distance)
    {
        distance = float.MaxValue;
        Sphere? best = null;
        if (MainController.instance is not { } main) return null;
        var controllers = main.sphereControllers;
        for (int c = 0; c < controllers.Length; c++)
        {
            if (controllers[c] is not { IsAlive: true } controller) continue;
            var list = controller.spheres;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!IsTarget(s)) continue;
                var p = s.transform.position;
                if (ShotGeometry.HitDistance(origin, direction, new Vector2(p.X, p.Y)) is { } t && t < distance)
                {
                    distance = t;
                    best = s;
                }
            }
        }
        return best;
    }

    /// <summary>A ball a fired ball reacts to: alive, moving on a chain, not a pusher.</summary>
    public static bool IsTarget(Sphere s) =>
        s.IsAlive && s.status == Sphere.Status.Moving && s.type != Sphere.Type.Pusher;
}
