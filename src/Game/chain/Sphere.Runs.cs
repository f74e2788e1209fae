namespace VornBlast.Game.Chain;

/// <summary>Run queries: the balls that would explode together with this one.</summary>
public partial class Sphere
{
    /// <summary>The run through this ball, front to back: equal type, or bomb-marked neighbours.
    /// It never crosses a segment boundary.</summary>
    public List<Sphere> GetTheSames()
    {
        var start = this;
        while (start.leader is { } l && (l.type == type || (l.willExplode && start.willExplode))) start = l;
        var run = new List<Sphere> { start };
        var cur = start;
        while (cur.follower is { } f && (f.type == type || (f.willExplode && cur.willExplode)))
        {
            run.Add(f);
            cur = f;
        }
        return run;
    }

    /// <summary>The joker's run: the longest of the candidate lists around it (earliest on a tie), or none.</summary>
    public List<Sphere>? GetTheSamesOfMultiColor()
    {
        var nl = newLeader;
        var nf = newFollower;
        List<Sphere>? best = null;
        if (nl != null && nf != null)
        {
            var run = nl.GetTheSames();
            run.Add(this);
            run.AddRange(nf.GetTheSames());
            Consider(ref best, run);
        }
        if (nl == null && nf != null)
        {
            var run = new List<Sphere> { this };
            run.AddRange(nf.GetTheSames());
            Consider(ref best, run);
            if (nf.newFollower is { } nff) Consider(ref best, [this, nf, nff]);
        }
        if (nf == null && nl != null)
        {
            var run = nl.GetTheSames();
            run.Add(this);
            Consider(ref best, run);
            if (nl.newLeader is { } nll) Consider(ref best, [this, nl, nll]);
        }
        return best;
    }

    static void Consider(ref List<Sphere>? best, List<Sphere> candidate)
    {
        if (best == null || candidate.Count > best.Count) best = candidate;
    }

    /// <summary>Up to <paramref name="radius"/> leaders (nearest first), this ball, then up to
    /// <paramref name="radius"/> followers (nearest first), stopping at a pusher follower.</summary>
    public List<Sphere> GetAroundSpheres(int radius)
    {
        var result = new List<Sphere>(2 * radius + 1);
        var l = leader;
        for (int i = 0; i < radius && l != null; i++, l = l.leader) result.Add(l);
        result.Add(this);
        var f = follower;
        for (int i = 0; i < radius && f != null && f.type != Type.Pusher; i++, f = f.follower) result.Add(f);
        return result;
    }
}
