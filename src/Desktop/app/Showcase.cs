/*
 * Builds a fixed demo scene in one call to Build, which lays out world sprites, a curved track and
 * a canvas of widgets through the helpers Sprite, Widget and Label. Build hands the track to a
 * Roller and returns; after that the component's Start and Update drive the motion. Start makes
 * nine balls, and each Update places them by walking the track's points. Those points are the
 * state both sides share, so they shape the line and the balls' path alike.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Desktop.App;

/// <summary>
/// A scene that shows every picture of the art table and every widget the painter
/// knows, rolling balls along a curve: for checking the art and the renderer by eye
/// (`--showcase`), and the smoke test's fallback before the game's scenes exist.
/// </summary>
internal static class Showcase
{
    public static void Build(GameHost host)
    {
        host.Camera.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        Sprite(host, "quad_meadow", Vector3.Zero, new Vector2(7.2f, 12.8f), z: 10);
        var track = new GameObject("track", host).AddComponent<LineRenderer>();
        track.width = 0.62f;
        track.color = new Color(0.42f, 0.34f, 0.24f);
        // Forty segments need 41 points, hence the <=. While x runs from -3 to 3, y makes one full
        // sine wave around 3.2, so t = 0.25 gives (-1.5, 4.4). The last point is (3, 3.2), where
        // the hole is placed.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            track.points.Add(new Vector3(-3f + 6f * t, 3.2f + MathF.Sin(t * MathF.PI * 2) * 1.2f, 0));
        }
        // Only the depth is moved: Roller reads the raw points and ignores this transform, so an x
        // or y offset here would not reach the balls.
        track.transform.position = new Vector3(0, 0, 5);
        Sprite(host, "hole", new Vector3(3.05f, 3.2f, 4), new Vector2(0.9f, 0.9f));
        var roller = new GameObject("roller", host).AddComponent<Roller>();
        roller.track = track;
        string[] names = ["ball_multicolor", "ball_bomb", "ball_color_2", "ball_hidden", "ball_black", "pusher", "cannon", "item_bomb",
            "item_color", "item_multicolor", "item_pause", "item_backward", "item_bombrain", "item_coin", "coin", "ruby", "star", "star_empty", "smoke", "burst"];
        // Seven to a row, with integer division picking the row: i = 16 is column 2 of row 2, at
        // (-1, -1.2).
        for (int i = 0; i < names.Length; i++)
            Sprite(host, names[i], new Vector3(-3f + (i % 7) * 1f, 0.8f - (i / 7) * 1.0f, 1), new Vector2(0.7f, 0.7f));
        for (int l = 1; l <= 3; l++)
        {
            // The ice is slightly larger than its ball (0.56 against 0.52) and has its own depth,
            // so it can cover the ball's rim.
            Sprite(host, "ball_3", new Vector3(-3f + l, -2.4f, 1), new Vector2(0.52f, 0.52f));
            Sprite(host, $"ice_{l}", new Vector3(-3f + l, -2.4f, 0.5f), new Vector2(0.56f, 0.56f));
        }
        var fx = new GameObject("fx", host);
        fx.transform.position = new Vector3(2.2f, -2.4f, 0);
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.Emit(40, new Color(1f, 0.8f, 0.3f), 2f, 5f);

        var canvas = new GameObject("canvas", host);
        canvas.AddComponent<Canvas>();
        Widget(canvas, "panel", new Vector2(0, -330), new Vector2(640, 400));
        Label(canvas, "Vorn-Blast", new Vector2(0, -180), 48, bold: true);
        Label(canvas, "Shaded balls, symbols for each colour, items, widgets.", new Vector2(0, -240), 26, bold: false);
        var play = Widget(canvas, "button_green", new Vector2(-150, -330), new Vector2(240, 84));
        play.gameObject.AddComponent<Button>();
        Label(play.gameObject, "Play", Vector2.Zero, 36, bold: true);
        var quit = Widget(canvas, "button_red", new Vector2(150, -330), new Vector2(240, 84));
        quit.gameObject.AddComponent<Button>().interactable = false;
        Label(quit.gameObject, "Locked", Vector2.Zero, 36, bold: true);
        var bar = Widget(canvas, "bar", new Vector2(0, -450), new Vector2(520, 30));
        // The fill has the bar's full size; fillAmount, not the width, sets the share shown.
        var fill = Widget(bar.gameObject, "bar_fill", Vector2.Zero, new Vector2(520, 30));
        fill.fillAmount = 0.62f;
        var toggle = Widget(canvas, "", new Vector2(0, 560), new Vector2(300, 64));
        toggle.color = new Color(0.2f, 0.25f, 0.4f, 0.8f);
        toggle.gameObject.AddComponent<Toggle>().isOn = true;
    }

    /// <summary>
    /// z is added to the depth already in the position, so a caller may give the depth in either
    /// place.
    /// </summary>
    private static void Sprite(GameHost host, string name, Vector3 at, Vector2 size, float z = 0)
    {
        var go = new GameObject(name, host);
        go.transform.position = at with { Z = at.Z + z };
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = name;
        s.size = size;
    }

    /// <summary>
    /// Returns the Image so that the caller can tint it, or hang a Button, Toggle or caption on its
    /// gameObject.
    /// </summary>
    private static Image Widget(GameObject parent, string sprite, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(sprite.Length == 0 ? "rect" : sprite, parent.host);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    private static void Label(GameObject parent, string text, Vector2 pos, int size, bool bold)
    {
        var go = new GameObject("label", parent.host);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        // The box is 600 wide whatever the parent, so a caption reaches past a 240 wide button.
        rt.sizeDelta = new Vector2(600, size * 1.4f);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.raycastTarget = false;
    }

    /// <summary>Moves a short chain of balls along the track and back, to show the roll.</summary>
    private sealed class Roller : Component
    {
        public LineRenderer? track;
        private readonly List<Transform> _balls = [];

        public override void Start()
        {
            for (int i = 0; i < 9; i++)
            {
                var go = new GameObject("ball", Host);
                var s = go.AddComponent<SpriteRenderer>();
                // Ball 8 is the last in the chain, so the pusher sits at the tail; the others
                // cycle through ball_0 to ball_4.
                s.sprite = i == 8 ? "pusher" : $"ball_{i % 5}";
                s.size = new Vector2(0.52f, 0.52f);
                _balls.Add(go.transform);
            }
        }

        public override void Update()
        {
            // Build sets the track only after AddComponent has returned, so it can still be null
            // here.
            if (track is null) return;
            // The head swings between 1 and 4 along the track, once in about 12.6 seconds. Balls
            // follow at 0.52, their own size, so they touch.
            float head = 2.5f + MathF.Sin(Time.time * 0.5f) * 1.5f;
            for (int i = 0; i < _balls.Count; i++) _balls[i].position = At(head - i * 0.52f) with { Z = 2 };
        }

        /// <summary>
        /// Turns a distance along the track into a point by using up whole segments first. For 0.3,
        /// the first segment takes about 0.24 and the rest falls a quarter of the way into the
        /// second. Negative distances, as the tail gets, stay at the first point, and distances
        /// past the end stay at the last. The track needs at least one point.
        /// </summary>
        private Vector3 At(float distance)
        {
            var pts = track!.points;
            for (int i = 1; i < pts.Count; i++)
            {
                float seg = Vector3.Distance(pts[i - 1], pts[i]);
                if (distance <= seg) return Vector3.Lerp(pts[i - 1], pts[i], Math.Max(0, distance) / seg);
                distance -= seg;
            }
            return pts[^1];
        }
    }
}
