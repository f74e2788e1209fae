namespace VornBlast.Desktop.Art;

/// <summary>
/// An RGBA pixel buffer that art is painted into at start, shape by shape, with
/// signed-distance coverage for smooth edges. Coordinates passed to painters are
/// centred and normalised: x, y in [-Aspect, Aspect] × [-1, 1], y up.
/// Pure C#, so the art can be tested without a window.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] _px; // straight RGBA

    public int Width { get; }
    public int Height { get; }
    /// <summary>One pixel in normalised units: the width of an anti-aliased edge.</summary>
    public float Pixel => 2f / Height;
    public float Aspect => Width / (float)Height;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Coverage of a shape at signed distance d (negative inside) for this canvas' pixel size.</summary>
    public float Cover(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    /// <summary>Paints every pixel: the painter returns a colour whose alpha is its coverage there.</summary>
    public void Paint(Func<float, float, Rgba> painter) => PaintAround(0, 0, float.PositiveInfinity, painter);

    /// <summary>Paints only the pixels within <paramref name="extent"/> (normalised) of (cx, cy): small details stay cheap on big canvases.</summary>
    public void PaintAround(float cx, float cy, float extent, Func<float, float, Rgba> painter)
    {
        float inv = 2f / Height;
        int i0 = 0, i1 = Width, j0 = 0, j1 = Height;
        if (!float.IsPositiveInfinity(extent))
        {
            i0 = Math.Max(0, (int)MathF.Floor((cx - extent + Aspect) / inv) - 1);
            i1 = Math.Min(Width, (int)MathF.Ceiling((cx + extent + Aspect) / inv) + 1);
            j0 = Math.Max(0, (int)MathF.Floor((1f - cy - extent) / inv) - 1);
            j1 = Math.Min(Height, (int)MathF.Ceiling((1f - cy + extent) / inv) + 1);
        }
        for (int j = j0; j < j1; j++)
        {
            float y = 1f - (j + 0.5f) * inv;
            for (int i = i0; i < i1; i++)
            {
                float x = (i + 0.5f) * inv - Aspect;
                Over(i, j, painter(x, y));
            }
        }
    }

    /// <summary>Fills the shape given by a signed distance function with one colour.</summary>
    public void Fill(Func<float, float, float> sdf, Rgba color) =>
        Paint((x, y) => color.WithAlpha(color.A * Cover(sdf(x, y))));

    public void FillAround(float cx, float cy, float extent, Func<float, float, float> sdf, Rgba color) =>
        PaintAround(cx, cy, extent, (x, y) => color.WithAlpha(color.A * Cover(sdf(x, y))));

    /// <summary>Draws the outline band of width w (normalised) around the shape's edge.</summary>
    public void Stroke(Func<float, float, float> sdf, float w, Rgba color) =>
        Paint((x, y) => color.WithAlpha(color.A * Cover(MathF.Abs(sdf(x, y)) - w * 0.5f)));

    /// <summary>Turns a square picture a quarter counter-clockwise (what faced +x then faces +y).</summary>
    public void RotateQuarter()
    {
        if (Width != Height) throw new InvalidOperationException("only square pictures turn in place");
        var copy = (float[])_px.Clone();
        int n = Width;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // Destination (i, j) takes the source pixel a quarter turn clockwise from it.
                int si = n - 1 - j, sj = i;
                Array.Copy(copy, (sj * n + si) * 4, _px, (j * n + i) * 4, 4);
            }
    }

    public Rgba Get(int i, int j)
    {
        int k = (j * Width + i) * 4;
        return new Rgba(_px[k], _px[k + 1], _px[k + 2], _px[k + 3]);
    }

    private void Over(int i, int j, Rgba c)
    {
        if (c.A <= 0f) return;
        int k = (j * Width + i) * 4;
        float da = _px[k + 3];
        float a = c.A + da * (1f - c.A);
        if (a <= 0f) return;
        float keep = da * (1f - c.A);
        _px[k] = (c.R * c.A + _px[k] * keep) / a;
        _px[k + 1] = (c.G * c.A + _px[k + 1] * keep) / a;
        _px[k + 2] = (c.B * c.A + _px[k + 2] * keep) / a;
        _px[k + 3] = a;
    }

    /// <summary>
    /// RGBA8 bytes, rows top to bottom, for uploading as a texture. Fully clear pixels
    /// take the colour of their painted neighbours, so filtering and mipmaps do not
    /// pull a dark fringe in from the transparent black around each shape.
    /// </summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int k = 0; k < _px.Length; k++) bytes[k] = (byte)MathF.Round(Math.Clamp(_px[k], 0f, 1f) * 255f);
        BleedColour(bytes, Width, Height, passes: 4);
        return bytes;
    }

    private static void BleedColour(byte[] px, int w, int h, int passes)
    {
        var filled = new bool[w * h];
        for (int p = 0; p < w * h; p++) filled[p] = px[p * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int p = j * w + i;
                    if (filled[p]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dj = -1; dj <= 1; dj++)
                        for (int di = -1; di <= 1; di++)
                        {
                            int x = i + di, y = j + dj;
                            if (x < 0 || y < 0 || x >= w || y >= h) continue;
                            int q = y * w + x;
                            if (!filled[q]) continue;
                            r += px[q * 4]; g += px[q * 4 + 1]; b += px[q * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    px[p * 4] = (byte)(r / n); px[p * 4 + 1] = (byte)(g / n); px[p * 4 + 2] = (byte)(b / n);
                    next.Add(p);
                }
            foreach (int p in next) filled[p] = true;
            if (next.Count == 0) break;
        }
    }
}
