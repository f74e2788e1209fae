namespace VornBlast.Game.Chain.Shooter;

public partial class BallShooter
{
    /// <summary>
    /// Replaces waiting colour balls beyond the level's first <paramref name="numColors"/> colours.
    /// The cannon fills its slots when it starts, before the level is loaded and the catalogue cut
    /// to the level's colours, so its first balls may have been drawn from all five.
    /// </summary>
    public void KeepToColors(int numColors)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].sphere is { IsAlive: true } s && Sphere.IsColorType(s.type) && (int)s.type >= numColors)
                RemoveSlotBall(slots[i]);
        SpawnBalls(null, null);
    }
}
