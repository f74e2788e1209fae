using System.Numerics;
using Raylib_cs;
using VornBlast.Desktop.Art;
using VornBlast.Desktop.Host;

namespace VornBlast.Desktop.Render;

/// <summary>
/// The baked pictures on the GPU: every table sprite in one atlas texture (so the
/// world draws in one batch), backdrops as textures of their own, made on first use.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public readonly record struct Cell(Rectangle Source, ArtFlags Flags);

    public const int Size = 2048;

    private readonly Dictionary<string, Cell> _cells = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _backdrops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ArtEntry Art, Task<byte[]> Pixels)> _baking = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), Cell?> _resolved = new();
    private readonly Dictionary<string, ArtFlags> _backdropKinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _backdropWanted = new(StringComparer.Ordinal);
    private long _frame;
    private Texture2D _texture;
    private Task _painter = Task.CompletedTask;

    public Texture2D Texture => _texture;
    public Cell Light { get; private set; }
    public Cell Fallback { get; private set; }

    /// <summary>The table pictures painted in memory, ready to be packed and uploaded.</summary>
    public sealed record Baked(ArtEntry[] Entries, ArtEntry[] Unique, byte[][] Pixels);

    /// <summary>Paints every table picture on worker threads; needs no window, so it can start before one opens.</summary>
    public static Task<Baked> BakeAsync() => Task.Run(() =>
    {
        var entries = SpriteArt.All.Where(s => (s.Flags & ArtFlags.Backdrop) == 0).ToArray();
        // Aliases share a painter; bake each distinct picture once.
        var unique = entries.GroupBy(s => s.Paint).Select(g => g.First()).ToArray();
        var baked = new byte[unique.Length][];
        Parallel.For(0, unique.Length, i => baked[i] = SpriteArt.Bake(unique[i]).ToBytes());
        return new Baked(entries, unique, baked);
    });

    /// <summary>Packs and uploads the pictures (on the window's thread).</summary>
    public static SpriteAtlas Build(Baked painted)
    {
        var atlas = new SpriteAtlas();
        var (entries, unique, baked) = painted;

        var packer = new AtlasPacker(Size, Size, padding: 6);
        var byPaint = new Dictionary<Action<ArtCanvas>, Rectangle>();
        var placed = new List<(int Index, int X, int Y)>();
        int bottom = 0;
        foreach (int i in Enumerable.Range(0, unique.Length).OrderByDescending(i => unique[i].Height))
        {
            var s = unique[i];
            if (!packer.TryPlace(s.Width, s.Height, out int x, out int y))
                throw new InvalidOperationException($"sprite atlas full at {s.Name}");
            placed.Add((i, x, y));
            bottom = Math.Max(bottom, y + s.Height + 6);
            byPaint[s.Paint] = new Rectangle(x, y, s.Width, s.Height);
        }
        // Only as tall as the cells need: a power of two, so that every mip level samples the
        // cells exactly as a square atlas does (the rows below the last cell were empty anyway).
        int height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, bottom));
        var pixels = new byte[Size * height * 4];
        foreach (var (i, x, y) in placed)
        {
            var s = unique[i];
            for (int row = 0; row < s.Height; row++)
                Buffer.BlockCopy(baked[i], row * s.Width * 4, pixels, ((y + row) * Size + x) * 4, s.Width * 4);
        }
        foreach (var s in entries) atlas._cells[s.Name] = new Cell(byPaint[s.Paint], s.Flags);
        atlas._texture = Upload(pixels, Size, height, mipmaps: true);
        atlas.Light = atlas._cells["ball_light"];
        atlas.Fallback = atlas._cells["dot"];
        return atlas;
    }

    /// <summary>The atlas cell for a sprite name and variant; false (reported once) for names the table lacks.</summary>
    public bool TryGet(string name, int variant, out Cell cell)
    {
        if (!_resolved.TryGetValue((name, variant), out var found))
        {
            var art = SpriteArt.Resolve(name, variant);
            found = art is not null && _cells.TryGetValue(art.Name, out var c) ? c : null;
            _resolved[(name, variant)] = found;
            if (art is null && _reported.Add(name)) Console.Error.WriteLine($"desktop: no art for sprite '{name}', drawing a dot");
        }
        cell = found ?? Fallback;
        return found.HasValue;
    }

    /// <summary>
    /// The backdrop texture, or null while it is still being painted on a worker thread
    /// (the frame shows the camera's background meanwhile, rather than stalling).
    /// </summary>
    public Texture2D? Backdrop(string name)
    {
        if (_backdrops.TryGetValue(name, out var tex)) return tex;
        if (!_baking.TryGetValue(name, out var job))
        {
            if (!Prepare(name)) return null;
            job = _baking[name];
        }
        if (!job.Pixels.IsCompleted) return null;
        _baking.Remove(name);
        tex = Upload(job.Pixels.Result, job.Art.Width, job.Art.Height, mipmaps: false);
        _backdrops[name] = tex;
        _backdropWanted[name] = _frame;
        LetGoOfUnwanted();
        return tex;
    }

    /// <summary>True for names drawn from a texture of their own (backdrops, map ground).</summary>
    public bool IsBackdrop(string name, out bool tiled)
    {
        if (!_backdropKinds.TryGetValue(name, out var kind))
        {
            var art = SpriteArt.Resolve(name);
            kind = art is null ? ArtFlags.None : art.Flags & (ArtFlags.Backdrop | ArtFlags.Tiled);
            _backdropKinds[name] = kind;
        }
        tiled = (kind & ArtFlags.Tiled) != 0;
        return (kind & ArtFlags.Backdrop) != 0;
    }

    /// <summary>Backdrop textures kept while not wanted; past this the longest unwanted one is let go (and painted again if it comes back).</summary>
    public const int KeptBackdrops = 8;

    /// <summary>Frames a backdrop must have gone unwanted before it may be let go.</summary>
    public const int UnwantedFrames = 120;

    /// <summary>Counts frames, for knowing which backdrops are still in use.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>
    /// Draws a backdrop over a rectangle centred at (dest.X, dest.Y): stretched, or (tiled) repeated
    /// mirror-wise at the rectangle's height. One wholly off the frame is not drawn; within a frame's
    /// height of it, it is painted ahead so that it is ready when it scrolls in; farther out it is left
    /// alone (a long map holds many, and painting and keeping them all cost more than the rest of the frame's art).
    /// </summary>
    public bool DrawBackdrop(string name, Rectangle dest, float degrees, Color tint, bool tiled)
    {
        var need = NeedOf(dest, degrees);
        if (need == BackdropNeed.None) return false;
        _backdropWanted[name] = _frame;
        if (need == BackdropNeed.Soon)
        {
            Prepare(name);
            return false;
        }
        if (Backdrop(name) is not { } tex) return false;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.SetTextureWrap(tex, tiled ? TextureWrap.MirrorRepeat : TextureWrap.Clamp); // a picture drawn once must not bleed its far edge into this one
        if (tiled)
        {
            src.Width = tex.Height * dest.Width / MathF.Max(1, dest.Height);
        }
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(dest.Width, dest.Height) * 0.5f, degrees, tint);
        return true;
    }

    public enum BackdropNeed { None, Soon, Now }

    /// <summary>Whether a backdrop over <paramref name="dest"/> (centred at X, Y) shows on the frame, lies within a frame's height of it, or neither.</summary>
    public static BackdropNeed NeedOf(Rectangle dest, float degrees)
    {
        float hw = dest.Width / 2, hh = dest.Height / 2;
        float quarterTurns = degrees / 90f;
        if (quarterTurns != MathF.Round(quarterTurns))
            hw = hh = MathF.Sqrt(hw * hw + hh * hh); // turned: anywhere within its circle
        else if (((int)MathF.Round(quarterTurns) & 1) != 0)
            (hw, hh) = (hh, hw);
        const float W = Letterbox.ReferenceWidth, H = Letterbox.ReferenceHeight;
        bool Near(float margin) => dest.X + hw > -margin && dest.X - hw < W + margin && dest.Y + hh > -margin && dest.Y - hh < H + margin;
        return Near(0) ? BackdropNeed.Now : Near(H) ? BackdropNeed.Soon : BackdropNeed.None;
    }

    /// <summary>Lets go of the backdrop unwanted longest while more than <see cref="KeptBackdrops"/> are held.</summary>
    private void LetGoOfUnwanted()
    {
        while (_backdrops.Count > KeptBackdrops)
        {
            string? oldest = null;
            long oldestAt = long.MaxValue;
            foreach (var name in _backdrops.Keys)
            {
                long at = _backdropWanted.GetValueOrDefault(name, -1);
                if (at < oldestAt) (oldest, oldestAt) = (name, at);
            }
            if (oldest is null || _frame - oldestAt < UnwantedFrames) return;
            Raylib.UnloadTexture(_backdrops[oldest]);
            _backdrops.Remove(oldest);
        }
    }

    /// <summary>Starts painting a backdrop in the background; false for a name that is not a backdrop.</summary>
    public bool Prepare(string name)
    {
        if (_backdrops.ContainsKey(name) || _baking.ContainsKey(name)) return true;
        var art = SpriteArt.Resolve(name);
        if (art is null || (art.Flags & ArtFlags.Backdrop) == 0) return false;
        // One after another on one worker: a backdrop's canvas holds four floats a pixel while it is
        // painted, and many at once made the start-up's peak memory.
        var job = _painter.ContinueWith(_ => SpriteArt.Bake(art).ToBytes(), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        _painter = job;
        _baking[name] = (art, job);
        return true;
    }

    public static Texture2D Upload(byte[] rgba, int w, int h, bool mipmaps)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        return tex;
    }

    /// <summary>Draws a cell centred at a render-texture pixel, turned clockwise by degrees.</summary>
    public void Draw(Cell cell, Vector2 centre, Vector2 size, float degrees, Color tint, bool flipX = false)
    {
        var src = cell.Source;
        if (flipX) src.Width = -src.Width;
        Raylib.DrawTexturePro(_texture, src, new Rectangle(centre.X, centre.Y, size.X, size.Y), size * 0.5f, degrees, tint);
    }

    /// <summary>Writes every table picture into one PNG, for looking at the art without a window.</summary>
    public static void ExportSheet(string path)
    {
        var entries = SpriteArt.All.GroupBy(s => s.Paint).Select(g => g.First())
            .Concat(new[] { "quad_meadow", "quad_desert", "quad_night", "quad_lava" }.Select(n => SpriteArt.Resolve(n)!)).ToArray();
        const int cell = 200, cols = 8;
        int rows = (entries.Length + cols - 1) / cols;
        int w = cols * cell, h = rows * cell;
        var pixels = new byte[w * h * 4];
        for (int k = 0; k < pixels.Length; k += 4) { pixels[k] = 40; pixels[k + 1] = 44; pixels[k + 2] = 52; pixels[k + 3] = 255; }
        for (int i = 0; i < entries.Length; i++)
        {
            var s = entries[i];
            bool big = (s.Flags & ArtFlags.Backdrop) != 0;
            var canvas = big ? SpriteArt.Bake(s with { Width = 100, Height = 180 }) : SpriteArt.Bake(s);
            if (s.Name.StartsWith("ball_", StringComparison.Ordinal) && s.Name != "ball_light") SpriteArt.Resolve("ball_light")!.Paint(canvas);
            int ox = (i % cols) * cell + (cell - Math.Min(canvas.Width, cell)) / 2, oy = (i / cols) * cell + (cell - Math.Min(canvas.Height, cell)) / 2;
            for (int y = 0; y < Math.Min(canvas.Height, cell); y++)
                for (int x = 0; x < Math.Min(canvas.Width, cell); x++)
                {
                    var c = canvas.Get(x, y);
                    int k = ((oy + y) * w + ox + x) * 4;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        float src = ch == 0 ? c.R : ch == 1 ? c.G : c.B;
                        pixels[k + ch] = (byte)Math.Clamp(src * 255 * c.A + pixels[k + ch] * (1 - c.A), 0, 255);
                    }
                }
        }
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(img, path);
        }
    }

    /// <summary>Writes the game's icon as a PNG of <paramref name="size"/> pixels square (for the player's package).</summary>
    public static void ExportIcon(string path, int size)
    {
        byte[] pixels = Renderer.Icon(size).ToBytes();
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path)) throw new IOException("cannot write " + path);
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        foreach (var t in _backdrops.Values) Raylib.UnloadTexture(t);
        foreach (var (_, job) in _baking.Values) job.Wait(); // no painter may outlive the process's native side
        _backdrops.Clear();
    }
}
