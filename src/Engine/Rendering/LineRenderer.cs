using System.Numerics;

namespace VornBlast.Engine;

/// <summary>A polyline of world points (a path's visible track, an aim line).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> points { get; } = [];
    public float width { get; set; } = 0.05f;
    public bool loop { get; set; }
}
