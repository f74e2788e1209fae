namespace VornBlast.Engine;

/// <summary>
/// The world draw list of a host: enabled renderers of active objects, far to near
/// (larger z first), then by sortingOrder, then creation order. The list is kept between
/// frames and re-sorted in place, so reading it each frame allocates nothing.
/// </summary>
public sealed class Rendering
{
    readonly List<Renderer> renderers = [];
    readonly List<ParticleEmitter> emitters = [];
    bool pruneNeeded;

    internal Rendering(GameHost host)
    {
        EffectsRng = new Rng(host.Rng.Seed ^ 0x5EED_EFFEC75UL);
        DrawListView = new ListView<Renderer>(renderers);
    }

    /// <summary>Random source of visual effects only.</summary>
    public Rng EffectsRng { get; }

    ListView<Renderer> DrawListView { get; }

    /// <summary>Sorts and returns the draw list; call once per drawn frame.</summary>
    public ListView<Renderer> GetDrawList()
    {
        Prune();
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].sortZ = renderers[i].transform.position.Z;
        for (int i = 1; i < renderers.Count; i++)
        {
            var r = renderers[i];
            int j = i - 1;
            while (j >= 0 && Before(r, renderers[j]))
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = r;
        }
        return DrawListView;
    }

    static bool Before(Renderer x, Renderer y)
    {
        if (x.sortZ != y.sortZ) return x.sortZ > y.sortZ;
        if (x.sortingOrder != y.sortingOrder) return x.sortingOrder < y.sortingOrder;
        return x.seq < y.seq;
    }

    internal void Add(Renderer r)
    {
        r.listed = true;
        if (r.inList) return; // removed and added again before a prune
        r.inList = true;
        renderers.Add(r);
        if (r is ParticleEmitter e) emitters.Add(e);
    }

    internal void Remove(Renderer r)
    {
        r.listed = false;
        pruneNeeded = true;
    }

    void Prune()
    {
        if (!pruneNeeded) return;
        pruneNeeded = false;
        emitters.RemoveAll(static e => !e.listed);
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].listed) renderers[w++] = renderers[i];
            else renderers[i].inList = false;
        renderers.RemoveRange(w, renderers.Count - w);
    }

    internal void StepParticles(float dt)
    {
        Prune();
        foreach (var e in emitters)
            if (e.IsAlive) e.Simulate(dt);
    }
}
