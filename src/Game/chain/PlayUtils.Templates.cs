/*
 * Builds the templates and anchors that the rest of PlayUtils exposes as fields. BuildCatalogue
 * fills them in one pass through small factory methods, each of which pairs a name with a callback
 * that dresses the GameObject it is handed with sprites, triggers and components. CutColors may
 * shorten the colour arrays afterwards, so they have to be filled before it is called.
 */
using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>The default look of every ball and effect of a level.</summary>
public partial class PlayUtils
{
    /// <summary>Speed of the path preview ball.</summary>
    public const float TRACE_SPEED = 6f;

    /// <summary>
    /// Indexed by colour index, 0 to 4. EffectColor clamps into that range, so -1 gives the first
    /// entry and 7 the last.
    /// </summary>
    static readonly Color[] EffectColors =
    [
        new(0.90f, 0.22f, 0.21f), new(1.00f, 0.84f, 0.25f), new(0.40f, 0.73f, 0.42f),
        new(0.26f, 0.55f, 0.96f), new(0.67f, 0.28f, 0.74f),
    ];

    /// <summary>
    /// Awake calls this only while spheres is empty, so a catalogue with spheres already set skips
    /// the whole method, anchors included.
    /// </summary>
    void BuildCatalogue()
    {
        int n = Sphere.NUM_COLORS;
        spheres = new Template[n];
        sphereColors = new Template[n];
        sphereMaterials = new string[n];
        for (int k = 0; k < n; k++)
        {
            // The callback below captures a variable, not a value. A for loop shares one k across
            // its rounds, so capturing k would give every colour changer the value after the loop,
            // NUM_COLORS.
            int colour = k;
            sphereMaterials[k] = BallSprite(k);
            // Names count from 1, sprites and types from 0: k = 0 gives "Sphere1", "ball_0" and
            // type 0. The cast needs the colour members of Sphere.Type to start at 0 in colour
            // index order.
            spheres[k] = BallTemplate<Sphere>("Sphere" + (k + 1), BallSprite(k), (Sphere.Type)k);
            sphereColors[k] = BallTemplate<Sphere>("SphereColor" + (k + 1), "ball_color_" + k, Sphere.Type.Color, s => s.colorIndex = colour);
        }
        multiColor = BallTemplate<Sphere>("MultiColor", "ball_multicolor", Sphere.Type.MultiColor);
        bomb = BallTemplate<Sphere>("Bomb", "ball_bomb", Sphere.Type.Bomb);
        hidden = BallTemplate<Sphere>("Hidden", "ball_hidden", Sphere.Type.Hidden);
        black = BallTemplate<Sphere>("Black", "ball_black", Sphere.Type.Black);
        pusher = PusherTemplate();
        trace = [TraceTemplate("Trace1"), TraceTemplate("Trace2")];

        ballShadow = new Template("Shadow", go =>
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = "shadow";
            r.size = new Vector2(BALL_SIZE * 1.1f, BALL_SIZE * 1.1f);
            r.color = new Color(0, 0, 0, 0.35f);
            // Sorting orders stack the scene: backdrop -100, track -10, shadow -1, ice cover 2,
            // smoke 5.
            r.sortingOrder = -1;
        });
        iceCoverSprites = ["ice_1", "ice_2", "ice_3"];
        iceCover = new Template("IceCover", go =>
        {
            var r = go.AddComponent<SpriteRenderer>();
            // Read when the callback runs, so a replaced array changes later covers and an empty
            // one throws.
            r.sprite = iceCoverSprites[0];
            r.size = new Vector2(BALL_SIZE * 1.12f, BALL_SIZE * 1.12f);
            r.sortingOrder = 2;
        });
        // The burst shrinks as more layers remain: 14 particles for none left, 10 for one, 8 for
        // two.
        breakIceFx = [Burst("BreakIce0", new Color(0.85f, 0.95f, 1f), 14, 0), Burst("BreakIce1", new Color(0.85f, 0.95f, 1f), 10, 0),
            Burst("BreakIce2", new Color(0.85f, 0.95f, 1f), 8, 0)];
        smoke = new Template("Smoke", go =>
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = "smoke";
            r.size = new Vector2(1.1f, 1.1f);
            r.sortingOrder = 5;
        });
        sphereExplosion = Burst("SphereExplosion", Color.white, 10, 0.6f, "explosion", 0.7f);
        bombExplosion = Burst("BombExplosion", new Color(1f, 0.6f, 0.2f), 28, 1.0f, "explosion", 2.4f);
        hiddenExplosion = Burst("HiddenExplosion", new Color(0.8f, 0.8f, 1f), 12, 0);
        colorExplosion = Burst("ColorExplosion", new Color(1f, 1f, 0.7f), 12, 0);

        // Anchors assigned earlier are kept. Moving this one also changes when bonus points count,
        // since GiveCompliment divides the distance by BONUS_FLY_SPEED: 7 units take 1 second.
        scoreMoveTarget ??= Anchor("ScoreAnchor", new Vector3(-2.2f, 6.0f, 0));
        coinMoveTarget ??= Anchor("CoinAnchor", new Vector3(2.2f, 6.0f, 0));
    }

    /// <summary>
    /// The ball component is added last, when its renderer and trigger are already in place; extra
    /// runs after the type is set and can override it.
    /// </summary>
    static Template BallTemplate<T>(string name, string sprite, Sphere.Type type, Action<T>? extra = null) where T : Sphere, new() =>
        new(name, go =>
        {
            go.tag = Sphere.TAG;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.size = new Vector2(BALL_SIZE, BALL_SIZE);
            go.AddComponent<CircleTrigger>(t => t.radius = Sphere.RADIUS);
            go.AddComponent<T>(s =>
            {
                s.type = type;
                extra?.Invoke(s);
            });
        });

    static Template PusherTemplate() => new("Pusher", go =>
    {
        go.tag = Sphere.TAG;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = "pusher";
        r.size = new Vector2(BALL_SIZE * 1.15f, BALL_SIZE * 1.15f);
        go.AddComponent<CircleTrigger>(t => t.radius = Sphere.RADIUS);
        foreach (var (wheel, x) in new[] { (Pusher.WHEEL1, -0.16f), (Pusher.WHEEL2, 0.16f) })
        {
            // A static method has no Host of its own, so the wheel takes the host of the pusher
            // being built.
            var w = new GameObject(wheel, go.host);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, -0.12f, 0);
            w.AddComponent<Animator>(a => a
                .AddState("forward", 0.5f, "forward")
                .AddState("backward", 0.5f, "backward")
                .AddTrigger("forward", "forward")
                .AddTrigger("backward", "backward")
                .Play("forward"));
        }
        go.AddComponent<Pusher>(p => p.type = Sphere.Type.Pusher);
    });

    /// <summary>
    /// Unlike a ball, the preview gets neither Sphere.TAG nor a CircleTrigger here.
    /// </summary>
    static Template TraceTemplate(string name) => new(name, go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = "trace";
        r.size = new Vector2(0.36f, 0.36f);
        r.color = new Color(1, 1, 1, 0.8f);
        go.AddComponent<Trace>(t =>
        {
            t.type = Sphere.Type.Trace;
            t.speed = TRACE_SPEED;
        });
    });

    /// <summary>A particle burst, optionally with a growing flash sprite; it removes itself after <paramref name="life"/> (0: its creator does).</summary>
    static Template Burst(string name, Color color, int count, float life, string? flash = null, float flashSize = 0) => new(name, go =>
    {
        var e = go.AddComponent<ParticleEmitter>(p =>
        {
            // Leaves room for the whole burst emitted below, 28 for the bomb.
            p.capacity = Math.Max(count, 8);
            p.particleSize = 0.07f;
            p.drag = 2f;
            p.color = color;
        });
        e.Emit(count, color, 2.2f, 0.5f);
        if (flash != null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = flash;
            r.color = color;
            r.size = new Vector2(flashSize, flashSize);
            go.transform.localScale = new Vector3(0.3f, 0.3f, 1);
            // The flash reaches full scale at 60% of the life: the bomb's grows from 0.72 to 2.4
            // wide in 0.6 seconds, then holds for 0.4.
            Tween.Scale(go, Vector3.One, life * 0.6f).SetEase(Ease.OutQuad);
        }
        if (life > 0) go.host.Destroy(go, life);
    });

    Transform Anchor(string name, Vector3 at)
    {
        var go = new GameObject(name, Host);
        go.transform.SetParent(transform, false);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>The colour an effect of colour index <paramref name="k"/> is drawn in.</summary>
    public static Color EffectColor(int k) => EffectColors[Math.Clamp(k, 0, EffectColors.Length - 1)];
}
