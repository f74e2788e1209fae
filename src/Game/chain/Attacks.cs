using System.Numerics;
using VornBlast.Game.Chain.Shooter;

namespace VornBlast.Game.Chain;

/// <summary>The configuration of one level, read from its level file and never changed during play.</summary>
public sealed record Attacks
{
    public const float DEFAULT_SPEED = 0.5f;
    public const int DEFAULT_MAX_SAME_BALLS = 4;
    public const int DEFAULT_SAME_BALL_COEF = 200;
    public const int DEFAULT_SCORE = 2000;
    public const string DEFAULT_QUAD = "meadow";

    /// <summary>Cruising speed of the chains (units per second).</summary>
    public float speed { get; init; } = DEFAULT_SPEED;

    /// <summary>Number of paths, 1 or 2; always equal to <see cref="paths"/>.Count in a loaded level.</summary>
    public int numPaths { get; init; } = 1;

    /// <summary>Longest run of one colour the colour walk may produce before it forces a change.</summary>
    public int maxSameBalls { get; init; } = DEFAULT_MAX_SAME_BALLS;

    /// <summary>Weight of repeating the previous colour in the colour walk (other steps weigh 100).</summary>
    public int sameBallCoef { get; init; } = DEFAULT_SAME_BALL_COEF;

    /// <summary>How many of the five colours the level uses (Sphere1 … Sphere{numColors}).
    /// The chain controller's colour templates are cut to this many, so the colour walk
    /// and random picks stay within them.</summary>
    public int numColors { get; init; } = Sphere.NUM_COLORS;

    public ItemConfig itemConfig { get; init; } = new();

    /// <summary>The waves, in spawn order; every path runs the whole list.</summary>
    public IReadOnlyList<Attack> attacks { get; init; } = [];

    public BallShooter.Type shooterType { get; init; } = BallShooter.Type.Rotate;

    /// <summary>Rotate: where the cannon stands. Up/Down: the cannon's start point; it then slides along y = cannonPosition.Y.</summary>
    public Vector2 cannonPosition { get; init; } = DefaultCannonPosition(BallShooter.Type.Rotate);

    /// <summary>Backdrop theme name.</summary>
    public string quad { get; init; } = DEFAULT_QUAD;

    /// <summary>Control nodes of each path, from the path start to the hole.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> paths { get; init; } = [];

    /// <summary>Score target (the progress bar's maximum).</summary>
    public int score { get; init; } = DEFAULT_SCORE;

    /// <summary>Smoothed waypoints of path k, as the chain follows them.</summary>
    public List<Vector2> Waypoints(int k) => PathSmoothing.Smooth(paths[k]);

    public static Vector2 DefaultCannonPosition(BallShooter.Type type) =>
        type == BallShooter.Type.Rotate ? Vector2.Zero : new Vector2(0f, -4.6f);
}
