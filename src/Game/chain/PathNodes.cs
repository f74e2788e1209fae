using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Game.Chain;

/// <summary>One path's control nodes, from the path start to the hole, as the level file places them.</summary>
public sealed class PathNodes : Component
{
    public List<Vector2> nodes = [];
}
