using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Chain;

/// <summary>Combos, compliments and the look of the flying bonuses.</summary>
public partial class MainController
{
    public float lastShootTime = -1.0f;
    public float lastSuccessShootTime = -2.0f;
    public int numContinuousExplode;
    public Compliment? compliment;

    /// <summary>Longest combo of this level (statistics).</summary>
    public int maxCombo { get; private set; }

    // Every shot: a shot after one that exploded nothing starts a new combo.
    void OnCannonShot()
    {
        if (lastSuccessShootTime < lastShootTime) numContinuousExplode = 0;
        lastShootTime = Time.time;
    }

    /// <summary>Combo count, compliment and bonus for one explosion.</summary>
    void GiveCompliment(List<Sphere> explodedBalls) => GiveCompliment((IReadOnlyList<Sphere>)explodedBalls);

    /// <summary>Once per explosion, also those set off by a closing gap.</summary>
    public void GiveCompliment(IReadOnlyList<Sphere> explodedBalls)
    {
        ArgumentNullException.ThrowIfNull(explodedBalls);
        lastSuccessShootTime = Time.time;
        int n = ++numContinuousExplode;
        maxCombo = Math.Max(maxCombo, n);
        int c = explodedBalls.Count;
        var award = ComboTable.Lookup(n, c);
        if (award.compliment is { } type && compliment is { IsAlive: true }) compliment.DoTask(type);
        if (award.bonus > 0 && c > 0) GiveCompliment(explodedBalls[c / 2].transform.position, award.bonus);
    }

    // The trail bends towards the middle of the screen and the "+n" floats where it began.
    void OnFlyingBonus(Vector3 begin, Vector3 target, int bonusScore)
    {
        if (GetComponent<SpawnAndMoveObjects>() is { } spawner && target != begin)
        {
            var control = SpawnAndMoveObjects.ControlPoint(begin, target);
            spawner.Run([begin, control + new Vector3(0, 0, -1), target + new Vector3(-0.3f, 0, 0)]);
        }
        var template = PlayUtils.instance?.bonusText ?? LevelTemplates.bonusText;
        var layer = LevelHud.instance is { IsAlive: true } hud && hud.Host == Host ? hud.effectsLayer : null;
        var go = Instantiate(template, null, layer);
        if (go.GetComponent<BonusText>() is not { } text) return;
        text.worldPosition = begin;
        text.SetText("+" + bonusScore.ToString(CultureInfo.InvariantCulture));
        Tween.Value(go, 1f, 0f, 0.3f, text.OnUpdate).SetDelay(0.7f);
    }
}
