using System.Collections.ObjectModel;

namespace VornBlast.Game.Chain;

/// <summary>Wave-string tables and effect durations.</summary>
public static class Const
{
    /// <summary>Tokens that name a ball type exactly; parallel to <see cref="ballTypes"/>.</summary>
    public static readonly ReadOnlyCollection<string> ballTypeStrings =
        Array.AsReadOnly(new[] { "1", "2", "3", "4", "5", "h", "b" });

    public static readonly ReadOnlyCollection<Sphere.Type> ballTypes = Array.AsReadOnly(new[]
    {
        Sphere.Type.Sphere1, Sphere.Type.Sphere2, Sphere.Type.Sphere3, Sphere.Type.Sphere4,
        Sphere.Type.Sphere5, Sphere.Type.Hidden, Sphere.Type.Black,
    });

    public const float PAUSE_TIME = 5.0f;
    public const float BACKWARD_TIME = 1.3f;
}
