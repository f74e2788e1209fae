/*
 * Paints one frame of the interface, converting the engine's y-up rectangles to raylib's y-down
 * ones on the way. Draw walks the host's list once, skips dead or almost transparent graphics and
 * hands images and texts to separate painters. An image is painted according to its sprite name,
 * then the toggle, slider, field or dropdown on the same object is drawn over it. The steps share
 * the current clip, which must match raylib's scissor, and the expanded dropdown, whose list waits
 * until the walk is over and the clip is lifted.
 */
using System.Numerics;
using Raylib_cs;
using VornBlast.Desktop.Art;
using VornBlast.Desktop.Host;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using EColor = VornBlast.Engine.Color;
using RColor = Raylib_cs.Color;
using ERect = VornBlast.Engine.UI.Rect;
using Image = VornBlast.Engine.UI.Image;

namespace VornBlast.Desktop.Render;

/// <summary>
/// Draws the interface: the engine's widget draw list (canvases by sorting order,
/// then hierarchy order), each graphic with the alpha of its canvas groups and the clip
/// of its scroll views. Panels and buttons are vector shapes with rounded corners;
/// other sprite names come from the atlas. An open dropdown's list goes on top of all.
/// </summary>
internal sealed class WidgetPainter(SpriteAtlas atlas, Fonts fonts, WordArt words)
{
    private const int H = Letterbox.ReferenceHeight;
    private readonly TextLayout _layout = new(fonts);
    private Dropdown? _openDropdown;
    /// <summary>
    /// The clip raylib's scissor is set to now, null for none. SetClip compares against it, so code
    /// that changes the scissor by itself has to put this one back.
    /// </summary>
    private ERect? _clip;
    private double _time;

    public void Draw(GameHost host)
    {
        _time = host.Time.unscaledTime;
        _openDropdown = null;
        _clip = null;
        foreach (var g in host.UI.DrawList)
        {
            if (!g.IsAlive) continue;
            // The colour's own alpha is folded in here, which is why the painters below pass tints
            // with a = 1: using it again would fade a half-transparent image to a quarter.
            float alpha = g.effectiveAlpha * g.color.a;
            if (alpha <= 0.003f) continue;
            SetClip(g.clipRect);
            var rect = g.rectTransform.worldRect;
            switch (g)
            {
                case Image img: DrawImage(img, rect, alpha); break;
                case Text txt: DrawText(txt, rect, alpha); break;
            }
        }
        // Lifts the last scroll view's clip first, so the open list can reach beyond the view its
        // dropdown sits in.
        SetClip(null);
        if (_openDropdown is { IsAlive: true, expanded: true } dd) DrawDropdownList(dd);
        // Advances the layout cache's frame count, by which it ages out unused labels, so it
        // belongs here once per frame.
        _layout.EndFrame();
    }

    /// <summary>
    /// The top edge in y-down terms is the distance from yMax to the reference height: a rectangle
    /// with y 100 and height 50 starts at H - 150.
    /// </summary>
    public static Rectangle ToTarget(ERect r) => new(r.x, H - r.yMax, r.width, r.height);

