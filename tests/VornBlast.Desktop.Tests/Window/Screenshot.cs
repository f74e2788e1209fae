using Raylib_cs;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>A decoded PNG and the measures the smoke test judges a frame by.</summary>
internal sealed unsafe class Screenshot
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Screenshot(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        _rgba = rgba;
    }

    public static Screenshot Load(string path)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) throw new IOException($"could not decode {path}");
        try
        {
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Screenshot(img.Width, img.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int k = (y * Width + x) * 4;
        return (_rgba[k], _rgba[k + 1], _rgba[k + 2]);
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel (so noise does not count).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int k = 0; k < _rgba.Length; k += 4) seen.Add((_rgba[k] >> 3) << 10 | (_rgba[k + 1] >> 3) << 5 | (_rgba[k + 2] >> 3));
        return seen.Count;
    }

    /// <summary>Pixels within <paramref name="tolerance"/> (per channel) of a colour, in a region (whole frame by default).</summary>
    public int CountNear((byte R, byte G, byte B) c, int tolerance, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = Pixel(x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }
}
