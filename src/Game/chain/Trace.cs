namespace VornBlast.Game.Chain;

/// <summary>The path preview ball: it is in no controller list, so it drives itself along the path
/// at its template's speed and vanishes into the hole without counting as lost.</summary>
public sealed class Trace : Sphere
{
    public override void Update()
    {
        if (controller != null) MyUpdate();
    }

    internal override bool FollowsInUpdate => false;
}
