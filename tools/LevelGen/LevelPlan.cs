using System.Numerics;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.LevelGen;

/// <summary>One campaign level before it is written out: its geometry and what it introduces.</summary>
internal sealed record LevelPlan(
    int Level,
    string Shape,
    BallShooter.Type Shooter,
    Vector2 Cannon,
    List<List<Vector2>> Paths,
    string Specials);
