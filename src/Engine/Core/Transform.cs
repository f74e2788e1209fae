using System.Numerics;
using System.Runtime.CompilerServices;

namespace VornBlast.Engine;

/// <summary>
/// Position, z-rotation (degrees, counter-clockwise) and scale of a scene object, relative
/// to its parent. World = parent.world ∘ (translate(local) · rotateZ · scale); z adds up
/// (smaller z is nearer the viewer). World values are computed on read, never cached.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    internal Transform? parentValue;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    Vector3 localPositionValue;
    float localRotationValue;
    Vector3 localScaleValue = Vector3.One;

    /// <summary>Counts the changes of this transform's own place (position, turn, scale, parent): an
    /// object whose transform and parent counts stand where they stood has not moved since.</summary>
    internal int changes;

    public Vector3 localPosition
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => localPositionValue;
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            localPositionValue = value;
            changes++;
        }
    }

    public float localRotationZ
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            changes++;
        }
    }

    public Vector3 localScale
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            changes++;
        }
    }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root => parent == null ? this : parent.root;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    // The accessors below are asked for once or more per ball per frame: they inline.
    public Vector3 position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var p = parentValue;
            if (p == null) return localPosition;
            // A plain root parent (most of a scene: the chains, their shadows) only moves the
            // point; same arithmetic as the general walk, without it.
            if (p.IsPlainRoot) return localPosition + p.localPosition;
            return p.TransformPoint(localPosition);
        }
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            var p = parentValue;
            if (p == null) localPosition = value;
            else if (p.IsPlainRoot) localPosition = value - p.localPosition;
            else localPosition = p.InverseTransformPoint(value);
        }
    }

    /// <summary>Sets <see cref="position"/> and returns it as it now reads: the way into the parent's
    /// space and back can round, and whoever places the next object from this one needs those bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 SetPosition(Vector3 value)
    {
        var p = parentValue;
        if (p == null)
        {
            localPosition = value;
            return value;
        }
        if (p.IsPlainRoot)
        {
            var origin = p.localPosition;
            // At the origin (+0 exactly) value − origin is value itself, every bit (−0 − +0 is −0):
            // one step less on the way to the figure the next object is placed from.
            if (IsPositiveZero(origin))
            {
                localPosition = value;
                return value + origin;
            }
            var local = value - origin;
            localPosition = local;
            return local + origin;
        }
        localPosition = p.InverseTransformPoint(value);
        return p.TransformPoint(localPosition);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsPositiveZero(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X) | BitConverter.SingleToInt32Bits(v.Y) | BitConverter.SingleToInt32Bits(v.Z)) == 0;

    // No parent, no turn, unit scale: mapping through it is a translation, and x · 1 and x / 1
    // are x exactly, so skipping them changes no bit.
    bool IsPlainRoot
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => parentValue == null && localRotationZ == 0 && localScale == Vector3.One;
    }

    public float rotationZ
    {
        get => parent == null ? localRotationZ : parent.rotationZ + localRotationZ;
        set => localRotationZ = parent == null ? value : value - parent.rotationZ;
    }

    /// <summary>Unity-style view of the rotation; only z is kept.</summary>
    public Vector3 eulerAngles
    {
        get => new(0, 0, rotationZ);
        set => rotationZ = value.Z;
    }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, localRotationZ);
        set => localRotationZ = value.Z;
    }

    /// <summary>Product of the scales up the chain (exact while rotations keep axes aligned).</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 up => Rotate(Vector3.UnitY, rotationZ);
    public Vector3 right => Rotate(Vector3.UnitX, rotationZ);

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Rotate(local * localScale, localRotationZ) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary><see cref="TransformPoint"/> and <see cref="lossyScale"/> in one walk up the parents,
    /// with the same arithmetic as each (trigger shapes need both every frame).</summary>
    internal Vector3 TransformPoint(Vector3 local, out Vector3 scale)
    {
        var p = Rotate(local * localScale, localRotationZ) + localPosition;
        if (parent == null)
        {
            scale = localScale;
            return p;
        }
        if (parentValue!.IsPlainRoot)
        {
            scale = localScale; // 1 · x
            return p + parentValue.localPosition;
        }
        var world = parent.TransformPoint(p, out var parentScale);
        scale = parentScale * localScale;
        return world;
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Rotate(p - localPosition, -localRotationZ);
        var s = localScale;
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.gameObject.host != gameObject.host)
                throw new InvalidOperationException($"'{name}' and '{newParent.name}' belong to different hosts");
            for (var t = newParent; t != null; t = t.parent)
                if (t == this)
                    throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        }

        Vector3 worldPos = position, worldScale = lossyScale;
        float worldRot = rotationZ;
        parent?.children.Remove(this);
        parentValue = newParent;
        changes++;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotationZ = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.RefreshActive();
    }

    public int GetSiblingIndex() => parent == null ? gameObject.host.RootIndexOf(gameObject) : parent.children.IndexOf(this);

    /// <summary>Moves this object among its siblings; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return; // roots keep creation order
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.IsAlive && c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal List<Transform> Children => children;

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parentValue = null;
        changes++;
    }

    internal static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0) return v;
        var r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public override string ToString() => $"Transform({name})";
}
