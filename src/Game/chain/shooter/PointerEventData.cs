using System.Numerics;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>Where a pointer gesture happened: reference-screen pixels and the world point under it.</summary>
public readonly record struct PointerEventData(Vector2 position, Vector3 worldPosition);
