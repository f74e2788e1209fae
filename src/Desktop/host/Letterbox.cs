using System.Numerics;

namespace VornBlast.Desktop.Host;

/// <summary>
/// Fits the 720×1280 reference frame into a window of any size, keeping 9:16,
/// and maps window pixels back to reference pixels for the pointer.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    public float Width => ReferenceWidth * Scale;
    public float Height => ReferenceHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // A minimised window reports 0×0; keep a usable scale so nothing divides by zero.
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 1);
        float scale = MathF.Min(windowWidth / (float)ReferenceWidth, windowHeight / (float)ReferenceHeight);
        float w = ReferenceWidth * scale, h = ReferenceHeight * scale;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, scale);
    }

    /// <summary>Window pixel (origin top-left, y down) to reference pixel (origin bottom-left, y up), as the engine's input wants.</summary>
    public Vector2 WindowToReference(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(x, ReferenceHeight - yDown);
    }

    /// <summary>True when the window pixel lies on the game picture, not on the bars.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
