using System.Numerics;
using VornBlast.Game.Chain;

namespace VornBlast.Game.Autoplay;

/// <summary>A planned shot: where to touch (world), what it should hit (none for a deliberate miss) and how good it looks.</summary>
public readonly record struct Shot(Vector2 touch, Sphere? target, bool inFront, int run, float score);
