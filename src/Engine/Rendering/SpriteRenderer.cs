using System.Numerics;

namespace VornBlast.Engine;

/// <summary>A sprite named for the desktop's procedural art ("ball", "pusher", "hole"…), centred on the object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public string sprite { get; set; } = "";
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 size { get; set; } = Vector2.One;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
}
