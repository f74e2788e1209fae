using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Levels;

namespace VornBlast.Game.Chain;

/// <summary>
/// The level's catalogue of templates and anchors that the chain, the shooter and the items
/// create objects from. One per level scene, published in <see cref="instance"/>.
/// <para>Sprite names used here (the desktop draws each):</para>
/// <code>
///   ball_0 … ball_4        normal balls by colour index (also the "materials" in sphereMaterials)
///   ball_color_0 … _4      colour changers           ball_multicolor   joker
///   ball_bomb              bomb                      ball_hidden       hidden ball
///   ball_black             blocker                   pusher            the wave's cart
///   trace                  path preview ball         shadow            ball shadow
///   ice_1 … ice_3          ice cover by layers left  smoke             warning smoke at the hole
///   explosion              burst of an exploding ball or bomb (with particles)
///   hole, track (a line)   laid by <see cref="Paths"/>; quad_&lt;theme&gt; the level backdrop
/// </code>
/// </summary>
public partial class PlayUtils : Component
{
    public const float BALL_SIZE = 2 * Sphere.RADIUS;
    public const float BACKDROP_Z = 10f;

    public static PlayUtils? instance { get => HostSlot<PlayUtils>.Value; internal set => HostSlot<PlayUtils>.Value = value; }

    public Template[] spheres = [];
    public string[] sphereMaterials = [];
    public Template[] sphereColors = [];
    public Template pusher = null!;
    public Template multiColor = null!;
    public Template bomb = null!;
    public Template hidden = null!;
    public Template black = null!;
    public Template? sphereExplosion;
    public Template? bombExplosion;
    public Template? hiddenExplosion;
    public Template? colorExplosion;
    /// <summary>A falling bomb of the bomb rain (set by the items).</summary>
    public Template? rainBomb;
    /// <summary>Preview ball templates: [0] for one-path levels, [1] for two-path levels.</summary>
    public Template[] trace = [];
    public Transform? coinMoveTarget;
    public Template? smoke;
    public Template? ballShadow;
    public Template? iceCover;
    public string[] iceCoverSprites = [];
    /// <summary>Ice-break effects by the number of layers left (0, 1, 2).</summary>
    public Template?[] breakIceFx = [];
    public Transform? scoreMoveTarget;
    /// <summary>The floating bonus text (set by the level flow).</summary>
    public Template? bonusText;
    /// <summary>The six item templates the drop rule chooses from (set by the items).</summary>
    public Template[] items = [];
    /// <summary>Bomb-rain routines still running; the shooter does not fire while above 0.</summary>
    public int numDroppingBomb;

    public override void Awake()
    {
        instance = this;
        if (spheres.Length == 0) BuildCatalogue();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Keeps the first <paramref name="numColors"/> colours (the level's <c>numColors</c>):
    /// the colour walk, random picks and colour changers then stay within them.</summary>
    public void CutColors(int numColors)
    {
        int n = Math.Clamp(numColors, 1, Sphere.NUM_COLORS);
        if (spheres.Length > n) spheres = spheres[..n];
        if (sphereColors.Length > n) sphereColors = sphereColors[..n];
    }

    /// <summary>Sum of the balls on every chain of the level.</summary>
    public int GetTotalBalls()
    {
        int total = 0;
        if (MainController.instance is { } main)
            foreach (var c in main.sphereControllers)
                if (c != null) total += c.spheres.Count;
        return total;
    }

    public static string BallSprite(int colorIndex) => "ball_" + colorIndex;

    /// <summary>Creates an effect at a point; it removes itself.</summary>
    public GameObject? SpawnEffect(Template? template, Vector3 at) => template == null ? null : Instantiate(template, at);

    /// <summary>Creates an effect that follows <paramref name="target"/> at <paramref name="offset"/> and goes after <paramref name="life"/> seconds.</summary>
    public GameObject? SpawnFollowingEffect(Template? template, Component target, Vector3 offset, float life)
    {
        if (template == null) return null;
        var fx = Instantiate(template, target.transform.position + offset);
        fx.AddComponent<EffectFollow>(f => { f.target = target; f.offset = offset; });
        Destroy(fx, life);
        return fx;
    }

    /// <summary>The level's backdrop object for a theme.</summary>
    public static Template QuadTemplate(string theme) => new("Quad", go =>
    {
        go.tag = SphereController.QUAD_TAG;
        go.transform.position = new Vector3(0, 0, BACKDROP_Z);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = "quad_" + theme;
        sprite.size = new Vector2(2 * PlayArea.VIEW_HALF_WIDTH, 2 * PlayArea.VIEW_HALF_HEIGHT);
        sprite.sortingOrder = -100;
    });
}
