using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// A trigger volume. Once per frame the host reports to every component of both objects
/// when two volumes start (<c>OnTriggerEnter</c>) or stop (<c>OnTriggerExit</c>) overlapping.
/// A volume that is disabled, deactivated or destroyed leaves its contacts silently: no exit.
/// </summary>
public abstract class Collider : Component
{
    internal int id; // given by the host's Contacts on first registration
    internal int sortIndex; // list position before a batch sort, to keep it stable
    internal bool registered, inList;
    internal Aabb bounds;
    internal Shape shape;

    /// <summary>Always true: every volume here is a trigger.</summary>
    public bool isTrigger => true;

    /// <summary>Centre offset from the object's position, in its local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>World centre of the volume.</summary>
    public Vector2 center
    {
        get
        {
            var p = transform.TransformPoint(new Vector3(offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Exact overlap test (touching edges count), used by the contact pass and by tests.</summary>
    public bool Overlaps(Collider other)
    {
        var a = Shape();
        var b = other.Shape();
        return Overlap.Test(a, b);
    }

    internal abstract Shape Shape();

    internal override void OnAttached() => Host.Contacts.Attached();

    public sealed override void OnDestroy() => Host.Contacts.Detached();

    internal override void OnEffectiveChanged(bool on)
    {
        if (on) Host.Contacts.Add(this);
        else Host.Contacts.Remove(this);
    }
}
