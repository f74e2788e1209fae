/*
 * Pins the rule tables of the level flow as plain function calls, with no host or scene. The
 * combo, item drop and booster tests feed one row at a time to a lookup and compare the whole
 * answer. The weighted pick is tested twice: with exact draws at the boundaries between entries,
 * and with many random draws against the expected shares. Many rows sit right at a limit, so
 * changing a comparison such as <= to < makes a row fail.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>The pure tables of the level flow: combos, weighted picks, the item drop rule and booster refusals.</summary>
public class RulesTests
{
    [Theory]
    // n = place in the combo, c = balls exploded
    [InlineData(1, 3, null, 0)]
    [InlineData(2, 4, null, 0)]
    [InlineData(3, 3, Compliment.Type.Threehit, 0)]
    [InlineData(4, 3, Compliment.Type.Fourhit, 0)]
    [InlineData(5, 3, Compliment.Type.GoodJob, 500)]
    [InlineData(1, 5, Compliment.Type.GoodJob, 500)]
    [InlineData(6, 3, Compliment.Type.Welldone, 1000)]
    [InlineData(7, 3, Compliment.Type.Great, 2000)]
    [InlineData(1, 8, Compliment.Type.Excellent, 4000)]
    [InlineData(1, 9, Compliment.Type.Awesome, 8000)]
    [InlineData(12, 3, Compliment.Type.Awesome, 8000)]
    [InlineData(5, 9, Compliment.Type.GoodJob, 500)]   // rows in order: the fifth in a row wins over nine balls
    [InlineData(3, 6, Compliment.Type.Welldone, 1000)] // a big explosion beats the Threehit row below it
    [InlineData(4, 7, Compliment.Type.Great, 2000)]
    public void Combo_table_rows_are_tried_in_order(int n, int c, Compliment.Type? type, int bonus)
    {
        // Award type and bonus are compared together. A null type with bonus 0 is the answer for a
        // combo that earns nothing, such as two in a row with four balls.
        Assert.Equal(new ComboAward(type, bonus), ComboTable.Lookup(n, c));
    }

    /// <summary>
    /// The draw u is a share of the weight total, 570. The first five entries take 100 each, the
    /// sixth the stretch from 500 to 520 and the seventh the rest up to 570. So 499.9 still falls
    /// to index 4, 500.1 to index 5 and 520.1 to index 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.999999f, 6)]
    [InlineData(99.9f / 570, 0)]
    [InlineData(100f / 570, 1)]   // a draw exactly on a boundary belongs to the next entry
    [InlineData(499.9f / 570, 4)]
    [InlineData(500.1f / 570, 5)]
    [InlineData(519.9f / 570, 5)]
    [InlineData(520.1f / 570, 6)]
    public void Weighted_pick_walks_the_weights(float u, int expected)
    {
        Assert.Equal(expected, CUtils.ChooseWithProbs(u, ItemDrop.WEIGHTS));
    }

    [Fact]
    public void Weighted_pick_gives_the_last_index_when_every_weight_is_zero()
    {
        // With a total of zero no entry can claim the draw, so the pick falls through to the last
        // index, here 2, rather than failing or returning an index outside the list.
        Assert.Equal(2, CUtils.ChooseWithProbs(0.5f, [0f, 0f, 0f]));
    }

    [Fact]
    public void Sixth_item_is_about_five_times_rarer_than_each_other_and_the_coin_item_half_as_common()
    {
        // 57000 draws are 100 for each unit of the 570 total, so the expected counts are 10000 for
        // each of the first five, 2000 for the sixth and 5000 for the coin item. The ranges allow
        // more than five standard deviations either way.
        var rng = new Rng(7);
        var counts = new int[7];
        for (int i = 0; i < 57000; i++) counts[CUtils.ChooseRandomWithProbs(rng, ItemDrop.WEIGHTS)]++;
        for (int i = 0; i < 5; i++) Assert.InRange(counts[i], 9400, 10600);
        Assert.InRange(counts[5], 1750, 2250);
        Assert.InRange(counts[6], 4600, 5400);
    }

    /// <summary>
    /// The middle of the view, so the screen edge rule cannot decide any row of the drop table
    /// below.
    /// </summary>
    static readonly Vector3 Centre = Vector3.Zero;

    /// <summary>
    /// An item drops when the draw is no higher than randomCoef, so 30 against 30 drops and 31 does
    /// not. The gap counts as over once it is reached: with the last item at 10 and a gap of 11, a
    /// time of 20.9 is refused and 21 is accepted.
    /// </summary>
    [Theory]
    // config: maxItems, randomCoef, minExplodeBalls, gapTime; then exploded, draw, numItems, lastItemTime, now
    [InlineData(5, 0f, 3, 0f, 3, 0, 0, 0f, 0f, ItemDropResult.Drop)]   // coef 0 still drops on a draw of 0
    [InlineData(5, 0f, 3, 0f, 3, 1, 0, 0f, 0f, ItemDropResult.None)]
    [InlineData(5, 30f, 3, 0f, 3, 30, 0, 0f, 0f, ItemDropResult.Drop)]
    [InlineData(5, 30f, 3, 0f, 3, 31, 0, 0f, 0f, ItemDropResult.None)]
    [InlineData(0, 100f, 3, 0f, 9, 0, 0, 0f, 100f, ItemDropResult.None)] // maxItems 0: never
    [InlineData(5, 100f, 4, 0f, 3, 0, 0, 0f, 100f, ItemDropResult.None)] // too few balls
    [InlineData(5, 100f, 3, 0f, 3, 0, 5, 0f, 100f, ItemDropResult.None)] // level's items used up
    [InlineData(5, 100f, 3, 11f, 3, 0, 1, 10f, 20.9f, ItemDropResult.None)] // gap not yet over
    [InlineData(5, 100f, 3, 11f, 3, 0, 1, 10f, 21f, ItemDropResult.Drop)]
    public void Item_drop_rule(int maxItems, float coef, int minBalls, float gap,
        int exploded, int draw, int numItems, float lastItemTime, float now, ItemDropResult expected)
    {
        var config = new ItemConfig { maxItems = maxItems, randomCoef = coef, minExplodeBalls = minBalls, gapTime = gap };
        Assert.Equal(expected, ItemDrop.Decide(config, exploded, draw, numItems, lastItemTime, now, Centre, 3.6f, 6.4f));
    }

    /// <summary>
    /// The view reaches 3.6 to each side and 6.4 up and down, but an item must keep 0.3 inside the
    /// sides and 1.0 inside the top and bottom. The limits are therefore 3.3 and 5.4, and a
    /// position exactly on a limit already counts as outside.
    /// </summary>
    [Theory]
    [InlineData(3.29f, 0f, ItemDropResult.Drop)]
    [InlineData(3.3f, 0f, ItemDropResult.OutsideView)]
    [InlineData(-3.4f, 0f, ItemDropResult.OutsideView)]
    [InlineData(0f, 5.39f, ItemDropResult.Drop)]
    [InlineData(0f, -5.4f, ItemDropResult.OutsideView)]
    public void Item_near_the_screen_edge_is_spent_without_showing(float x, float y, ItemDropResult expected)
    {
        // maxItems is left at its default, which has to be above zero here, since a level with
        // maxItems 0 drops nothing.
        var config = new ItemConfig { randomCoef = 100, minExplodeBalls = 3, gapTime = 0 };
        Assert.Equal(expected, ItemDrop.Decide(config, 3, 0, 0, 0, 0, new Vector3(x, y, -0.3f), 3.6f, 6.4f));
    }

    /// <summary>
    /// A booster that turns the current ball into a special one is refused when the ball already is
    /// that special or when there is no ball, but it may replace another special. BACKWARD looks
    /// only at whether the chain is already moving back, and RAIN_BOMB needs at least one ball. Ids
    /// outside the known range are refused.
    /// </summary>
    [Theory]
    [InlineData(BoosterID.RAIN_BOMB, 0, Sphere.Type.Sphere1, false, true)]
    [InlineData(BoosterID.RAIN_BOMB, 1, Sphere.Type.Sphere1, false, false)]
    [InlineData(BoosterID.BOMB, 10, Sphere.Type.Bomb, false, true)]
    [InlineData(BoosterID.BOMB, 10, Sphere.Type.MultiColor, false, false)]
    [InlineData(BoosterID.BOMB, 10, null, false, true)]            // refilling after a shot
    [InlineData(BoosterID.MULTI_COLOR, 10, Sphere.Type.MultiColor, false, true)]
    [InlineData(BoosterID.MULTI_COLOR, 10, Sphere.Type.Bomb, false, false)]
    [InlineData(BoosterID.COLOR, 10, Sphere.Type.Color, false, true)]
    [InlineData(BoosterID.COLOR, 10, Sphere.Type.Sphere3, false, false)]
    [InlineData(BoosterID.BACKWARD, 10, null, true, true)]
    [InlineData(BoosterID.BACKWARD, 10, null, false, false)]     // needs no current ball
    [InlineData(5, 10, Sphere.Type.Sphere1, false, true)]
    [InlineData(-1, 10, Sphere.Type.Sphere1, false, true)]
    public void Booster_refusal_table(int id, int balls, Sphere.Type? current, bool backwarding, bool refused)
    {
        Assert.Equal(refused, BoosterRules.IsRefused(id, new BoosterSituation(balls, current, backwarding)));
    }
}
