/*
 * Checks the geometry side of the engine: how local and world values map through parents, how
 * objects are looked up in the hierarchy, the order in which sprites are drawn, and how particles
 * and camera coordinates behave. World values are compared within a tolerance where rotation
 * rounds them, but bit for bit where a faster path through the parent must agree with the full
 * mapping. Tests share one host field, which xUnit creates anew for each case.
 */
using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class TransformAndDrawTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_is_parent_composed_with_translate_rotate_scale()
    {
        var parent = new GameObject("p", host);
        parent.transform.position = new(1, 2, 5);
        parent.transform.rotationZ = 90;
        parent.transform.localScale = new(2, 2, 1);
        var child = new GameObject("c", host);
        // Passing false keeps the local values, so the child takes on the parent's turn and scale
        // instead of compensating for them.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new(1, 0, -1);

        // Depth goes through the same mapping: 5 + (-1 × 1) = 4.
        Near(new(1, 4, 4), child.transform.position); // (1,0) scaled to (2,0), turned to (0,2)
        // A quarter turn takes the local up (0, 1) to (-1, 0), and the doubled scale must not
        // lengthen it.
        Near(Vector3.UnitX * -1, child.transform.up);
        Assert.Equal(90, child.transform.rotationZ, 3);
        Near(new(2, 2, 1), child.transform.lossyScale);
        // An arbitrary point through the inverse and back catches scale, turn and shift being
        // undone in the wrong order.
        var w = new Vector3(-0.5f, 3.25f, 2);
        Near(w, parent.transform.TransformPoint(parent.transform.InverseTransformPoint(w)));

        // With no parent left, local equals world, so the inherited turn of 90 and scale of 2 have
        // to be written into the child's own values.
        child.transform.SetParent(null); // world values stay
        Near(new(1, 4, 4), child.transform.position);
        Assert.Equal(90, child.transform.rotationZ, 3);
        Near(new(2, 2, 1), child.transform.localScale);
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(parent.transform));
    }

    // Parents the world position may take a short cut through (a plain root) and ones it may not.
    public static TheoryData<string, float, float, float, float> Parents => new()
    {
        // name, x, y, rotation, scale
        { "plain root at the origin", 0, 0, 0, 1 },
        { "plain root at −0", -0f, -0f, 0, 1 },
        { "plain root moved", 1.25f, -3.5f, 0, 1 },
        { "turned root", 0, 0, 30, 1 },
        { "scaled root", 0, 0, 0, 2 },
        { "plain parent under a moved root", 0, 0, 0, 1 },
    };

    /// <summary>
    /// Setting a world position stores a local one, and reading it back maps that through the
    /// parent again. The test demands that position, SetPosition and the two explicit mapping calls
    /// agree exactly for each kind of parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void World_position_is_the_parent_mapping_bit_for_bit(string name, float x, float y, float rotation, float scale)
    {
        var root = new GameObject("root", host);
        var parent = root;
        // The case name is more than a label: its ending selects the two-level hierarchy. Renaming
        // that row without changing this check would quietly turn it into another plain root at
        // the origin.
        if (name.EndsWith("under a moved root"))
        {
            root.transform.localPosition = new(0.5f, 0.25f, 0);
            parent = new GameObject("parent", host);
            parent.transform.SetParent(root.transform, false);
        }
        parent.transform.localPosition = new(x, y, 0);
        parent.transform.localRotationZ = rotation;
        parent.transform.localScale = new(scale, scale, 1);
        var child = new GameObject("c", host);
        child.transform.SetParent(parent.transform, false);
        var sibling = new GameObject("s", host);
        sibling.transform.SetParent(parent.transform, false);
        // Without a parent there is no mapping, so this one must return w itself, negative zeros
        // included.
        var loose = new GameObject("loose", host);

        // −0 is where a short cut most easily differs: −0 + 0 is +0, −0 − 0 stays −0.
        foreach (var w in new Vector3[] { new(-0f, -0f, -0f), new(0.1f, -7.3f, 2), new(1e-8f, 3f, -0f) })
        {
            child.transform.position = w;
            // The expectation is built from the mapping and not from w, since rounding may lose
            // part of w: against an offset of 1.25, a float cannot hold the 1e-8, and it does not
            // come back.
            var local = parent.transform.InverseTransformPoint(w);
            Assert.Equal(Bits(local), Bits(child.transform.localPosition));
            Assert.Equal(Bits(parent.transform.TransformPoint(local)), Bits(child.transform.position));
            // setting and reading back in one call: the same bits as the two steps
            Assert.Equal(Bits(child.transform.position), Bits(sibling.transform.SetPosition(w)));
            Assert.Equal(Bits(local), Bits(sibling.transform.localPosition));
            Assert.Equal(Bits(w), Bits(loose.transform.SetPosition(w)));
        }
    }

    /// <summary>
    /// Comparing raw bits is needed because float equality treats -0 and +0 as equal and would hide
    /// the very difference looked for.
    /// </summary>
    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void Hierarchy_queries_and_finding()
    {
        var root = new GameObject("root", host) { tag = "Player" };
        var a = new GameObject("a", host);
        var b = new GameObject("b", host);
        a.transform.SetParent(root.transform);
        b.transform.SetParent(a.transform);
        b.AddComponent<Probe>();
        Assert.Same(b.transform, root.transform.Find("a/b"));
        // Only direct children count; b sits one level lower, under a.
        Assert.Equal(1, root.transform.childCount);
        Assert.NotNull(root.GetComponentInChildren<Probe>());
        // Switching off the middle object makes b inactive through its parent. The default lookups
        // then skip it, and only includeInactive still reaches its Probe.
        a.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Null(host.Find("b"));
        Assert.Null(host.FindObjectOfType<Probe>());
        Assert.Same(root, host.FindWithTag("Player"));
        Assert.True(root.CompareTag("Player"));
    }

    [Fact]
    public void Draw_list_goes_far_to_near_then_sorting_order_then_creation()
    {
        // Creation order below deliberately contradicts the drawing order: "far" has the highest
        // sortingOrder yet comes first because depth decides before it, and "mid-late" is made
        // before "mid-first" but follows it on sortingOrder.
        SpriteRenderer Make(string name, float z, int order)
        {
            var go = new GameObject(name, host);
            go.transform.position = new(0, 0, z);
            return go.AddComponent<SpriteRenderer>(s => s.sortingOrder = order);
        }
        Make("near", -1, 0);
        Make("far", 2, 9);
        Make("mid-late", 0, 1);
        Make("mid-first", 0, 0);
        Make("mid-second", 0, 0);
        // At z 5 this sprite would lead the list if disabled renderers were included.
        var off = Make("off", 5, 0);
        off.enabled = false;
        Assert.Equal(["far", "mid-first", "mid-second", "mid-late", "near"],
            host.Rendering.GetDrawList().Select(r => r.gameObject.name));
    }

    [Fact]
    public void Particles_move_age_and_leave_and_the_camera_maps_both_ways()
    {
        var fx = new GameObject("fx", host).AddComponent<ParticleEmitter>(p => p.capacity = 8);
        fx.transform.position = new(1, 1, 0);
        // Asking for 12 with a capacity of 8 keeps 8 and does not throw.
        fx.Emit(12, Color.red, 2f, 0.5f);
        Assert.Equal(8, fx.particleCount);
        // At speed 2, a quarter of a second covers 0.5 units, which the range below allows for
        // with some margin.
        host.RunFor(0.25f);
        foreach (var p in fx.Particles)
            Assert.InRange(Vector3.Distance(p.position, new(1, 1, 0)), 0.2f, 0.55f);
        // Now 0.55 s have passed in total, beyond the 0.5 s passed to Emit, so no particle may
        // remain.
        host.RunFor(0.3f);
        Assert.Equal(0, fx.particleCount);

        var cam = host.Camera;
        // The 720 by 1280 screen spans 7.2 by 12.8 world units, 100 pixels to a unit, with (360,
        // 640) on the world origin and y pointing up. So world (1, -0.5) lies at 360 + 100 = 460
        // and 640 - 50 = 590.
        Near(new(-3.6f, -6.4f, 0), cam.ScreenToWorldPoint(new Vector2(0, 0)));
        Near(new(3.6f, 6.4f, 0), cam.ScreenToWorldPoint(new Vector2(720, 1280)));
        Near(new(460, 590, 0), cam.WorldToScreenPoint(new(1, -0.5f, 0)));
        host.PointerMove(new(360, 740));
        // The pointer's world position is read after a frame has run; 740 is 100 pixels above the
        // centre, hence y = 1.
        host.Tick();
        Near(new(0, 1, 0), host.Input.pointerWorld);
    }
}
