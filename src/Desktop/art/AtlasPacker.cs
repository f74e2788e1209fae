namespace VornBlast.Desktop.Art;

/// <summary>
/// Shelf packing of baked pictures into one texture, so the whole world draws
/// from a single texture in one batch. Each cell keeps a padding ring so that
/// filtering never reads a neighbour.
/// </summary>
public sealed class AtlasPacker
{
    private readonly int padding;
    private int _x, _y, _shelf;

    public AtlasPacker(int width, int height, int padding = 4)
    {
        Width = width;
        Height = height;
        this.padding = padding;
        _x = _y = padding;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Places a w×h cell; returns false when the atlas is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        if (w + 2 * padding > Width || h + 2 * padding > Height) { x = y = 0; return false; }
        if (_x + w + padding > Width)
        {
            _x = padding;
            _y += _shelf + padding;
            _shelf = 0;
        }
        if (_y + h + padding > Height) { x = y = 0; return false; }
        x = _x;
        y = _y;
        _x += w + padding;
        _shelf = Math.Max(_shelf, h);
        return true;
    }
}
