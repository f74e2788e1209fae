using VornBlast.Engine;

namespace VornBlast.Game.Chain.Items;

/// <summary>
/// A collectable dropped by an explosion. A flying ball that enters it is used up and the
/// item's effect runs once; an item nobody hits is gone after <see cref="LIFETIME"/>.
/// </summary>
public abstract class Item : Component
{
    public const float LIFETIME = 10.0f;
    public const string TAG = "Item";
    public const float RADIUS = 0.35f;

    public Sphere? flyingSphere;
    bool used;

    /// <summary>True once a ball hit it; a second contact in the same moment does nothing.</summary>
    public bool isUsed => used;

    public override void Awake()
    {
        gameObject.tag = TAG;
        Destroy(gameObject, LIFETIME);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Sphere")) return;
        if (other.GetComponent<Sphere>() is { status: Sphere.Status.Flying } sphere) OnFlyingSphereHit(sphere);
    }

    /// <summary>A flying ball reached the item: the ball is used up and the effect runs, once.</summary>
    public void OnFlyingSphereHit(Sphere sphere)
    {
        if (used || !IsAlive) return;
        used = true;
        flyingSphere = sphere;
        DoTask();
        MainController.instance?.OnItemHit();
    }

    /// <summary>The base effect: the item goes 0.1 s later and the ball at once; subclasses add theirs after.</summary>
    public virtual void DoTask()
    {
        Destroy(gameObject, 0.1f);
        if (flyingSphere is { IsAlive: true } s && s.status != Sphere.Status.Destroyed) s.MyDestroy();
    }

    /// <summary>A template for an item of kind <typeparamref name="T"/> drawn with <paramref name="sprite"/>.</summary>
    public static Template Make<T>(string sprite) where T : Item, new() => new(sprite, go =>
    {
        go.tag = TAG;
        go.AddComponent<SpriteRenderer>(r => { r.sprite = sprite; r.size = new(0.7f, 0.7f); r.sortingOrder = 20; });
        go.AddComponent<CircleTrigger>(c => c.radius = RADIUS);
        go.AddComponent<T>();
    });
}
