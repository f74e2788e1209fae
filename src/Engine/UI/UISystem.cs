using System.Numerics;

namespace VornBlast.Engine.UI;

/// <summary>
/// The interface event system and draw order of one host. Root canvases in sortingOrder
/// (then creation order), each tree depth-first in sibling order: later means on top.
/// In the input phase a press goes to the top-most ray-cast target under the pointer and its
/// nearest selectable; a click needs the release over the same one; a drag of more than
/// <see cref="DragThreshold"/> pixels inside a scroll view scrolls it instead.
/// </summary>
public sealed class UISystem
{
    public const float DragThreshold = 10f;

    readonly GameHost host;
    readonly List<Canvas> canvases = [];
    readonly List<Canvas> roots = [];
    readonly List<Graphic> draw = [];
    Selectable? pressed;
    ScrollRect? pressedScroll;
    Vector2 pressPosition, lastDrag;
    bool pressActive, dragging;
    internal InputField? focused;
    internal Dropdown? openDropdown;

    internal UISystem(GameHost host)
    {
        this.host = host;
        DrawListView = new ListView<Graphic>(draw);
    }

    ListView<Graphic> DrawListView { get; }

    /// <summary>Graphics of active canvases, back to front, with rectangles, alpha and clip up to date.</summary>
    public ListView<Graphic> DrawList
    {
        get { Rebuild(); return DrawListView; }
    }

    public InputField? focusedField => focused is { IsAlive: true } f && f.isActiveAndEnabled ? f : null;

    public bool IsPointerOverUI() => Raycast(host.Input.pointerPosition) != null;

