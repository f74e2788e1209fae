namespace VornBlast.Game.Chain;

/// <summary>One entry of the colour census: how many balls of a normal colour are on all paths.</summary>
public sealed class SphereType
{
    public SphereType(Sphere.Type type, int number)
    {
        this.type = type;
        this.number = number;
    }

    public Sphere.Type type { get; set; }
    public int number { get; set; }
}
