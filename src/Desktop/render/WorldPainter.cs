using System.Numerics;
using Raylib_cs;
using VornBlast.Engine;
using EColor = VornBlast.Engine.Color;
using RColor = Raylib_cs.Color;

namespace VornBlast.Desktop;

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

    private static void DrawLine(LineRenderer l, Camera cam, float ppu)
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

    private static void Strip(LineRenderer l, Camera cam, float w, RColor col)
    {
        var pts = l.points;
        var prev = ToTarget(cam, pts[0]);
        bool joints = w > 3f && col.A == 255; // translucent joints would double up into dots
        if (joints) Raylib.DrawCircleV(prev, w * 0.5f, col);
        int n = l.loop ? pts.Count + 1 : pts.Count;
        for (int i = 1; i < n; i++)
        {
            var p = ToTarget(cam, pts[i % pts.Count]);
            Raylib.DrawLineEx(prev, p, w, col);
            if (joints) Raylib.DrawCircleV(p, w * 0.5f, col);
            prev = p;
        }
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
