using System.Numerics;
using Raylib_cs;
using VornBlast.Engine.UI;
using RColor = Raylib_cs.Color;

namespace VornBlast.Desktop.Render;

/// <summary>
/// Lays a label out in its rectangle: explicit line breaks, word wrap at the rectangle's
/// width (a word wider than the rectangle, an address say, is broken where it must be), the
/// nine alignments. Layouts are kept per label while its text, size and width
/// stay the same, so a steady interface does not re-measure every frame.
/// </summary>
internal sealed class TextLayout(Fonts fonts)
{
    private sealed class Entry
    {
        public string Text = "";
        public float Size, Width;
        public bool Bold;
        public readonly List<(string Line, float W)> Lines = [];
        public int SeenFrame;
    }

    private readonly Dictionary<object, Entry> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private int _frame;

    public void Draw(object owner, string text, Rectangle r, float size, bool bold, TextAnchor align, RColor color, float alpha)
    {
        var e = Layout(owner, text, size, bold, r.Width);
        float lineH = size * 1.18f;
        float total = lineH * e.Lines.Count;
        int row = (int)align / 3, col = (int)align % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.Y + r.Height - total };
        var col8 = color with { A = (byte)(255 * Math.Clamp(alpha, 0, 1)) };
        // Light text gets a soft drop shadow so it stays readable over busy backdrops.
        bool light = color.R + color.G + color.B > 450;
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(col8.A * 0.45f));
        foreach (var (line, w) in e.Lines)
        {
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2));
            if (light && size >= 20) fonts.Draw(line, pos + new Vector2(0, MathF.Max(1.5f, size * 0.06f)), size, bold, shadow);
            fonts.Draw(line, pos, size, bold, col8);
            y += lineH;
        }
    }

    private Entry Layout(object owner, string text, float size, bool bold, float width)
    {
        if (!_cache.TryGetValue(owner, out var e)) _cache[owner] = e = new Entry();
        e.SeenFrame = _frame;
        if (e.Text == text && e.Size == size && e.Bold == bold && MathF.Abs(e.Width - width) < 0.5f && e.Lines.Count > 0) return e;
        e.Text = text; e.Size = size; e.Bold = bold; e.Width = width;
        e.Lines.Clear();
        foreach (var para in text.Replace("\r", "").Split('\n'))
            Wrap(para, size, bold, width, e.Lines);
        return e;
    }

    private void Wrap(string para, float size, bool bold, float width, List<(string, float)> lines)
    {
        float full = fonts.Measure(para, size, bold).X;
        if (full <= width || width <= 0)
        {
            lines.Add((para, full));
            return;
        }
        var words = para.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string attempt = current.Length == 0 ? word : current + " " + word;
            if (fonts.Measure(attempt, size, bold).X <= width)
            {
                current = attempt;
                continue;
            }
            if (current.Length > 0) lines.Add((current, fonts.Measure(current, size, bold).X));
            current = word;
            // a word that alone is too wide is cut into pieces that fit
            while (current.Length > 1 && fonts.Measure(current, size, bold).X > width)
            {
                int fit = 1;
                while (fit < current.Length && fonts.Measure(current[..(fit + 1)], size, bold).X <= width) fit++;
                lines.Add((current[..fit], fonts.Measure(current[..fit], size, bold).X));
                current = current[fit..];
            }
        }
        lines.Add((current, fonts.Measure(current, size, bold).X));
    }

    /// <summary>Forgets labels not drawn for a while (destroyed, or hidden for good).</summary>
    public void EndFrame()
    {
        if (++_frame % 600 != 0) return;
        _stale.Clear();
        foreach (var (k, e) in _cache) if (_frame - e.SeenFrame > 600) _stale.Add(k);
        foreach (var k in _stale) _cache.Remove(k);
    }
}
