/*
 * Exercises canvas layout, pointer input, the standard controls and draw order on a headless host
 * with a 720 by 1280 screen whose y axis points up. The helpers build a canvas, then panels and
 * buttons under it, and the tests drive them through simulated presses, moves, scrolls and typing.
 * Input is followed by a tick before results are read, except where a host call such as Tap or
 * ClickButton completes the gesture itself. Expected rectangles and scroll positions are worked
 * out from the anchors, pivots and sizes given in each test.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Engine.Tests;

public class UiTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    GameObject CanvasRoot(string name, int order = 0)
    {
        var go = new GameObject(name, host);
        go.AddComponent<Canvas>(c => c.sortingOrder = order);
        return go;
    }

    /// <summary>
    /// Builds a panel whose Image makes it visible to raycasts, so any panel can cover what lies
    /// below it. The rectangle is fetched after the Image is added and must exist by then. With the
    /// default anchors and pivot, position zero centres the panel on its parent.
    /// </summary>
    static GameObject Panel(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.gameObject.host);
        go.transform.SetParent(parent, false);
        go.AddComponent<Image>();
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Each click appends the button's name, so the list shows both how many clicks arrived and on
    /// which button.
    /// </summary>
    static Button MakeButton(string name, Transform parent, Vector2 pos, List<string> clicks)
    {
        var go = Panel(name, parent, pos, new(200, 80));
        var b = go.AddComponent<Button>();
        b.onClick += () => clicks.Add(name);
        return b;
    }

    [Fact]
    public void Rect_layout_follows_anchors_pivot_and_scale()
    {
        var canvas = CanvasRoot("c");
        var bar = Panel("bar", canvas.transform, Vector2.Zero, new(0, 100));
        var rt = bar.GetComponent<RectTransform>()!;
        // Anchors stretch along the top edge, so a sizeDelta width of 0 means the full 720. With
        // the pivot on the top edge, the 100 units hang down from 1280 to 1180.
        rt.anchorMin = new(0, 1);
        rt.anchorMax = new(1, 1);
        rt.pivot = new(0.5f, 1);
        Assert.Equal(new Rect(0, 1180, 720, 100), rt.GetWorldRect());

        var icon = Panel("icon", bar.transform, new(10, -10), new(40, 40));
        var irt = icon.GetComponent<RectTransform>()!;
        // Pinned to the bar's top left corner: 10 right and 10 down puts its top at 1270 and, 40
        // lower, its bottom at 1230.
        irt.anchorMin = irt.anchorMax = new(0, 1);
        irt.pivot = new(0, 1);
        Assert.Equal(new Rect(10, 1230, 40, 40), irt.GetWorldRect());

        // The pivot sits at (360, 1280), and distances from it halve. The icon's left edge goes
        // from 10 to 360 - 350 / 2 = 185, and its bottom from 1230 to 1280 - 50 / 2 = 1255.
        bar.transform.localScale = new(0.5f, 0.5f, 1); // about its top-centre pivot
        Assert.Equal(new Rect(180, 1230, 360, 50), rt.GetWorldRect());
        Assert.Equal(new Rect(185, 1255, 20, 20), irt.GetWorldRect());
    }

    [Fact]
    public void Click_by_name_goes_through_the_pointer_and_an_overlay_blocks_it()
    {
        var clicks = new List<string>();
        var menu = CanvasRoot("menu");
        MakeButton("Play", menu.transform, new(0, 0), clicks);
        host.Tick();
        host.ClickButton("Play");
        Assert.Equal(["Play"], clicks);

        var dialog = CanvasRoot("dialog", order: 10);
        var shade = Panel("shade", dialog.transform, Vector2.Zero, new(720, 1280));
        // ClickButton refuses a covered button instead of calling its handler directly, and the
        // message names what covers it, so a failing test can be understood from its text.
        var e = Assert.Throws<InvalidOperationException>(() => host.ClickButton("Play"));
        Assert.Contains("covered", e.Message);
        Assert.Contains("shade", e.Message);
        host.Tap(new(360, 640));
        Assert.Equal(["Play"], clicks); // a real tap lands on the shade too
        Assert.True(host.UI.Raycast(new(360, 640))!.gameObject == shade);

        // The shade stays active and on top but no longer takes the pointer, so the press reaches
        // the button beneath.
        shade.GetComponent<Image>()!.raycastTarget = false;
        host.ClickButton("Play");
        Assert.Equal(["Play", "Play"], clicks);

        // The group sits on the canvas root, so switching it off disables the button below it. An
        // unknown name raises the same exception type, hence the group is restored before that
        // check.
        var group = menu.AddComponent<CanvasGroup>(g => g.interactable = false);
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("Play"));
        group.interactable = true;
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("Missing"));
    }

    [Fact]
    public void Release_elsewhere_and_drag_in_a_scroll_view_do_not_click()
    {
        var clicks = new List<string>();
        var canvas = CanvasRoot("c");
        // The view shows 400 of the content's 1000 units, which leaves 600 to scroll. Top left
        // anchors and pivot make the content's anchored y equal to the distance scrolled.
        var view = Panel("view", canvas.transform, Vector2.Zero, new(400, 400));
        var scroll = view.AddComponent<ScrollRect>();
        var content = Panel("content", view.transform, Vector2.Zero, new(400, 1000));
        var crt = content.GetComponent<RectTransform>()!;
        crt.anchorMin = crt.anchorMax = crt.pivot = new(0, 1);
        scroll.content = crt;
        var item = MakeButton("item", content.transform, Vector2.Zero, clicks);
        var irt = item.rectTransform;
        irt.anchorMin = irt.anchorMax = irt.pivot = new(0, 1);
        host.Tick();
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        var onItem = item.rectTransform.GetWorldRect().center;
        host.PointerDown(onItem);
        host.Tick();
        // The pointer moves up 150 and carries the content along, so the position falls from 1 to
        // 1 - 150 / 600 = 0.75. The press began on the button, but the drag must take it over and
        // suppress the click.
        host.PointerMove(onItem + new Vector2(0, 150));
        host.Tick();
        host.PointerUp();
        host.Tick();
        Assert.Empty(clicks);
        Assert.Equal(150, crt.anchoredPosition.Y, 3);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);

        // Puts the pointer over the middle of the view before turning the wheel.
        host.PointerMove(new(360, 640));
        host.Scroll(-100); // far past the end: clamped
        host.Tick();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Back at the top, so the item is inside the view again when its centre is pressed. The
        // release point lies outside both the button and the view.
        scroll.verticalNormalizedPosition = 1;
        host.PointerDown(item.rectTransform.GetWorldRect().center);
        host.Tick();
        host.PointerUp(new(700, 50));
        host.Tick();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Toggle_slider_dropdown_and_input_field_take_the_pointer_and_typing()
    {
        var canvas = CanvasRoot("c");
        var toggle = Panel("toggle", canvas.transform, new(0, 300), new(100, 100)).AddComponent<Toggle>();
        var slider = Panel("slider", canvas.transform, new(0, 0), new(400, 40)).AddComponent<Slider>();
        var dropdown = Panel("dropdown", canvas.transform, new(0, -200), new(300, 60)).AddComponent<Dropdown>();
        // The handlers are attached before any input, so the list checked at the end holds each
        // change in the order it happened.
        dropdown.options.AddRange(["Easy", "Hard", "Insane"]);
        var field = Panel("field", canvas.transform, new(0, 500), new(300, 60)).AddComponent<InputField>(f => f.characterLimit = 5);
        var changes = new List<string>();
        toggle.onValueChanged += v => changes.Add($"toggle {v}");
        slider.onValueChanged += v => changes.Add($"slider {v:0.00}");
        dropdown.onValueChanged += v => changes.Add($"dropdown {v}");
        field.onEndEdit += t => changes.Add($"end {t}");
        host.Tick();

        host.Tap(toggle.rectTransform.GetWorldRect().center);
        Assert.True(toggle.isOn);

        var sr = slider.rectTransform.GetWorldRect();
        // The press alone sets the value to 0.25, before any movement. The later release adds no
        // further change, which the final list confirms.
        host.PointerDown(new(sr.x + sr.width * 0.25f, sr.center.Y));
        host.Tick();
        host.PointerMove(new(sr.x + sr.width * 0.75f, sr.y - 200)); // a slider keeps the drag off its rect
        host.Tick();
        host.PointerUp();
        host.Tick();
        Assert.Equal(0.75f, slider.value, 3);

        host.Tap(dropdown.rectTransform.GetWorldRect().center);
        Assert.True(dropdown.expanded);
        // Option indexes start at 0, so 2 is "Insane", and picking it also closes the list.
        host.Tap(dropdown.GetOptionRect(2).center);
        Assert.False(dropdown.expanded);
        Assert.Equal("Insane", dropdown.captionText);

        host.Tap(field.rectTransform.GetWorldRect().center);
        Assert.True(field.isFocused);
        // The backspace removes the b, leaving a. Then c, d, e and f fill the limit of five
        // characters, and g and h are dropped.
        host.TypeText("ab\bcdefgh");
        host.Tick();
        Assert.Equal("acdef", field.text);
        host.Tap(new(10, 10)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        // Typing after focus is lost must go nowhere.
        host.TypeText("zz");
        host.Tick();
        Assert.Equal("acdef", field.text);

        Assert.Equal(["toggle True", "slider 0.25", "slider 0.75", "dropdown 2", "end acdef"], changes);
    }

    [Fact]
    public void Draw_list_orders_canvases_then_hierarchy_and_applies_group_alpha()
    {
        var top = CanvasRoot("top", order: 5);
        var bottom = CanvasRoot("bottom", order: -1);
        var a = Panel("a", top.transform, Vector2.Zero, new(10, 10));
        var b = Panel("b", bottom.transform, Vector2.Zero, new(10, 10));
        var b2 = Panel("b2", b.transform, Vector2.Zero, new(10, 10));
        var hidden = Panel("hidden", bottom.transform, Vector2.Zero, new(10, 10));
        hidden.SetActive(false);
        b.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        // Being first among siblings does not put a child before its parent: b is still drawn
        // first and b2 over it.
        b2.transform.SetAsFirstSibling();

        var names = new List<string>();
        foreach (var g in host.UI.DrawList) names.Add(g.gameObject.name);
        Assert.Equal(["b", "b2", "a"], names);
        // The group is on b, yet its alpha reaches the child's image.
        Assert.Equal(0.5f, b2.GetComponent<Image>()!.effectiveAlpha);
        // All three visible panels share the screen's centre, so the hit goes to the one drawn
        // last, on the canvas with the highest order.
        Assert.True(host.UI.Raycast(new(360, 640))!.gameObject == a);
    }
}
