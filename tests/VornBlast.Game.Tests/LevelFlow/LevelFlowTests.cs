/*
 * Tests the rules MainController keeps during a level: combos and their bonuses, losing by balls
 * in the hole, winning once the paths are done, stars and unlocking, and item drops. Most tests
 * use LevelFlowFixture and call the controller directly, as the cannon and the chains would in
 * play, then advance the clock. Status goes from Playing to Completed once, and OnComplete then
 * fixes the result that the dialog shows and the settings store.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Items;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class LevelFlowTests : IDisposable
{
    public void Dispose() => LevelFlowStatics.Reset();

    [Fact]
    public void Combo_rises_with_each_explosion_and_a_shot_that_explodes_nothing_resets_it()
    {
        var f = new LevelFlowFixture();
        var m = f.main;
        var awards = new List<int>();
        for (int i = 1; i <= 5; i++)
        {
            // Each round is a shot followed by its explosion, which is what keeps the combo going.
            m.OnCannonShoot();
            f.host.Tick();
            m.GiveCompliment(f.Run(3));
            awards.Add(m.numContinuousExplode);
            f.host.Tick();
        }
        Assert.Equal([1, 2, 3, 4, 5], awards);
        // Whether a shot exploded anything is settled only when the next one is fired, so it takes
        // two shots in a row to break the combo.
        m.OnCannonShoot();       // explodes nothing
        f.host.Tick();
        m.OnCannonShoot();       // the next shot starts over
        f.host.Tick();
        m.GiveCompliment(f.Run(3));
        Assert.Equal(1, m.numContinuousExplode);
    }

    [Theory]
    [InlineData(1, 8000)] // first after a shot that exploded nothing
    [InlineData(5, 500)]  // fifth in a row: the combo row comes first
    public void Nine_balls_pay_by_the_first_matching_row(int place, int bonus)
    {
        var f = new LevelFlowFixture();
        // Place 5 needs four explosions first. They pay nothing, as the final score must equal the
        // last bonus alone.
        for (int i = 1; i < place; i++) f.main.GiveCompliment(f.Run(3));
        f.main.GiveCompliment(f.Run(9, 1.0f, 1.0f));
        // Leaves time for the bonus to fly to the score, which rises only on arrival.
        f.host.RunFor(3f);
        Assert.Equal(bonus, f.Score);
    }

    [Fact]
    public void A_bonus_shows_at_the_middle_ball_and_reaches_the_score_after_distance_over_seven()
    {
        var f = new LevelFlowFixture();
        for (int i = 0; i < 4; i++) f.main.GiveCompliment(f.Run(3));
        // Run spaces the balls 0.52 apart around the given x, so these stand at x -1.52, -1 and
        // -0.48, and the middle one is at (-1, -2).
        var run = f.Run(3, -1.0f, -2.0f);
        var middle = run[1].transform.position;
        f.main.GiveCompliment(run);
        var text = f.host.FindObjectsOfType<BonusText>().Single();
        Assert.Equal(middle, text.worldPosition);
        Assert.Equal("+500", text.text);

        var target = PlayUtils.instance!.scoreMoveTarget!.position;
        // The bonus moves at 7 units a second. The score is read 0.05 s before and 0.05 s after
        // the computed arrival.
        float travel = Vector3.Distance(middle, target) / 7.0f;
        f.host.RunFor(travel - 0.05f);
        Assert.Equal(0, f.Score);
        f.host.RunFor(0.1f);
        Assert.Equal(500, f.Score);
        Assert.True(f.host.RunUntil(() => !text.IsAlive, 2f));
    }

    [Fact]
    public void The_fifth_ball_in_the_hole_loses_at_once_and_the_level_ends_once()
    {
        var f = new LevelFlowFixture();
        // Four balls in the hole are allowed; the fifth completes the level within the call,
        // before any tick.
        for (int i = 0; i < 4; i++) f.main.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Playing, f.main.status);
        f.main.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Completed, f.main.status);
        Assert.False(f.main.isWin);
        f.host.Tick();
        Assert.True(DialogController.instance!.IsDialogShowing(DialogType.Complete));

        // The level is already completed, so this OnComplete must return without effect: still one
        // dialog, and level 2 stays locked.
        f.main.isWin = true;
        f.main.OnComplete();     // a late win changes nothing
        Assert.Single(f.host.FindObjectsOfType<CompleteDialog>());
        Assert.Equal(1, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void After_a_loss_the_emptying_chain_adds_nothing_to_the_score_the_dialog_shows()
    {
        // nobody shoots: the chain runs into the hole, the fifth ball loses, the rest follow
        LevelFlowStatics.Reset();
        // Builds the scene without the fixture, because this wave has to start by itself and run
        // its eight balls down the path.
        var host = LevelFlowStatics.Track(new HeadlessHost(seed: 3).MadeCurrent());
        var attacks = new Attacks
        {
            speed = 2f,
            paths = [new[] { new Vector2(-3, 0), new Vector2(3, 0) }],
            itemConfig = new ItemConfig { maxItems = 0 },
            attacks = [new Attack { listBalls = "1 2 3 1 2 3 1 2" }],
        };
        var main = LevelScene.Build(host, attacks);
        Assert.True(host.RunUntil(() => main.status == MainController.Status.Completed, 60f));
        Assert.False(main.isWin);
        var dialog = host.FindObjectsOfType<CompleteDialog>().Single();

        // Gives the balls behind the fifth time to reach the hole. The number on screen and the
        // controller's score must both stay at what the dialog took when the level ended.
        host.RunFor(30f);
        Assert.Empty(main.sphereControllers[0].spheres);
        Assert.Equal(dialog.score, ScoreNumber.instance!.Number);
        Assert.Equal(dialog.score, main.score);
    }

    [Fact]
    public void In_a_tournament_falling_balls_do_not_end_the_level_before_5000()
    {
        var f = new LevelFlowFixture(); // a host of its own, with fresh settings
        // The flag raises the limit from 5 fallen balls to 5000, so 4999 still leave the level
        // playing.
        f.main.isTournament = true;
        for (int i = 0; i < 4999; i++) f.main.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Playing, f.main.status);
        f.main.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Completed, f.main.status);
    }

    [Fact]
    public void Two_paths_win_only_after_both_and_after_the_later_bonus()
    {
        var f = new LevelFlowFixture(numPaths: 2);
        float t0 = f.host.Time.time;
        // SetCompleteTime keeps the latest time it is given. Here the end moves from 2 s to 4 s
        // and the later call with 3 s is ignored. Both paths are done at 1 s, so the level is
        // still playing at 3.9 s and won at 4.1 s.
        f.main.SetCompleteTime(t0 + 2.0f);
        f.main.OnCompletePath(0);
        f.host.RunFor(1.0f);
        f.main.SetCompleteTime(t0 + 4.0f);
        f.main.SetCompleteTime(t0 + 3.0f);     // an earlier time never pulls it back
        f.main.OnCompletePath(1);
        f.host.RunFor(2.9f);
        Assert.Equal(MainController.Status.Playing, f.main.status);
        f.host.RunFor(0.2f);
        Assert.Equal(MainController.Status.Completed, f.main.status);
        Assert.True(f.main.isWin);
    }

    [Fact]
    public void A_win_waits_for_a_bonus_still_flying_so_the_dialog_shows_the_whole_score()
    {
        var f = new LevelFlowFixture();
        var far = PlayUtils.instance!.scoreMoveTarget!.position + new Vector3(0, -10.5f, 0);   // 1.5 s of flight
        f.main.GiveCompliment(far, 1000);
        f.main.OnCompletePath(0);
        // The only path is already done, but the bonus lands at 1.5 s: the level still plays at
        // 1.0 s and is won by 1.6 s.
        f.host.RunFor(1.0f);
        Assert.Equal(MainController.Status.Playing, f.main.status);
        f.host.RunFor(0.6f);
        Assert.Equal(MainController.Status.Completed, f.main.status);
        // A win shows its celebration first, so the dialog exists only after that length.
        f.host.RunFor(WinCelebration.LENGTH);
        var dialog = f.host.FindObjectsOfType<CompleteDialog>().Single();
        Assert.Equal(1000, dialog.score);
        Assert.Equal(f.Score, dialog.score);
    }

    [Theory]
    [InlineData(3, 3, 1000, 3, 4)]  // the highest unlocked level: unlock advances
    [InlineData(2, 5, 1000, 3, 5)]  // an older level: unlock stays
    public void A_win_stores_stars_and_unlocks_only_from_the_highest_level(int level, int unlock, int points, int stars, int unlockAfter)
    {
        var f = new LevelFlowFixture(level: level);
        LevelController.SetUnlockLevel(unlock);
        MainController.AddScore(points);
        f.main.isWin = true;
        f.main.OnComplete();
        Assert.Equal(stars, LevelController.GetNumStar(level, 0));
        Assert.Equal(unlockAfter, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void A_replay_with_fewer_stars_keeps_the_best()
    {
        var f = new LevelFlowFixture(level: 4);
        // Three stars are stored before the replay. Its 310 points earn one, which numStars
        // reports for this run while the stored best stays at 3.
        LevelController.SetNumStar(4, 3);
        LevelController.SetUnlockLevel(9);
        MainController.AddScore(310);
        f.main.isWin = true;
        f.main.OnComplete();
        Assert.Equal(1, f.main.numStars);
        Assert.Equal(3, LevelController.GetNumStar(4, 0));
    }

    [Fact]
    public void Stars_light_on_the_bar_as_the_score_passes_each_target()
    {
        var f = new LevelFlowFixture();
        var hud = LevelHud.instance!;
        Assert.Equal(1000, hud.progress!.maxProgress);
        MainController.AddScore(700);
        Assert.Equal(2, hud.progress.GetReachedTarget());
        // The stars array counts from 0, so two reached targets mean stars[1] is lit and stars[2]
        // is not.
        Assert.True(hud.progress.stars[1]!.activeSelf);
        Assert.False(hud.progress.stars[2]!.activeSelf);
        Assert.Equal("700", f.host.Find("Score")!.GetComponent<VornBlast.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void An_explosion_at_the_screen_edge_spends_a_drop_without_an_item()
    {
        // With no gap time and a minimum of three balls, both explosions below qualify for a drop,
        // so only their place differs.
        var f = new LevelFlowFixture(items: new ItemConfig { maxItems = 5, randomCoef = 100, minExplodeBalls = 3, gapTime = 0 });
        // The run is centred on x 3.4, at the screen edge. The drop is counted in numItems
        // although no item appears, so an explosion there uses up one of the five.
        f.main.SpawnRandomItem(f.Run(3, 3.4f, 0));
        Assert.Equal(1, f.main.numItems);
        Assert.Empty(f.host.FindObjectsOfType<Item>());
        f.host.Tick();
        f.main.SpawnRandomItem(f.Run(3, 0, 1));
        Assert.Equal(2, f.main.numItems);
        Assert.Single(f.host.FindObjectsOfType<Item>());
    }

    [Fact]
    public void The_gap_time_holds_back_the_next_drop()
    {
        var f = new LevelFlowFixture(items: new ItemConfig { maxItems = 5, randomCoef = 100, minExplodeBalls = 3, gapTime = 11 });
        // The gap also counts from the start of the level, so it has to pass before the first
        // drop. The second explosion comes at the same moment and is held back, though it has
        // enough balls.
        f.host.RunFor(11.1f);
        f.main.SpawnRandomItem(f.Run(4));
        f.main.SpawnRandomItem(f.Run(4));
        Assert.Equal(1, f.main.numItems);
    }
}
