using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>
/// Builds the interface pieces every screen uses, so panels, titles and buttons look the same
/// everywhere. Sizes and positions are reference pixels of the 720×1280 canvas; a position is
/// the element's centre relative to its parent's centre. The desktop draws the sprite names
/// listed in <see cref="UiSprites"/>.
/// </summary>
public static class UiFactory
{
    public const float WIDTH = 720, HEIGHT = 1280;
    public const int TITLE_SIZE = 44, BODY_SIZE = 32, BUTTON_SIZE = 34, SMALL_SIZE = 28;

    public static readonly Vector2 BUTTON_SIZE_DEFAULT = new(240, 96);
    public static readonly Color TitleColor = new(0.16f, 0.20f, 0.42f);
    public static readonly Color BodyColor = new(0.22f, 0.22f, 0.28f);
    public static readonly Color LabelColor = Color.white;
    public static readonly Color OverlayColor = new(0, 0, 0, 0.6f);

    /// <summary>A root canvas; higher <paramref name="sortingOrder"/> draws on top.</summary>
    public static GameObject Canvas(string name, int sortingOrder, GameHost? host = null)
    {
        var go = new GameObject(name, host ?? GameHost.Current ?? throw new InvalidOperationException("no game host is current"));
        go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        return go;
    }

    /// <summary>An empty interface object: a rectangle to hang other pieces on.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.gameObject.host);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>(rt => { rt.sizeDelta = size; rt.anchoredPosition = position; });
    }

    /// <summary>A node covering its whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = Node(parent, name, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, string sprite = UiSprites.PANEL)
    {
        var rt = Node(parent, name, position, size);
        return rt.gameObject.AddComponent<Image>(i => i.sprite = sprite);
    }

    /// <summary>A picture covering its parent (the dim overlay, the fader's cover).</summary>
    public static Image Cover(Transform parent, string name, string sprite, Color color)
    {
        var rt = Fill(parent, name);
        return rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; });
    }

    public static Text Title(Transform parent, string text, Vector2 position, float width = 560)
        => Label(parent, "Title", text, position, new Vector2(width, 64), TITLE_SIZE, TitleColor, bold: true);

    public static Text Body(Transform parent, string text, Vector2 position, Vector2 size)
        => Label(parent, "Message", text, position, size, BODY_SIZE, BodyColor);

    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size,
        int fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Node(parent, name, position, size);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = Math.Max(SMALL_SIZE, fontSize);
            t.color = color;
            t.bold = bold;
            t.alignment = alignment;
            t.raycastTarget = false;
        });
    }

    /// <summary>A button with a centred label; the object carries <paramref name="name"/>, which tests click by.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position,
        Vector2? size = null, string sprite = UiSprites.BUTTON)
    {
        var box = size ?? BUTTON_SIZE_DEFAULT;
        var rt = Node(parent, name, position, box);
        rt.gameObject.AddComponent<Image>(i => i.sprite = sprite);
        var button = rt.gameObject.AddComponent<Button>();
        if (label.Length > 0)
            Label(rt.transform, "Label", label, Vector2.Zero, box, BUTTON_SIZE, LabelColor, bold: true);
        return button;
    }

    /// <summary>An engine toggle with a check box on the left and its label beside it.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 position, bool isOn, float width = 420)
    {
        var rt = Node(parent, name, position, new Vector2(width, 80));
        rt.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        var toggle = rt.gameObject.AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(isOn));
        var box = Panel(rt.transform, "Box", new Vector2(-width / 2 + 40, 0), new Vector2(64, 64), isOn ? UiSprites.TOGGLE_ON : UiSprites.TOGGLE_OFF);
        box.raycastTarget = false;
        toggle.onValueChanged.AddListener(on => box.sprite = on ? UiSprites.TOGGLE_ON : UiSprites.TOGGLE_OFF);
        Label(rt.transform, "Label", label, new Vector2(40, 0), new Vector2(width - 80, 80), BODY_SIZE, BodyColor,
            alignment: TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>
    /// A switch button (<see cref="ToggleButton"/> or one of its kinds): a button whose "On" and
    /// "Off" pictures show its state, with a label beside it.
    /// </summary>
    public static T SwitchButton<T>(Transform parent, string name, string label, Vector2 position, float width = 420)
        where T : ToggleButton, new()
    {
        var rt = Node(parent, name, position, new Vector2(width, 88));
        rt.gameObject.AddComponent<Image>(i => i.sprite = UiSprites.BUTTON_FLAT);
        rt.gameObject.AddComponent<Button>();
        var on = Panel(rt.transform, "On", new Vector2(width / 2 - 60, 0), new Vector2(88, 56), UiSprites.TOGGLE_ON);
        var off = Panel(rt.transform, "Off", new Vector2(width / 2 - 60, 0), new Vector2(88, 56), UiSprites.TOGGLE_OFF);
        on.raycastTarget = off.raycastTarget = false;
        Label(rt.transform, "Label", label, new Vector2(-50, 0), new Vector2(width - 140, 88), BODY_SIZE, BodyColor,
            alignment: TextAnchor.MiddleLeft);
        return rt.gameObject.AddComponent<T>(b => { b.on = on.gameObject; b.off = off.gameObject; });
    }

    /// <summary>An estimate of the width a text takes on one line (the desktop's fonts run about 0.55 em per character).</summary>
    public static float PreferredWidth(Text text) => text.text.Length * text.fontSize * 0.55f;
}
