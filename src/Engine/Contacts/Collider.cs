using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// A trigger volume. Once per frame the host reports to every component of both objects
/// when two volumes start (<c>OnTriggerEnter</c>) or stop (<c>OnTriggerExit</c>) overlapping.
/// A volume that is disabled, deactivated or destroyed leaves its contacts silently: no exit.
/// <para>Two volumes of the same nonzero <see cref="quietGroup"/> that are both quiet at a
/// contact pass (<see cref="quietWhen"/>) are not tested against each other and their contact is
/// not reported. It still counts as kept: when one of them stops being quiet while they touch,
/// no enter follows, and when they have parted by then, the exit is reported. A crowd of
/// volumes that only matter to a few others (balls in a chain, to a fired ball) costs the
/// contact pass one test per outsider instead of one per neighbour.</para>
/// </summary>
public abstract class Collider : Component
{
    internal int id; // given by the host's Contacts on first registration
    internal int sortIndex; // list position before a batch sort, to keep it stable
    internal bool registered, inList;
    internal Aabb bounds;
    internal Shape shape, previousShape;
    internal int lastPass; // number of the last contact pass that saw this volume
    internal bool quietNow, quietBefore;

    /// <summary>Group within which quiet volumes ignore each other; 0 (the default) for none.</summary>
    public int quietGroup { get; set; }

    /// <summary>Asked once per contact pass: whether this volume is quiet now. Null: never.</summary>
    public Func<bool>? quietWhen { get; set; }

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