    /// <summary>The top-most ray-cast target at <paramref name="screen"/>, or null. Walks the
    /// trees front to back and stops at the first hit, without building the draw list: asked
    /// every frame (is the pointer over a widget?), it would otherwise cost a full layout pass.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        RefreshRoots();
        for (int i = roots.Count - 1; i >= 0; i--)
            if (Hit(roots[i].gameObject, RectTransform.Screen, Vector2.One, true, null, true, screen) is { } g) return g;
        return null;
    }

    /// <summary>An active button on an object named <paramref name="objectName"/>, top-most first.</summary>
    public Button? FindButton(string objectName)
    {
        Rebuild();
        for (int i = draw.Count - 1; i >= 0; i--)
            if (draw[i].GetComponentInParent<Button>() is { isActiveAndEnabled: true } b && b.gameObject.name == objectName)
                return b;
        return host.FindObjectsOfType<Button>() is var all && all.Length > 0
            ? Array.Find(all, b => b.gameObject.name == objectName)
            : null;
    }

    public void Focus(InputField? field)
    {
        if (focused == field) return;
        var old = focused;
        focused = field;
        if (old is { IsAlive: true })
        {
            try { old.onEndEdit.Invoke(old.text); }
            catch (Exception e) { host.ReportException(e, "onEndEdit", old); }
        }
    }

    internal void AddCanvas(Canvas c)
    {
        c.listed = true;
        if (c.inList) return;
        c.inList = true;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => c.listed = false;

    internal void ProcessInput()
    {
        var input = host.Input;
        var p = input.pointerPosition;
        if (focused != null && focusedField == null) focused = null;

        if (input.GetPointerDown()) Press(p);
        if (pressActive && (input.GetPointer() || input.GetPointerUp())) Move(p);
        if (input.GetPointerUp()) Release(p);

        if (input.wheelDelta != 0 && Raycast(p)?.GetComponentInParent<ScrollRect>() is { isActiveAndEnabled: true } sr)
            sr.Wheel(input.wheelDelta);

        if (focusedField is { } field && input.inputString.Length > 0)
            Guard(field, "typing", f => f.Type(host.Input.inputString));
    }

    void Press(Vector2 p)
    {
        if (openDropdown is { IsAlive: true } dd)
        {
            if (dd.PressWhileOpen(p)) { pressActive = false; return; }
        }
        openDropdown = null;
        var hit = Raycast(p);
        pressed = hit == null ? null : Nearest<Selectable>(hit);
        pressedScroll = hit == null ? null : Nearest<ScrollRect>(hit);
        pressPosition = lastDrag = p;
        pressActive = true;
        dragging = false;
        if (pressed is not InputField) Focus(null);
        if (pressed != null && pressed.IsInteractable()) Guard(pressed, "press", s => s.PointerDown(pressPosition));
    }

    void Move(Vector2 p)
    {
        if (pressed is { OwnsDrag: true } owner)
        {
            if (owner.IsInteractable() && p != lastDrag)
            {
                lastDrag = p;
                Guard(owner, "drag", s => s.Drag(lastDrag));
            }
            return;
        }
        if (pressedScroll is { isActiveAndEnabled: true } sr)
        {
            if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold) dragging = true;
            if (dragging) sr.ScrollBy(p - lastDrag);
        }
        lastDrag = p;
    }

    void Release(Vector2 p)
    {
        if (!pressActive) return;
        pressActive = false;
        var target = pressed;
        pressed = null;
        pressedScroll = null;
        if (target == null || dragging || target.OwnsDrag || !target.IsInteractable()) return;
        var hit = Raycast(p);
        if (hit != null && Nearest<Selectable>(hit) == target) Guard(target, "click", s => s.Click());
    }

    void Guard(Selectable s, string what, Action<Selectable> action)
    {
        try { action(s); }
        catch (Exception e) { host.ReportException(e, what, s); }
    }

    void Guard(InputField f, string what, Action<InputField> action)
    {
        try { action(f); }
        catch (Exception e) { host.ReportException(e, what, f); }
    }

    static T? Nearest<T>(Graphic g) where T : Component
    {
        for (var t = g.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T found && found.isActiveAndEnabled) return found;
        return null;
    }

    // ---- walk ---------------------------------------------------------------------------

    void Rebuild()
    {
        draw.Clear();
        RefreshRoots();
        foreach (var c in roots)
            Walk(c.gameObject, RectTransform.Screen, Vector2.One, 1f, true, null, root: true);
    }

    // drops canvases gone since the last walk and orders the root ones
    void RefreshRoots()
    {
        roots.Clear();
        int w = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.listed || !c.IsAlive) { c.inList = false; continue; }
            canvases[w++] = c;
            if (IsRootCanvas(c)) InsertRoot(c);
        }
        canvases.RemoveRange(w, canvases.Count - w);
    }

    static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    void InsertRoot(Canvas c)
    {
        int i = roots.Count;
        while (i > 0 && (roots[i - 1].sortingOrder > c.sortingOrder
            || (roots[i - 1].sortingOrder == c.sortingOrder && roots[i - 1].seq > c.seq))) i--;
        roots.Insert(i, c);
    }

    // One object's layout as both walks see it: its rect and scale, and what its groups do to
    // alpha and ray-casts.
    static (Rect rect, Vector2 scale) Layout(List<Component> comps, Rect parentRect, Vector2 parentScale, bool root,
        ref float alpha, ref bool blocks)
    {
        var rect = parentRect;
        var scale = parentScale;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt:
                    rt.Compute(parentRect, parentScale, root);
                    rect = rt.worldRect;
                    scale = rt.worldScale;
                    break;
                case CanvasGroup { isActiveAndEnabled: true } g:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    break;
            }
        }
        return (rect, scale);
    }

    void Walk(GameObject go, Rect parentRect, Vector2 parentScale, float alpha, bool blocks, Rect? clip, bool root)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return;
        Rect? childClip = clip;
        var comps = go.Components;
        var (rect, scale) = Layout(comps, parentRect, parentScale, root, ref alpha, ref blocks);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ScrollRect { isActiveAndEnabled: true })
                childClip = clip is { } c ? c.Intersect(rect) : rect;
            else if (comps[i] is Graphic { isActiveAndEnabled: true } gr)
            {
                gr.effectiveAlpha = alpha;
                gr.blocksRaycasts = blocks;
                gr.clipRect = clip;
                draw.Add(gr);
            }
        }
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++)
            Walk(kids[i].gameObject, rect, scale, alpha, blocks, childClip, root: false);
    }

    /// <summary>Beyond this many pixels outside a scroll view's clip no part of its content can be hit.</summary>
    const float CLIP_SLACK = 0.01f;

    // The draw walk in reverse (children over their parent, later siblings over earlier ones),
    // laying out what it visits exactly as the draw walk does. Subtrees that cannot hold the
    // hit are skipped: under a group that blocks no ray-casts, or clipped away from the point.
    Graphic? Hit(GameObject go, Rect parentRect, Vector2 parentScale, bool blocks, Rect? clip, bool root, Vector2 p)
    {
        if (!go.IsAlive || !go.activeInHierarchy) return null;
        Rect? childClip = clip;
        var comps = go.Components;
        float alpha = 1f;
        var (rect, scale) = Layout(comps, parentRect, parentScale, root, ref alpha, ref blocks);
        if (!blocks) return null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollRect { isActiveAndEnabled: true })
                childClip = clip is { } c ? c.Intersect(rect) : rect;
        if (childClip is not { } cc || Near(cc, p))
        {
            var kids = go.transform.Children;
            for (int i = kids.Count - 1; i >= 0; i--)
                if (Hit(kids[i].gameObject, rect, scale, blocks, childClip, false, p) is { } g) return g;
        }
        if (clip is { } own && !own.Contains(p)) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { isActiveAndEnabled: true, raycastTarget: true } gr && gr.rectTransform.worldRect.Contains(p))
                return gr;
        return null;
    }

    static bool Near(Rect r, Vector2 p) =>
        p.X >= r.x - CLIP_SLACK && p.X <= r.xMax + CLIP_SLACK && p.Y >= r.y - CLIP_SLACK && p.Y <= r.yMax + CLIP_SLACK;
}
