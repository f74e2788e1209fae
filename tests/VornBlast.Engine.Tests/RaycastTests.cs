using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Engine.Tests;

/// <summary>The ray-cast walks the widget trees front to back on its own; it must pick exactly
/// the top-most target the draw list shows under the point, wherever the point is.</summary>
public class RaycastTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    GameObject Node(string name, Transform? parent, Vector2 pos, Vector2 size, bool image = true)
    {
        var go = new GameObject(name, host);
        if (parent != null) go.transform.SetParent(parent, false);
        if (image) go.AddComponent<Image>();
        else go.AddComponent<RectTransform>();
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    // what the draw list says is hit: the last target under the point
    Graphic? FromDrawList(Vector2 p)
    {
        Graphic? top = null;
        foreach (var g in host.UI.DrawList)
            if (g.raycastTarget && Blocks(g) && (g.clipRect is not { } c || c.Contains(p)) && g.rectTransform.worldRect.Contains(p))
                top = g;
        return top;
    }

    static bool Blocks(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, blocksRaycasts: false }) return false;
        return true;
    }

    [Fact]
    public void Hits_the_same_widget_as_the_draw_list_everywhere_on_screen()
    {
        var back = new GameObject("back", host);
        back.AddComponent<Canvas>(c => c.sortingOrder = 0);
        var front = new GameObject("front", host);
        front.AddComponent<Canvas>(c => c.sortingOrder = 5);
        var middle = new GameObject("middle", host);
        middle.AddComponent<Canvas>(c => c.sortingOrder = 2);

        var panel = Node("panel", back.transform, new(0, 0), new(500, 900));
        Node("child", panel.transform, new(100, 100), new(200, 200));
        var over = Node("over", panel.transform, new(150, 150), new(200, 200));
        over.transform.localScale = new Vector3(1.5f, 0.5f, 1); // a pop-in half way
        Node("grandchild", over.transform, new(-60, 0), new(80, 300));

        // a scroll view whose content reaches far outside it: only the visible part is hit
        var view = Node("view", middle.transform, new(0, -300), new(400, 200));
        view.AddComponent<ScrollRect>();
        var content = Node("content", view.transform, new(0, 150), new(380, 700), image: false);
        for (int i = 0; i < 6; i++) Node($"row{i}", content.transform, new(0, 300 - 120 * i), new(360, 100));

        // a group that lets ray-casts through, and a widget that is no target
        var ghost = Node("ghost", front.transform, new(-200, 300), new(300, 300));
        ghost.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        Node("ghost-child", ghost.transform, new(0, 0), new(100, 100));
        Node("label", front.transform, new(200, 300), new(200, 200)).GetComponent<Image>()!.raycastTarget = false;
        var hidden = Node("hidden", front.transform, new(0, 0), new(300, 300));
        hidden.SetActive(false);
        var off = Node("off", front.transform, new(0, 500), new(300, 100));
        off.GetComponent<Image>()!.enabled = false;

        host.Tick();
        int hits = 0;
        for (float x = -10; x <= 730; x += 7.5f)
            for (float y = -10; y <= 1290; y += 7.5f)
            {
                var p = new Vector2(x, y);
                var expected = FromDrawList(p);
                Assert.Same(expected, host.UI.Raycast(p));
                if (expected != null) hits++;
            }
        Assert.True(hits > 1000, "the fixture should cover a good part of the screen");
    }
}
