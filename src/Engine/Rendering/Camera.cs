using System.Numerics;

namespace VornBlast.Engine;

/// <summary>
/// The orthographic world camera of a host: by default world x ∈ [−3.6, 3.6] and
/// y ∈ [−6.4, 6.4] on the 720×1280 reference screen (100 px per unit, origin bottom-left).
/// </summary>
public sealed class Camera
{
    public static readonly Vector2 ReferenceResolution = new(720, 1280);

    /// <summary>World point at the centre of the screen.</summary>
    public Vector2 position { get; set; }

    /// <summary>Half the visible world height.</summary>
    public float orthographicSize { get; set; } = 6.4f;

    public Color backgroundColor { get; set; } = Color.black;

    public float pixelsPerUnit => ReferenceResolution.Y / (2f * orthographicSize);
    public float halfWidth => orthographicSize * ReferenceResolution.X / ReferenceResolution.Y;

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        float ppu = pixelsPerUnit;
        return new Vector3(
            (screen.X - ReferenceResolution.X / 2f) / ppu + position.X,
            (screen.Y - ReferenceResolution.Y / 2f) / ppu + position.Y,
            0);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float ppu = pixelsPerUnit;
        return new Vector3(
            (world.X - position.X) * ppu + ReferenceResolution.X / 2f,
            (world.Y - position.Y) * ppu + ReferenceResolution.Y / 2f,
            0);
    }
}