    private void SetClip(ERect? clip)
    {
        // Neighbours in the list often share a clip; leaving the scissor alone then avoids
        // flushing raylib's draw batch for each graphic.
        if (clip == _clip) return;
        if (_clip.HasValue) Raylib.EndScissorMode();
        _clip = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)c.x, (int)(H - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    private void DrawImage(Image img, ERect rect, float alpha)
    {
        var r = ToTarget(rect);
        if (r.Width < 0.5f || r.Height < 0.5f) return;
        var go = img.gameObject;
        bool dim = go.GetComponent<Selectable>() is { } sel && !sel.IsInteractable();
        var tint = dim ? EColor.Lerp(img.color, EColor.gray, 0.55f) : img.color;

        if (img.sprite is "wheel_sector" or "wheel_pin" or "wheel_hub")
        {
            Shapes.Wheel(img.sprite, r, img.transform.rotationZ, tint with { a = 1f }, alpha);
        }
        else if (SpriteArt.InterfaceShapes.Contains(img.sprite))
        {
            var fill = Filled(r, img);
            // An empty fill leaves the whole method, so the control drawing at the end is skipped
            // too.
            if (fill.Width <= 0 || fill.Height <= 0) return;
            Shapes.Draw(img.sprite, fill, tint with { a = 1f }, alpha);
        }
        else if (atlas.IsBackdrop(img.sprite, out bool tiled))
        {
            // The backdrop call takes the rectangle's centre as its position, not its corner.
            atlas.DrawBackdrop(img.sprite, new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height), 0, WorldPainter.ToRaylib(tint with { a = 1f }, alpha), tiled);
        }
        else if (WordArt.IsWord(img.sprite))
        {
            words.Draw(img.sprite, Centre(r), new Vector2(r.Width, r.Height), 0, WorldPainter.ToRaylib(tint with { a = 1f }, alpha));
        }
        else
        {
            atlas.TryGet(img.sprite, -1, out var cell);
            // Atlas pictures are icons drawn for their own proportions: a round icon in a wide
            // button stays round rather than stretching into an oval.
            var box = Fit(r, cell.Source.Width, cell.Source.Height);
            DrawAtlasFilled(cell, box, img, WorldPainter.ToRaylib(tint with { a = 1f }, alpha));
        }

        // Control parts are laid over the full rectangle r, whatever fill or fitting the picture
        // under them had.
        switch (go.GetComponent<Selectable>())
        {
            case Toggle t when img.sprite == "toggle": Shapes.Switch(r, t.isOn, alpha); break;
            case Slider s: Shapes.Slider(r, s.normalizedValue, alpha); break;
            case InputField f: DrawField(f, r, alpha); break;
            case Dropdown d: DrawDropdownCaption(d, r, alpha); break;
        }
    }

    private static Rectangle Fit(Rectangle r, float w, float h)
    {
        // The smaller ratio wins, so the picture fits both ways: a 50 x 50 icon in a 300 x 100 box
        // gets k = 2 and is drawn 100 x 100, with 100 free on each side.
        float k = MathF.Min(r.Width / w, r.Height / h);
        return new Rectangle(r.X + (r.Width - w * k) / 2, r.Y + (r.Height - h * k) / 2, w * k, h * k);
    }

