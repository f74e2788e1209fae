using System.Numerics;

namespace VornBlast.Game;

/// <summary>A planned shot: where to touch (world), what it should hit (none for a deliberate miss) and how good it looks.</summary>
public readonly record struct Shot(Vector2 touch, Sphere? target, bool inFront, int run, float score);
