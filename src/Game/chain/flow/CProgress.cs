using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The star bar: the score as a fraction of the level's target, with a star lit at each
/// target fraction. A lit star stays lit, so the star count never goes down within a level.
/// </summary>
public sealed class CProgress : Component
{
    /// <summary>
    /// Target fractions in ascending order. Clearing a level earns about the target from
    /// explosions alone, and the end-of-path bonus adds 1000 a point on top, so a player who
    /// wins with few balls lost gets three; two stars need a decent share of the balls.
    /// </summary>
    public float[] targetsPercent = [0.3f, 0.65f, 1.0f];

    /// <summary>The level's score target; 1000 until the level sets it.</summary>
    public float maxProgress = 1000;

    /// <summary>Lit-star objects, one per target, shown when it is reached.</summary>
    public GameObject?[] stars = [];

    public bool[] reachTargets = [];

    /// <summary>The bar's fill rectangle; its width grows from 0 to <see cref="maxWidth"/>.</summary>
    public RectTransform? bar;

    public float maxWidth;

    float current;
    bool started;

    public float Current
    {
        get => current;
        set
        {
            current = value;
            Refresh();
        }
    }

    public override void Awake() => EnsureTargets();

    public override void Start()
    {
        if (bar != null) maxWidth = bar.sizeDelta.X;
        started = true;
        // A bar that starts fresh shows zero; points scored before the first frame are kept.
        Refresh();
    }

    /// <summary>The number of reached targets: the star count.</summary>
    public int GetReachedTarget()
    {
        EnsureTargets();
        int n = 0;
        foreach (var r in reachTargets) if (r) n++;
        return n;
    }

    void Refresh()
    {
        if (maxProgress == 0) return;
        EnsureTargets();
        float ratio = Math.Clamp(current / maxProgress, 0f, 1f);
        if (float.IsNaN(ratio)) ratio = 0;
        if (bar != null && started) bar.sizeDelta = new(ratio * maxWidth, bar.sizeDelta.Y);
        for (int i = 0; i < targetsPercent.Length; i++)
        {
            if (reachTargets[i] || ratio < targetsPercent[i]) continue;
            if (i < stars.Length && stars[i] is { IsAlive: true } star) star.SetActive(true);
            reachTargets[i] = true;
        }
    }

    void EnsureTargets()
    {
        if (reachTargets.Length == targetsPercent.Length) return;
        var kept = reachTargets;
        reachTargets = new bool[targetsPercent.Length];
        Array.Copy(kept, reachTargets, Math.Min(kept.Length, reachTargets.Length));
    }
}
