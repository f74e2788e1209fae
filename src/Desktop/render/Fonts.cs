using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace VornBlast.Desktop.Render;

/// <summary>
/// DejaVu Sans (found through fontconfig) at a few sizes, regular and bold; the
/// built-in font when the system has none. Text is drawn with the nearest baked
/// size at or above the one asked for, so it is never blown up from a small bake.
/// The sizes the first screens draw with are baked up front; the others (small print,
/// large regular text) when first asked for, each atlas a megabyte or two that most runs never use.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [18, 28, 40, 56, 80, 112];
    // baked at start: what the splash, home, map and level screens draw with (labels regular up to 56, headings and word art bold)
    private static readonly int[] UpFrontRegular = [28, 40, 56], UpFrontBold = [28, 40, 56, 80, 112];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly string? _regularFile, _boldFile;
    private readonly int[] _codepoints = Codepoints();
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
        _regularFile = regular;
        _boldFile = bold == regular ? null : bold;
        try
        {
            byte[] regularFile = File.ReadAllBytes(regular), boldFile = _boldFile is null ? regularFile : File.ReadAllBytes(_boldFile);
            foreach (int size in UpFrontRegular) _regular[Array.IndexOf(Sizes, size)] = Load(regularFile, size, _codepoints);
            foreach (int size in UpFrontBold)
            {
                int i = Array.IndexOf(Sizes, size);
                _bold[i] = _boldFile is null ? _regular[i].Texture.Id != 0 ? _regular[i] : Load(regularFile, size, _codepoints) : Load(boldFile, size, _codepoints);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"desktop: cannot read the font ({e.Message}); using the built-in font");
            return;
        }
        _loaded = _regular[Array.IndexOf(Sizes, UpFrontRegular[0])].Texture.Id != 0;
    }

    /// <summary>The font of size index <paramref name="i"/>, baked now if it was not yet (the built-in one if its file has gone).</summary>
    private Font At(int i, bool bold)
    {
        var set = bold ? _bold : _regular;
        if (set[i].Texture.Id != 0) return set[i];
        if (_boldFile is null && (bold ? _regular : _bold)[i].Texture.Id != 0) return set[i] = (bold ? _regular : _bold)[i];
        try
        {
            set[i] = Load(File.ReadAllBytes(bold ? _boldFile ?? _regularFile! : _regularFile!), Sizes[i], _codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"desktop: cannot read the font ({e.Message})");
        }
        return set[i].Texture.Id != 0 ? set[i] : Raylib.GetFontDefault();
    }

    /// <summary>
    /// The font at one size, drawn the same as <c>LoadFontEx</c>'s (the same glyph pictures, metrics
    /// and padding) from a tightly packed atlas (<see cref="GlyphAtlas"/>). No per-glyph pictures are
    /// kept: drawing and measuring use the texture and the metrics only.
    /// </summary>
    private static Font Load(byte[] file, int size, int[] codepoints)
    {
        const int padding = 4; // raylib's glyph padding for fonts it rasterises
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        int count = codepoints.Length;
        var sizes = new GlyphAtlas.Glyph[count];
        for (int i = 0; i < count; i++) sizes[i] = new GlyphAtlas.Glyph(glyphs[i].Image.Width, glyphs[i].Image.Height);
        var packed = GlyphAtlas.Pack(sizes, padding);
        var pixels = GlyphAtlas.Paint(packed, sizes, i => new ReadOnlySpan<byte>(glyphs[i].Image.Data, sizes[i].Width * sizes[i].Height));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(packed.At[i].X, packed.At[i].Y, sizes[i].Width, sizes[i].Height);
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
        fixed (byte* p = pixels)
            font.Texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = packed.Width, Height = packed.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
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
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size) return At(i, bold);
        return At(Sizes.Length - 1, bold);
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
            if (_regular[i].Texture.Id != 0) Raylib.UnloadFont(_regular[i]);
            if (_bold[i].Texture.Id != 0 && _bold[i].Texture.Id != _regular[i].Texture.Id) Raylib.UnloadFont(_bold[i]);
        }
    }
}