    /// <summary>The part of a shape a horizontal or vertical fill shows (radial fills are drawn as a sector).</summary>
    private static Rectangle Filled(Rectangle r, Image img)
    {
        float f = img.fillAmount;
        if (f >= 1f) return r;
        // Vertical fills rise from the bottom, so the top edge moves down as well: at 0.25 a shape
        // 200 high starts 150 down and is 50 high. Radial fills keep the full rectangle here.
        return img.fillMethod switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * f },
            FillMethod.Vertical => new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f),
            _ => r,
        };
    }

    private void DrawAtlasFilled(SpriteAtlas.Cell cell, Rectangle box, Image img, RColor tint)
    {
        float f = img.fillAmount;
        var src = cell.Source;
        if (f >= 1f || img.fillMethod == FillMethod.Radial360)
        {
            if (f <= 0f) return;
            if (f < 1f)
            {
                // Radial: the sprite faint, the filled sector over it, clockwise from the top.
                atlas.Draw(cell, Centre(box), new Vector2(box.Width, box.Height), 0, tint with { A = (byte)(tint.A / 4) });
                // Raylib measures these angles clockwise from the right, so -90 is the top; a fill
                // of 0.25 sweeps from -90 to 0, the upper right quarter.
                Raylib.DrawCircleSector(Centre(box), MathF.Min(box.Width, box.Height) / 2, -90, -90 + 360 * f, 48, tint with { A = (byte)(tint.A / 2) });
                return;
            }
            atlas.Draw(cell, Centre(box), new Vector2(box.Width, box.Height), 0, tint);
            return;
        }
        // Source and target are cut by the same fraction, so a partial fill reveals part of the
        // picture instead of squeezing all of it.
        if (f <= 0f) return;
        Rectangle s, d;
        if (img.fillMethod == FillMethod.Horizontal)
        {
            s = src with { Width = src.Width * f };
            d = box with { Width = box.Width * f };
        }
        else
        {
            s = new Rectangle(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
            d = new Rectangle(box.X, box.Y + box.Height * (1 - f), box.Width, box.Height * f);
        }
        Raylib.DrawTexturePro(atlas.Texture, s, d, Vector2.Zero, 0, tint);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private void DrawText(Text t, ERect rect, float alpha)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var r = ToTarget(rect);
        // A rectangle scaled by a pop-in tween scales its text with it.
        var rt = t.rectTransform;
        // sizeDelta is the unscaled size only when both anchors coincide; a stretched rectangle
        // counts as scale 1. With sizeDelta.X 200 and a world width of 100, a 40 font is drawn at
        // 20.
        float scale = rt.anchorMin == rt.anchorMax && rt.sizeDelta.X > 0 ? rect.width / rt.sizeDelta.X : 1f;
        float size = t.fontSize * Math.Clamp(scale, 0.05f, 4f);
        if (size < 4f) return;
        // Only the red, green and blue matter here: the layout replaces this alpha with the one
        // passed beside it.
        var col = WorldPainter.ToRaylib(t.color, t.effectiveAlpha);
        _layout.Draw(t, t.text, r, size, t.bold, t.alignment, col, alpha);
    }

    private void DrawField(InputField f, Rectangle r, float alpha)
    {
        if (f.gameObject.GetComponentInChildren<Text>() != null) return; // the game lays out its own label
        float size = MathF.Max(14f, r.Height * 0.45f);
        bool empty = f.text.Length == 0;
        string shown = empty ? f.placeholder : f.text;
        var col = empty ? new RColor((byte)120, (byte)120, (byte)130, (byte)(255 * alpha)) : new RColor((byte)30, (byte)30, (byte)40, (byte)(255 * alpha));
        var inner = new Rectangle(r.X + 14, r.Y, r.Width - 28, r.Height);
        Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)inner.Width, (int)inner.Height);
        var m = fonts.Measure(shown, size, false);
        // Text 250 wide in a 200 field shifts left by 56, so it ends 6 short of the right edge,
        // leaving room for the gap of 2 and the caret's 3.
        float x = inner.X + MathF.Min(0, inner.Width - m.X - 6); // keep the caret end in view
        fonts.Draw(shown, new Vector2(x, inner.Y + (inner.Height - size) / 2), size, false, col);
        // The caret shows for half a second, then hides for half a second.
        if (f.isFocused && ((int)(_time * 2) & 1) == 0)
        {
            float cx = empty ? inner.X : x + m.X + 2;
            Raylib.DrawRectangleRec(new Rectangle(cx, inner.Y + inner.Height * 0.2f, 3, inner.Height * 0.6f), new RColor((byte)30, (byte)30, (byte)40, (byte)(255 * alpha)));
        }
        Raylib.EndScissorMode();
        // Raylib holds a single scissor, not a stack, so ending the field's own also dropped the
        // scroll view's. It is set again because SetClip would see an unchanged _clip and do
        // nothing.
        if (_clip is { } c) Raylib.BeginScissorMode((int)c.x, (int)(H - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    private void DrawDropdownCaption(Dropdown d, Rectangle r, float alpha)
    {
        // Only remembered here, as later graphics would cover the list; if several are expanded,
        // the last one drawn wins.
        if (d.expanded) _openDropdown = d;
        if (d.gameObject.GetComponentInChildren<Text>() == null)
        {
            float size = MathF.Max(14f, r.Height * 0.45f);
            var col = new RColor((byte)30, (byte)30, (byte)40, (byte)(255 * alpha));
            fonts.Draw(d.captionText, new Vector2(r.X + 14, r.Y + (r.Height - size) / 2), size, false, col);
        }
        float ax = r.X + r.Width - r.Height * 0.55f, ay = r.Y + r.Height / 2, s = r.Height * 0.16f;
        var arrow = new RColor((byte)60, (byte)60, (byte)70, (byte)(255 * alpha));
        // The corners run top left, bottom, top right: counter-clockwise on screen, as raylib
        // needs to avoid culling the triangle.
        Raylib.DrawTriangle(new Vector2(ax - s, ay - s * 0.5f), new Vector2(ax, ay + s * 0.7f), new Vector2(ax + s, ay - s * 0.5f), arrow);
    }

    private void DrawDropdownList(Dropdown d)
    {
        for (int i = 0; i < d.options.Count; i++)
        {
            // Option rectangles come in engine coordinates and need the same flip as the widgets.
            // The list's colours are opaque and take no alpha from canvas groups.
            var r = ToTarget(d.GetOptionRect(i));
            bool sel = i == d.value;
            Raylib.DrawRectangleRec(r, sel ? new RColor(220, 232, 255, 255) : new RColor(250, 250, 252, 255));
            Raylib.DrawRectangleLinesEx(r, 1, new RColor(180, 184, 196, 255));
            float size = MathF.Max(14f, r.Height * 0.45f);
            fonts.Draw(d.options[i], new Vector2(r.X + 14, r.Y + (r.Height - size) / 2), size, false, new RColor(30, 30, 40, 255));
        }
    }
}
