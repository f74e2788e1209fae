/*
 * Checks that the persistent services exist once across scene loads and that their job worker
 * feeds ruby credits into the leaderboard total. Each registered scene spawns the services again,
 * so every load puts the single-instance rule to work. A surviving duplicate would show up as a
 * second Music object or as a credit counted twice.
 */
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
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class ServicesObjectTests : ShellTestBase
{
    [Fact]
    public void One_services_object_survives_every_scene_change_and_a_second_copy_destroys_itself()
    {
        Start(0);
        var services = KeepAcrossScenes.instance!;
        var sound = Sound.instance;
        for (int i = 1; i <= 2; i++)
        {
            host.Scenes.LoadScene(i);
            host.Tick();
        }
        Assert.Same(services, KeepAcrossScenes.instance);
        Assert.Same(sound, Sound.instance);
        Assert.True(services.IsAlive);
        Assert.Single(host.FindObjectsOfType<Music>());

        var copy = host.Instantiate(PersistentServices.template);
        // Checked without a tick, so the copy must already be destroyed when Instantiate returns.
        Assert.False(copy.IsAlive);
        Assert.Same(sound, Sound.instance);
    }

    [Fact]
    public void The_job_worker_adds_every_ruby_credit_to_the_leaderboard_total()
    {
        Start(0);
        CUtils.SetLeaderboardScore(5);
        CurrencyController.CreditBalance(20);
        CurrencyController.CreditBalance(7);
        CurrencyController.DebitBalance(10);
        // 5 + 20 + 7 = 32: the debit of 10 does not lower the total.
        Assert.Equal(32, CUtils.GetLeaderboardScore());

        // Adding 10 to int.MaxValue - 1 would wrap to a negative number, so the total must stop at
        // int.MaxValue.
        CUtils.SetLeaderboardScore(int.MaxValue - 1);
        CurrencyController.CreditBalance(10);
        Assert.Equal(int.MaxValue, CUtils.GetLeaderboardScore());
    }

    [Fact]
    public void The_job_worker_counts_once_however_many_scenes_were_loaded()
    {
        Start(0);
        host.Scenes.LoadScene(1);
        host.Tick();
        CurrencyController.CreditBalance(3);
        // Two workers would have made this 6.
        Assert.Equal(3, CUtils.GetLeaderboardScore());
    }
}
