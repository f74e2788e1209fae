using System.Numerics;
using Raylib_cs;
using VornBlast.Desktop.Art;
using VornBlast.Desktop.Host;
using VornBlast.Engine;
using EColor = VornBlast.Engine.Color;
using RColor = Raylib_cs.Color;

namespace VornBlast.Desktop.Render;

/// <summary>
/// Draws the engine's world draw list (far to near, then sorting order, then creation
/// order, as the engine sorts it): sprites from the atlas, lines as round-jointed strips,
/// particles as soft dots. Balls spin by the distance they roll, forwards or back,
/// unless the game turns them itself.
/// </summary>
internal sealed class WorldPainter(SpriteAtlas atlas, WordArt words)
{
    private struct Spin
    {
        public Vector2 Last;
        public Vector2 Heading;
        public float Degrees;
        public int SeenFrame;
    }

    private readonly Dictionary<SpriteRenderer, Spin> _spins = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _stale = [];
    private int _frame;

    public void Draw(GameHost host)
    {
        _frame++;
        var cam = host.Camera;
        float ppu = cam.pixelsPerUnit;
        foreach (var r in host.Rendering.GetDrawList())
        {
            if (!r.visible || !r.IsAlive) continue;
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, cam, ppu); break;
                case LineRenderer l: DrawLine(l, cam, ppu); break;
                case ParticleEmitter p: DrawParticles(p, cam, ppu); break;
            }
        }
        if (_frame % 600 == 0) PruneSpins();
    }

    public static Vector2 ToTarget(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, Letterbox.ReferenceHeight - s.Y);
    }

    public static RColor ToRaylib(EColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255),
        (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a * alpha, 0, 1) * 255));

    private void DrawSprite(SpriteRenderer s, Camera cam, float ppu)
    {
        if (string.IsNullOrEmpty(s.sprite)) return;
        var t = s.transform;
        var scale = t.lossyScale;
        var size = new Vector2(s.size.X * MathF.Abs(scale.X), s.size.Y * MathF.Abs(scale.Y)) * ppu;
        if (size.X < 0.5f || size.Y < 0.5f || s.color.a <= 0.003f) return;
        var centre = ToTarget(cam, t.position);
        float degrees = -t.rotationZ; // the engine turns counter-clockwise with y up; raylib clockwise with y down

        if (atlas.IsBackdrop(s.sprite, out bool tiled))
        {
            atlas.DrawBackdrop(s.sprite, new Rectangle(centre.X, centre.Y, size.X, size.Y), degrees, ToRaylib(s.color), tiled);
            return;
        }
        if (WordArt.IsWord(s.sprite))
        {
            words.Draw(s.sprite, centre, size, degrees, ToRaylib(s.color));
            return;
        }

        atlas.TryGet(s.sprite, -1, out var cell);
        var tint = ToRaylib(s.color);
        float body = degrees;
        if ((cell.Flags & ArtFlags.Spins) != 0) body += RollDegrees(s, new Vector2(t.position.X, t.position.Y), s.size.X * MathF.Abs(scale.X) * 0.5f);
        atlas.Draw(cell, centre, size, body, tint, s.flipX);
        if ((cell.Flags & ArtFlags.Lit) != 0) atlas.Draw(atlas.Light, centre, size, 0, new RColor((byte)255, (byte)255, (byte)255, tint.A));
    }

    /// <summary>Turn of a rolling ball: distance rolled over its radius, signed by whether it moves on or back.</summary>
    private float RollDegrees(SpriteRenderer s, Vector2 pos, float radius)
    {
        if (!_spins.TryGetValue(s, out var spin)) spin = new Spin { Last = pos };
        var move = pos - spin.Last;
        float d = move.Length();
        if (d > 1e-5f && d < 2f && radius > 0.01f)
        {
            var dir = move / d;
            if (spin.Heading == Vector2.Zero) spin.Heading = dir;
            float sign = Vector2.Dot(dir, spin.Heading) >= 0 ? 1f : -1f;
            spin.Heading = dir * sign; // follow the path's bends without flipping on a reversal
            spin.Degrees = (spin.Degrees + sign * d / radius * (180f / MathF.PI) * 0.5f) % 360f;
        }
        spin.Last = pos;
        spin.SeenFrame = _frame;
        _spins[s] = spin;
        return spin.Degrees;
    }

    private void PruneSpins()
    {
        _stale.Clear();
        foreach (var (r, spin) in _spins)
            if (!r.IsAlive || _frame - spin.SeenFrame > 300) _stale.Add(r);
        foreach (var r in _stale) _spins.Remove(r);
    }

    private void DrawLine(LineRenderer l, Camera cam, float ppu)
    {
        var pts = l.points;
        if (pts.Count < 2) return;
        float w = MathF.Max(1f, l.width * ppu);
        var col = ToRaylib(l.color);
        // Wide lines are tracks: a darker edge under them gives the groove its depth.
        if (w >= 16f)
        {
            var edge = ToRaylib(EColor.Lerp(l.color, EColor.black, 0.55f));
            Strip(l, cam, w + 6f, edge);
            Strip(l, cam, w, col);
            var shine = ToRaylib(EColor.Lerp(l.color, EColor.white, 0.12f));
            Strip(l, cam, w * 0.25f, shine);
            return;
        }
        Strip(l, cam, w, col);
    }

    private Vector2[] _strip = new Vector2[256];

    /// <summary>
    /// A thick polyline as one batch of triangles: two per segment, a small fan over the
    /// notch on the outer side of each corner, round caps at the ends. One primitive mode
    /// for the whole strip keeps it a single draw call (culling stays on: see <see cref="Tri"/>); raylib's own joined spline spikes
    /// at sharp corners, and a disc per corner costs too much fill on a software renderer.
    /// </summary>
    private void Strip(LineRenderer l, Camera cam, float w, RColor col)
    {
        var pts = l.points;
        int n = l.loop ? pts.Count + 1 : pts.Count;
        if (_strip.Length < n) _strip = new Vector2[Math.Max(n, _strip.Length * 2)];
        for (int i = 0; i < n; i++) _strip[i] = ToTarget(cam, pts[i % pts.Count]);
        bool joints = w > 3f && col.A == 255; // translucent joints would double up into darker spots
        float h = w * 0.5f;
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 1; i < n; i++)
        {
            var a = _strip[i - 1];
            var b = _strip[i];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len * h;
            Tri(a + nrm, a - nrm, b - nrm);
            Tri(a + nrm, b - nrm, b + nrm);
            if (!joints) continue;
            if (i < n - 1) Corner(a, b, _strip[i + 1], h);
            else if (l.loop) Corner(a, b, _strip[1], h);
        }
        if (joints && !l.loop)
        {
            Cap(_strip[0], h);
            Cap(_strip[n - 1], h);
        }
        Rlgl.End();
    }

    /// <summary>One triangle, wound counter-clockwise on screen as the batch's culling wants, whatever order it came in.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private static void Cap(Vector2 c, float h)
    {
        const int k = 16;
        var prev = c + new Vector2(h, 0);
        for (int i = 1; i <= k; i++)
        {
            float t = i * MathF.Tau / k;
            var p = c + new Vector2(MathF.Cos(t), MathF.Sin(t)) * h;
            Tri(c, prev, p);
            prev = p;
        }
    }

    /// <summary>Fills the wedge between two segments' outer edges at corner <paramref name="b"/>.</summary>
    private static void Corner(Vector2 a, Vector2 b, Vector2 c, float h)
    {
        var u = b - a;
        var v = c - b;
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-4f || lv < 1e-4f) return;
        var nu = new Vector2(-u.Y, u.X) / lu;
        var nv = new Vector2(-v.Y, v.X) / lv;
        float cross = u.X * v.Y - u.Y * v.X;
        if (MathF.Abs(cross) < 1e-5f * lu * lv) return; // straight on
        if (cross > 0) { nu = -nu; nv = -nv; } // the outer side is the one the path turns away from
        var mid = nu + nv;
        float lm = mid.Length();
        if (lm < 1e-3f) return;
        var pm = b + mid / lm * h;
        Tri(b, b + nu * h, pm);
        Tri(b, pm, b + nv * h);
    }

    private void DrawParticles(ParticleEmitter e, Camera cam, float ppu)
    {
        var cell = atlas.Fallback;
        foreach (ref readonly var p in e.Particles)
        {
            float k = 1f - p.normalizedAge;
            float px = MathF.Max(2f, p.size * ppu * (0.5f + 0.5f * k) * 2f);
            atlas.Draw(cell, ToTarget(cam, p.position), new Vector2(px, px), 0, ToRaylib(p.color, k * e.color.a));
        }
    }
}
