using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace VornBlast.Desktop;

/// <summary>
/// DejaVu Sans (found through fontconfig) at a few sizes, regular and bold; the
/// built-in font when the system has none. Text is drawn with the nearest baked
/// size at or above the one asked for, so it is never blown up from a small bake.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [18, 28, 40, 56, 80, 112];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;
    // Interface strings are few and mostly stable; keeping their UTF-8 form spares the draw loop an encode per call.
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    public bool IsSystemFont => _loaded;

    public Fonts()
    {
        string? regular = Locate("DejaVu Sans");
        string? bold = Locate("DejaVu Sans:bold") ?? regular;
        if (regular is null)
        {
            Console.Error.WriteLine("desktop: DejaVu Sans not found through fontconfig; using the built-in font");
            return;
        }
        int[] codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], codepoints);
            _bold[i] = bold == regular ? _regular[i] : Load(bold!, Sizes[i], codepoints);
        }
        _loaded = _regular[0].Texture.Id != 0;
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Drawing and measuring use the atlas texture and the glyph metrics only; the per-glyph
        // pictures the loader keeps are copies of the atlas (megabytes at the large sizes).
        for (int g = 0; g < font.GlyphCount; g++)
        {
            Raylib.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
        return font;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x00D7, 0x266A, 0x266B, 0x25B6, 0x23F8, 0x2699, 0x21BB, 0x20BF]);
        return [.. list.Distinct()];
    }

    /// <summary>The font file fontconfig picks for a pattern, or null without fontconfig or a match.</summary>
    public static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // fontconfig answers with its closest face even for a missing family; accept only DejaVu.
            return p.ExitCode == 0 && File.Exists(file) && file.Contains("DejaVu", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public Font Pick(float size, bool bold)
    {
        if (!_loaded) return Raylib.GetFontDefault();
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size) return set[i];
        return set[^1];
    }

    private byte[] Utf8(string s)
    {
        if (_utf8.TryGetValue(s, out var b)) return b;
        if (_utf8.Count > 4096) _utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        _utf8[s] = b;
        return b;
    }

    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size, bool bold)
    {
        var font = Pick(size, bold);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public void Draw(string text, Vector2 topLeft, float size, bool bold, Color color)
    {
        var font = Pick(size, bold);
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (!_loaded) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            if (_bold[i].Texture.Id != _regular[i].Texture.Id) Raylib.UnloadFont(_bold[i]);
        }
    }
}
