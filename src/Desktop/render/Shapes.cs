/*
 * Turns a sprite name and a rectangle into immediate raylib draw calls, so interface pieces need
 * no texture. Draw looks the name up in the colour table, multiplies in the tint and hands over to
 * a helper such as Panel, Button or Bubble; Wheel has its own names and skips the table. The
 * helpers stack filled shapes back to front (shadow, frame, face, highlight), so the order of
 * calls inside each is what makes the picture. Nothing is kept between calls, and the output lands
 * in whichever render target is active, so call these while a frame is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using VornBlast.Desktop.Art;
using EColor = VornBlast.Engine.Color;
using RColor = Raylib_cs.Color;

namespace VornBlast.Desktop.Render;

/// <summary>
/// The interface's vector shapes: panels and buttons with rounded corners, a soft
/// shadow, a top light and an edge; the dimming overlay; bars; switches and sliders.
/// A shape's own colour is multiplied by the widget's colour, as a tinted sprite would be.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// A name needs an entry here before Draw's switch can see it; an entry with no case of its
    /// own, such as "button_red", is drawn as a button. The fourth number, an alpha, takes effect
    /// only for "toast" and "map_bar", whose cases multiply it in themselves.
    /// </summary>
    private static readonly Dictionary<string, EColor> Base = new(StringComparer.Ordinal)
    {
        ["panel"] = new(0.98f, 0.96f, 0.91f),
        ["hint"] = new(1f, 0.98f, 0.90f),
        ["toast"] = new(0.10f, 0.11f, 0.16f, 0.88f),
        ["button_flat"] = new(0.90f, 0.92f, 0.96f),
        ["toggle_on"] = new(0.22f, 0.72f, 0.40f),
        ["toggle_off"] = new(0.62f, 0.64f, 0.70f),
        ["button"] = new(0.19f, 0.50f, 0.93f),
        ["button_blue"] = new(0.19f, 0.50f, 0.93f),
        ["button_green"] = new(0.18f, 0.68f, 0.38f),
        ["button_red"] = new(0.90f, 0.30f, 0.30f),
        ["button_yellow"] = new(0.96f, 0.74f, 0.20f),
        ["overlay"] = new(0, 0, 0),
        ["hud_bar"] = new(1, 1, 1),
        ["bar_back"] = new(0.06f, 0.07f, 0.12f),
        ["badge"] = new(0.90f, 0.22f, 0.27f),
        ["map_bar"] = new(0.10f, 0.12f, 0.22f, 0.92f),
        ["logo"] = new(0.42f, 0.22f, 0.70f),
        ["tab"] = new(0.80f, 0.84f, 0.92f),
        ["tab_selected"] = new(0.98f, 0.96f, 0.91f),
        ["bar"] = new(0.08f, 0.10f, 0.18f),
        ["bar_fill"] = new(1, 0.80f, 0.25f),
    };

    /// <summary>
    /// The colour's own alpha is overwritten with 1, so opacity comes from the alpha argument
    /// alone. Callers must fold the widget's alpha into that argument; one left in a tint is lost.
    /// </summary>
    public static RColor C(EColor c, float alpha) => WorldPainter.ToRaylib(c with { a = 1f }, alpha);

    /// <summary>
    /// The wheel's pieces: an eighth of the disc centred on the piece's line (its turn
    /// <paramref name="rotation"/> + 180° on screen, counter-clockwise), the pointer (a
    /// downward triangle) and a disc.
    /// </summary>
    public static void Wheel(string sprite, Rectangle r, float rotation, EColor tint, float alpha)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        switch (sprite)
        {
            case "wheel_sector":
                // Raylib's angles turn clockwise on screen, ours counter-clockwise.
                float mid = -(rotation + 180f);
                // Each piece spans 45°, 22.5° either side of its line. Raylib measures from the
                // right, so rotation 0 gives mid = -180 and a piece pointing left, while rotation
                // 90 gives -270, which points straight down.
                Raylib.DrawCircleSector(centre, radius, mid - 22.5f, mid + 22.5f, 24, C(tint, alpha));
                Raylib.DrawCircleSectorLines(centre, radius, mid - 22.5f, mid + 22.5f, 24, C(new EColor(1, 1, 1), alpha * 0.8f));
                break;
            case "wheel_pin":
                // Raylib wants triangle corners counter-clockwise on screen and culls the other
                // order; hence top left, bottom middle, top right.
                Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width / 2, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), C(tint, alpha));
                Raylib.DrawCircleV(new Vector2(centre.X, r.Y + r.Height * 0.3f), r.Width * 0.18f, C(new EColor(1, 1, 1), alpha));
                break;
            default:
                Raylib.DrawCircleV(centre, radius, C(tint, alpha));
                Raylib.DrawCircleLinesV(centre, radius, C(new EColor(1, 1, 1), alpha * 0.6f));
                break;
        }
    }

    public static void Draw(string sprite, Rectangle r, EColor tint, float alpha)
    {
        if (!Base.TryGetValue(sprite, out var baseColour))
        {
            Raylib.DrawRectangleRec(r, C(tint, alpha)); // "" and "white": a plain rectangle in the widget's colour
            return;
        }
        var col = baseColour * tint;
        switch (sprite)
        {
            case "overlay":
                // The base is black, so multiplying by any ordinary tint leaves black, and only
                // alpha changes the dimming.
                Raylib.DrawRectangleRec(r, C(col, alpha));
                break;
            case "panel":
                Panel(r, col, alpha, radius: 28f);
                break;
            case "map_bar":
                // A dark strip across the bottom with a bright rim on its upper edge.
                Raylib.DrawRectangleRec(r, C(col, alpha * baseColour.a));
                Raylib.DrawRectangleRec(r with { Height = 4 }, C(new EColor(0.45f, 0.60f, 0.95f), alpha));
                break;
            case "hud_bar":
                // The heads-up strip: tinted by the game, a light rim along its edge.
                Rounded(r, MathF.Min(22f, r.Height / 3), C(col, alpha));
                RoundedLines(r, MathF.Min(22f, r.Height / 3), 2, C(EColor.white, alpha * 0.18f));
                break;
            case "bar_back":
                Rounded(r, r.Height / 2, C(col, alpha));
                RoundedLines(r, r.Height / 2, 2, C(EColor.white, alpha * 0.35f));
                break;
            case "badge":
                Rounded(r, MathF.Min(r.Width, r.Height) / 2, C(EColor.white, alpha));
                // Insetting by 3 and cutting the radius by 3 keeps the white ring equally thick
                // all round: a 40×40 badge has radius 20 outside, and 17 on the 34×34 disc inside.
                Rounded(new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6), MathF.Min(r.Width, r.Height) / 2 - 3, C(col, alpha));
                break;
            case "logo":
                Logo(r, col, alpha);
                break;
            case "tab":
            case "tab_selected":
                Rounded(r, MathF.Min(20f, r.Height / 3), C(col, alpha));
                if (sprite == "tab_selected") Raylib.DrawRectangleRec(new Rectangle(r.X + 12, r.Y + r.Height - 6, r.Width - 24, 6), C(new EColor(0.25f, 0.42f, 0.78f), alpha));
                break;
            case "hint":
                Bubble(r, col, alpha);
                break;
            case "toast":
                Rounded(r, MathF.Min(24f, r.Height / 2), C(col, alpha * baseColour.a));
                break;
            case "button_flat":
                Rounded(r, MathF.Min(18f, r.Height / 3), C(col, alpha));
                break;
            case "toggle_on":
            case "toggle_off":
                // The proportions choose the look: 80×40 becomes a sliding switch, while 50×40
                // stays a check box because 50 is under 52. Both pick their own colours from the
                // on state, so the tint does not reach them.
                if (r.Width > r.Height * 1.3f) Switch(r, sprite == "toggle_on", alpha, fill: true);
                else CheckBox(r, sprite == "toggle_on", alpha);
                break;
            case "bar":
            case "bar_fill":
                Rounded(r, MathF.Min(r.Width, r.Height) / 2, C(col, alpha));
                // The gloss is inset 3 at each side. A fill 6 wide or less gives it zero width,
                // which Rounded skips, so a nearly empty bar needs no special case.
                if (sprite == "bar_fill")
                    Rounded(new Rectangle(r.X + 3, r.Y + 2, MathF.Max(0, r.Width - 6), r.Height * 0.4f), r.Height * 0.2f, C(EColor.white, alpha * 0.3f));
                break;
            default:
                Button(r, col, alpha);
                break;
        }
    }

    public static void Rounded(Rectangle r, float radius, RColor c)
    {
        float m = MathF.Min(r.Width, r.Height);
        // Avoids dividing by zero below, and lets callers inset small rectangles without checking
        // whether anything is left.
        if (m <= 0) return;
        // Raylib takes roundness as a fraction of half the shorter side, not as pixels. A 200×60
        // rectangle with radius 15 gives 30 / 60 = 0.5. The clamp turns an oversized radius into a
        // pill and a negative one into square corners.
        float roundness = Math.Clamp(2 * radius / m, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 12, c);
    }

    private static void RoundedLines(Rectangle r, float radius, float thick, RColor c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(2 * radius / m, 0f, 1f), 12, thick, c);
    }

    /// <summary>A dialog panel: light face in a coloured frame, lifted off the screen by a shadow.</summary>
    public static void Panel(Rectangle r, EColor col, float alpha, float radius)
    {
        var frame = new EColor(0.25f, 0.42f, 0.78f);
        Rounded(new Rectangle(r.X + 2, r.Y + 10, r.Width, r.Height), radius, C(EColor.black, alpha * 0.35f));
        Rounded(r, radius, C(frame, alpha));
        var inner = new Rectangle(r.X + 8, r.Y + 8, r.Width - 16, r.Height - 16);
        // Only this face carries the caller's colour; the frame stays blue under any tint and
        // shows as a border 8 wide.
        Rounded(inner, radius - 6, C(col, alpha));
        RoundedLines(r, radius, 2, C(EColor.Lerp(frame, EColor.white, 0.4f), alpha));
    }

    /// <summary>The title plate: a ribbon-like banner with a gold frame and a few ball-coloured gems.</summary>
    public static void Logo(Rectangle r, EColor col, float alpha)
    {
        var gold = new EColor(1f, 0.78f, 0.28f);
        // A plate 100 high gets radius 30, and from 160 up it stays at 48. On very low plates the
        // smaller radii derived from it below go negative, which Rounded draws as square corners.
        float radius = MathF.Min(48f, r.Height * 0.3f);
        Rounded(new Rectangle(r.X + 4, r.Y + 12, r.Width, r.Height), radius, C(EColor.black, alpha * 0.35f));
        Rounded(r, radius, C(EColor.Lerp(gold, EColor.black, 0.2f), alpha));
        var inner = new Rectangle(r.X + 10, r.Y + 10, r.Width - 20, r.Height - 20);
        Rounded(inner, radius - 8, C(col, alpha));
        Rounded(new Rectangle(inner.X + 6, inner.Y + 6, inner.Width - 12, inner.Height * 0.42f), radius - 12, C(EColor.white, alpha * 0.12f));
        RoundedLines(inner, radius - 8, 3, C(gold, alpha));
        for (int k = 0; k < 5; k++)
        {
            var colour = BallArt.Colour(k);
            var c = new EColor(colour.R, colour.G, colour.B);
            // The gems sit at 0.3 to 0.7 of the inner width, so the row is centred. Their centres
            // lie midway down the frame's top band of 10, and at radius 9 they rise 4 above the
            // plate.
            var at = new Vector2(inner.X + inner.Width * (0.3f + 0.1f * k), r.Y + 5);
            Raylib.DrawCircleV(at, 9, C(EColor.Lerp(c, EColor.black, 0.4f), alpha));
            Raylib.DrawCircleV(at, 7, C(c, alpha));
            Raylib.DrawCircleV(at - new Vector2(2, 2), 2.5f, C(EColor.white, alpha * 0.7f));
        }
    }

    /// <summary>A speech bubble with its tail at the bottom middle.</summary>
    public static void Bubble(Rectangle r, EColor col, float alpha)
    {
        var edge = new EColor(0.25f, 0.42f, 0.78f);
        float cx = r.X + r.Width / 2, by = r.Y + r.Height;
        // The tail hangs 22 below the rectangle, so leave room for it when placing a bubble.
        Raylib.DrawTriangle(new Vector2(cx - 22, by - 4), new Vector2(cx, by + 22), new Vector2(cx + 22, by - 4), C(edge, alpha));
        Rounded(new Rectangle(r.X + 2, r.Y + 6, r.Width, r.Height), 24, C(EColor.black, alpha * 0.25f));
        Rounded(r, 24, C(edge, alpha));
        Rounded(new Rectangle(r.X + 5, r.Y + 5, r.Width - 10, r.Height - 10), 20, C(col, alpha));
        // Must come after the face: starting 6 above the bottom edge, it overlaps the face by 1
        // and covers the border there, so face and tail read as one shape.
        Raylib.DrawTriangle(new Vector2(cx - 16, by - 6), new Vector2(cx, by + 14), new Vector2(cx + 16, by - 6), C(col, alpha));
    }

    public static void CheckBox(Rectangle r, bool on, float alpha)
    {
        float radius = r.Width * 0.22f;
        Rounded(new Rectangle(r.X, r.Y + 3, r.Width, r.Height), radius, C(EColor.black, alpha * 0.25f));
        Rounded(r, radius, C(on ? new EColor(0.22f, 0.72f, 0.40f) : new EColor(0.93f, 0.94f, 0.96f), alpha));
        RoundedLines(r, radius, 2, C(on ? new EColor(0.12f, 0.50f, 0.26f) : new EColor(0.55f, 0.58f, 0.65f), alpha));
        if (!on) return;
        var a = new Vector2(r.X + r.Width * 0.24f, r.Y + r.Height * 0.52f);
        var b = new Vector2(r.X + r.Width * 0.43f, r.Y + r.Height * 0.72f);
        var c = new Vector2(r.X + r.Width * 0.77f, r.Y + r.Height * 0.3f);
        float w = MathF.Max(3, r.Width * 0.12f);
        Raylib.DrawLineEx(a, b, w, C(EColor.white, alpha));
        Raylib.DrawLineEx(b, c, w, C(EColor.white, alpha));
        // The two strokes have square ends, which leave a notch where they meet; this dot rounds
        // the joint.
        Raylib.DrawCircleV(b, w / 2, C(EColor.white, alpha));
    }

    public static void Button(Rectangle r, EColor col, float alpha)
    {
        float radius = MathF.Min(22f, MathF.Min(r.Width, r.Height) * 0.4f);
        // A darker shade of the button's own colour, shifted down 5, shows beneath it as a raised
        // lip outside the rectangle.
        Rounded(new Rectangle(r.X, r.Y + 5, r.Width, r.Height), radius, C(EColor.Lerp(col, EColor.black, 0.5f), alpha));
        Rounded(r, radius, C(col, alpha));
        Rounded(new Rectangle(r.X + 4, r.Y + 3, r.Width - 8, r.Height * 0.45f), radius * 0.8f, C(EColor.white, alpha * 0.18f));
        RoundedLines(r, radius, 2, C(EColor.Lerp(col, EColor.white, 0.5f), alpha * 0.8f));
    }

    /// <summary>A sliding switch: at the right end of the rectangle, or filling it.</summary>
    public static void Switch(Rectangle r, bool on, float alpha, bool fill = false)
    {
        // Unfilled, a 300×60 row gives h = 42 and w = 79.8, set 8 in from the right edge. Taking
        // half the width as a limit keeps the switch inside narrow rows.
        float h = fill ? r.Height : MathF.Min(r.Height, r.Width / 2) * 0.7f, w = fill ? r.Width : h * 1.9f;
        var pill = fill ? r : new Rectangle(r.X + r.Width - w - 8, r.Y + (r.Height - h) / 2, w, h);
        Rounded(pill, h / 2, C(on ? new EColor(0.25f, 0.75f, 0.4f) : new EColor(0.45f, 0.47f, 0.52f), alpha));
        // The knob's centre stays h / 2 from the pill's end, and its radius of 0.42 h leaves an
        // even rim of 0.08 h.
        float kx = on ? pill.X + pill.Width - h / 2 : pill.X + h / 2;
        Raylib.DrawCircleV(new Vector2(kx, pill.Y + h / 2), h * 0.42f, C(EColor.white, alpha));
    }

    public static void Slider(Rectangle r, float value, float alpha)
    {
        float h = MathF.Max(6, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        Rounded(track, h / 2, C(new EColor(0.1f, 0.12f, 0.2f), alpha));
        // Clamping keeps fill and knob on the track for values outside 0 to 1. At 0 the fill has
        // no width and is skipped, leaving just the knob.
        Rounded(track with { Width = track.Width * Math.Clamp(value, 0, 1) }, h / 2, C(new EColor(1f, 0.8f, 0.25f), alpha));
        // At either end the knob is centred on the track's tip, so it sticks out sideways by 0.4
        // of the height.
        Raylib.DrawCircleV(new Vector2(track.X + track.Width * Math.Clamp(value, 0, 1), r.Y + r.Height / 2), r.Height * 0.4f, C(EColor.white, alpha));
    }
}
