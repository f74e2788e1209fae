using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>Ball creation from the templates, the colour walk and the colour census.</summary>
public partial class SphereController
{
    static PlayUtils Catalogue => PlayUtils.instance ?? throw new InvalidOperationException("no PlayUtils in the level scene");

    static Rng Random => Catalogue.Host.Rng;

    /// <summary>Number of colour templates of the level (its <c>numColors</c>).</summary>
    public static int NumColors => Catalogue.spheres.Length;

    /// <summary>Creates a ball object of the given kind from its template; nothing else.
    /// A null type picks a colour present on the paths (each colour equally likely).</summary>
    public static Sphere Spawn(Sphere.Type? type)
    {
        var p = Catalogue;
        int n = p.spheres.Length;
        switch (type)
        {
            case null:
                int c = currentTypes.Count > 0
                    ? (int)currentTypes[Random.Range(0, currentTypes.Count)].type
                    : Random.Range(0, n);
                return Create(p.spheres[Math.Clamp(c, 0, n - 1)]);
            case Sphere.Type.MultiColor: return Create(p.multiColor);
            case Sphere.Type.Bomb: return Create(p.bomb);
            case Sphere.Type.Color:
                int k = Random.Range(0, n);
                var changer = Create(p.sphereColors[k]);
                changer.colorIndex = k;
                return changer;
            case Sphere.Type.Pusher: return Create(p.pusher);
            case Sphere.Type.Hidden:
                var hidden = Create(p.hidden);
                hidden.hiddenType = (Sphere.Type)GetNormalRandom();
                return hidden;
            case Sphere.Type.Black: return Create(p.black);
            case { } colour when Sphere.IsColorType(colour):
                return Create(p.spheres[Math.Min((int)colour, n - 1)]);
            default:
                throw new ArgumentException($"no template makes a ball of type {type}", nameof(type));
        }
    }

    public static Sphere Spawn(Sphere.Type type) => Spawn((Sphere.Type?)type);

    /// <summary>A ball of the next colour of the colour walk.</summary>
    public static Sphere SpawnRandom() => Create(Catalogue.spheres[GetNormalRandom()]);

    static Sphere Create(Template template)
    {
        var go = Catalogue.Host.Instantiate(template);
        return go.GetComponent<Sphere>() ?? throw new InvalidOperationException($"template {template.name} makes no Sphere");
    }

    /// <summary>Next colour index of the walk: repeat with weight <c>sameBallCoef</c>, step 1–4 with 100 each,
    /// and never more than <c>maxSameBalls</c> equal colours in a row.</summary>
    public static int GetNormalRandom()
    {
        int n = NumColors;
        var rng = Random;
        float w0 = attacks.sameBallCoef;
        float x = rng.Value * (w0 + 400f);
        int r = 4;
        for (int i = 0; i < 5; i++)
        {
            float w = i == 0 ? w0 : 100f;
            if (w > x) { r = i; break; }
            x -= w;
        }
        // With fewer than five colours a step of n or more would land on the same colour again
        // and slip past the run limit; fold the steps onto 1 … n−1, keeping their total weight.
        if (r > 0 && n > 1) r = (r - 1) % (n - 1) + 1;
        sameSpheres = r == 0 ? sameSpheres + 1 : 1;
        if (sameSpheres > attacks.maxSameBalls)
        {
            sameSpheres = 1;
            r = n > 1 ? rng.Range(1, n) : 0;
        }
        lastSphere = ((lastSphere + r) % n + n) % n;
        return lastSphere;
    }

    // ---- colour census ---------------------------------------------------------------------------

    public static void Add2ListTypes(Sphere.Type t)
    {
        for (int i = 0; i < currentTypes.Count; i++)
            if (currentTypes[i].type == t) { currentTypes[i].number++; return; }
        currentTypes.Add(new SphereType(t, 1));
    }

    public static void RemoveFromListTypes(Sphere.Type t)
    {
        for (int i = 0; i < currentTypes.Count; i++)
        {
            if (currentTypes[i].type != t) continue;
            if (--currentTypes[i].number <= 0) currentTypes.RemoveAt(i);
            return;
        }
    }

    /// <summary>Recolours a ball and keeps the census right (a hidden ball counts under its hidden colour).</summary>
    public static void ChangeSphereType(Sphere ball, Sphere.Type t)
    {
        RemoveFromListTypes(ball.type == Sphere.Type.Hidden ? ball.hiddenType : ball.type);
        ball.type = t;
        if (BallKinds.IsNormalBall(ball)) Add2ListTypes(t);
    }

    /// <summary>Count of balls of colour <paramref name="t"/> in the census.</summary>
    public static int CensusCount(Sphere.Type t)
    {
        for (int i = 0; i < currentTypes.Count; i++)
            if (currentTypes[i].type == t) return currentTypes[i].number;
        return 0;
    }
}
