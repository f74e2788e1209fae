namespace VornBlast.Game.Chain;

/// <summary>Ball classification.</summary>
public static class BallKinds
{
    /// <summary>One of the five colours; only these enter the colour census.</summary>
    public static bool IsNormalBall(Sphere sphere) => Sphere.IsColorType(sphere.type);

    /// <summary>A ball the shooter keeps when the chain colours change.</summary>
    public static bool IsSpecialBall(Sphere sphere) =>
        sphere.type is Sphere.Type.MultiColor or Sphere.Type.Bomb or Sphere.Type.Color or Sphere.Type.Hidden;
}
