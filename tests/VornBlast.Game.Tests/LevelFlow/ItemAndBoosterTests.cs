/*
 * Covers the items that flying balls hit and the boosters the player clicks in the level bar. Each
 * test builds a LevelFlowFixture, whose only wave waits so long that the chains stay empty unless
 * the test adds balls. Item tests place an item and a flying ball at the same point and let a tick
 * find the hit. Booster tests click through LevelHud and then read the stock, the game state or
 * the falling bombs.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class ItemAndBoosterTests : IDisposable
{
    public void Dispose() => LevelFlowStatics.Reset();

    /// <summary>
    /// Takes a loose ball from the fixture, which Run has already removed from the chain's list,
    /// moves it to the given point and sets it flying. The hit itself comes only with the caller's
    /// next tick.
    /// </summary>
    static Sphere FlyingBall(LevelFlowFixture f, Vector3 at)
    {
        var ball = f.Run(1)[0];
        ball.transform.position = at;
        ball.Fly();
        return ball;
    }

    [Fact]
    public void An_item_nobody_hits_is_gone_after_ten_seconds()
    {
        var f = new LevelFlowFixture();
        var item = f.host.Instantiate(LevelTemplates.itemPause, new Vector3(0, 2, 0));
        // The checks at 9.9 s and 10.1 s bracket the item's ten seconds of life.
        f.host.RunFor(9.9f);
        Assert.True(item.IsAlive);
        f.host.RunFor(0.2f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void A_flying_ball_in_an_item_is_used_up_and_the_effect_runs_once()
    {
        var f = new LevelFlowFixture();
        var at = new Vector3(1, 2, 0);
        var item = f.host.Instantiate(LevelTemplates.itemPause, at);
        var ball = FlyingBall(f, at);
        FlyingBall(f, at);   // a second ball in the same moment finds the item used
        f.host.Tick();
        Assert.Equal(Sphere.Status.Destroyed, ball.status);
        Assert.True(SphereController.isPausing);
        Assert.Equal(1, f.main.numItemsHit);
        // The effect starts on the tick of the hit, while the item object itself is gone only a
        // moment later.
        f.host.RunFor(0.15f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void A_shot_coin_item_sends_its_coins_to_the_level_bar_counter_and_pays_them_into_the_coins()
    {
        var f = new LevelFlowFixture();
        CPrefs.Store.SetInt(PrefKeys.TOTAL_COINS, 120);
        var at = new Vector3(1, 2, 0);
        f.host.Instantiate(LevelTemplates.itemCoin, at);
        FlyingBall(f, at);
        f.host.Tick();

        var counter = LevelHud.instance!.coins!;
        // The stored total is paid at once, so leaving the level while coins fly loses none of
        // them. The counter follows the flight and counts this level's coins only: it goes from 0
        // to COINS, without the 120 owned before.
        Assert.Equal(120 + ItemCoin.COINS, CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS, 0));
        Assert.Equal(0, counter.shown);            // the coins are still on their way
        f.host.RunFor(0.1f);
        Assert.NotEmpty(f.host.FindObjectsOfType<Coin>());
        Assert.True(f.host.RunUntil(() => f.host.FindObjectsOfType<Coin>().Length == 0 && counter.shown == ItemCoin.COINS, 3),
            $"the counter shows {counter.shown}");
        Assert.Equal(ItemCoin.COINS.ToString(), f.host.Find("LevelCoins")!.GetComponent<VornBlast.Engine.UI.Text>()!.text);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void A_chain_ball_touching_an_item_does_nothing()
    {
        var f = new LevelFlowFixture();
        var item = f.host.Instantiate(LevelTemplates.itemBackward, new Vector3(1, 2, 0));
        // Run(1, 1, 2) means one ball at x 1, y 2, right on the item. It was never sent flying, so
        // the overlap alone must not set the item off.
        var ball = f.Run(1, 1, 2)[0];   // status Moving
        f.host.Tick();
        Assert.True(item.IsAlive);
        Assert.Equal(Sphere.Status.Moving, ball.status);
        Assert.False(GameState.IsBackwarding());
    }

    /// <summary>
    /// The booster id is the index into the level bar's boosters. The bar is reached through its
    /// static instance, so a fixture must be built first.
    /// </summary>
    static FooterBooster Booster(int id) => LevelHud.instance!.boosters[id];

    [Fact]
    public void A_booster_with_no_stock_opens_the_shop_on_its_first_tab()
    {
        var f = new LevelFlowFixture();
        Utils.SetBoosterNumber(BoosterID.BACKWARD, 0);
        Booster(BoosterID.BACKWARD).OnClick();
        f.host.Tick();
        var shop = Assert.IsType<ShopDialog>(DialogController.instance!.current);
        Assert.Equal(0, shop.tabs!.currentTab);
        Assert.False(GameState.IsBackwarding());
    }

    [Fact]
    public void Refused_boosters_keep_their_count()
    {
        var f = new LevelFlowFixture();
        // Clicks five times in all: the rain is refused, then the bomb and the backward booster
        // each work once and are refused once. A booster may take from its stock only when its
        // effect really starts.
        f.host.RunFor(0.5f);
        var shooter = BallShooter.instance!;
        // empty chains: the rain is refused
        Booster(BoosterID.RAIN_BOMB).OnClick();
        Assert.Equal(2, Utils.GetBoosterNumber(BoosterID.RAIN_BOMB));
        Assert.Equal(0, PlayUtils.instance!.numDroppingBomb);

        // a bomb already loaded
        Booster(BoosterID.BOMB).OnClick();
        Assert.Equal(1, Utils.GetBoosterNumber(BoosterID.BOMB));
        f.host.RunFor(0.1f);
        Assert.Equal(Sphere.Type.Bomb, shooter.slots[0].sphere!.type);
        Booster(BoosterID.BOMB).OnClick();
        Assert.Equal(1, Utils.GetBoosterNumber(BoosterID.BOMB));

        // a backward run in progress
        Booster(BoosterID.BACKWARD).OnClick();
        Assert.True(GameState.IsBackwarding());
        Booster(BoosterID.BACKWARD).OnClick();
        Assert.Equal(1, Utils.GetBoosterNumber(BoosterID.BACKWARD));
        Assert.Equal("1", f.host.Find("Booster4")!.GetComponentInChildren<VornBlast.Engine.UI.Text>()!.text);
        // Only the bomb and the first backward run count as used; the three refused clicks do not.
        Assert.Equal(2, f.main.numBoostersUsed);
    }

    [Fact]
    public void The_backward_item_stacks_on_a_running_backward()
    {
        var f = new LevelFlowFixture();
        SphereController.Backward();
        var at = new Vector3(-1, 2, 0);
        f.host.Instantiate(LevelTemplates.itemBackward, at);
        FlyingBall(f, at);
        f.host.Tick();
        // Describe gives one entry for each running state, so two overlapping backward runs show
        // up as two Backwarding entries.
        Assert.Equal(2, GameState.Describe().Count(s => s == GameState.State.Backwarding));
    }

    [Fact]
    public void The_rain_aims_at_a_single_ball_and_ends_with_the_chains()
    {
        var f = new LevelFlowFixture();
        var c = f.main.sphereControllers[0];
        var ball = c.Spawn(true, Sphere.Type.Sphere2);
        ball.transform.position = new Vector3(0.5f, 0, 0);
        // With its speed at zero the ball stands still, so the aim can be compared with its
        // position.
        ball.SetSpeedAtOnce(0);
        f.host.RunFor(0.7f);
        var utils = PlayUtils.instance!;
        utils.StartRainBomb();
        Assert.Equal(1, utils.numDroppingBomb);
        Assert.True(f.host.RunUntil(() => utils.numRainBombsDropped == 1, 2f));
        var bomb = f.host.FindObjectsOfType<RainBombLanding>().Single();
        // A rain bomb starts at a fixed offset of (-3, 8, -4) from its target, and taking the
        // offset away gives the point aimed at. For a ball at (0.5, 0, 0) the bomb starts at
        // (-2.5, 8, -4).
        var aimed = bomb.transform.position - new Vector3(-3, 8, -4);
        Assert.True(Vector3.Distance(aimed, ball.transform.position) < 1e-4f, $"aimed at {aimed}, ball at {ball.transform.position}");
        // The only ball dies with the first bomb, so the rain must stop there: one bomb dropped,
        // none in the air, and the game state back to normal.
        Assert.True(f.host.RunUntil(() => utils.numDroppingBomb == 0, 5f));
        Assert.Equal(1, utils.numRainBombsDropped);
        Assert.Empty(c.spheres);
        Assert.True(GameState.IsNormal());
    }
}
