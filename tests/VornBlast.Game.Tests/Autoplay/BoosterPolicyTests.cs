using Xunit;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Tests.Autoplay;

public class BoosterPolicyTests
{
    static readonly BoosterSituation Calm = new(20, Sphere.Type.Sphere1, false);

    public static TheoryData<float?, int[], BoosterSituation, float, int?> Cases => new()
    {
        // front far from the hole: keep the bar
        { 5f, [2, 2, 2, 2, 2], Calm, 99f, null },
        // no ball on the paths
        { null, [2, 2, 2, 2, 2], Calm, 99f, null },
        // about to fall in: backward first
        { 1f, [2, 2, 2, 2, 2], Calm, 99f, BoosterID.BACKWARD },
        // backward spent: the rain, then the bomb
        { 1f, [2, 2, 2, 2, 0], Calm, 99f, BoosterID.RAIN_BOMB },
        { 1f, [0, 2, 2, 2, 0], Calm, 99f, BoosterID.BOMB },
        // a bomb already loaded is refused by the bar, so nothing is pressed
        { 1f, [0, 2, 2, 2, 0], Calm with { currentBall = Sphere.Type.Bomb }, 99f, null },
        // everything empty: never press (that would open the shop)
        { 1f, [0, 0, 0, 0, 0], Calm, 99f, null },
        // just used one
        { 1f, [2, 2, 2, 2, 2], Calm, 1f, null },
        // a backward run is still going
        { 1f, [2, 2, 2, 2, 2], Calm with { isBackwarding = true }, 99f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_booster_for_the_situation(float? front, int[] stock, BoosterSituation situation, float sinceLast, int? expected) =>
        Assert.Equal(expected, BoosterPolicy.Choose(front, id => stock[id], situation, sinceLast));
}
