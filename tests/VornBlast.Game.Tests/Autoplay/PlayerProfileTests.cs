using System.Numerics;
using VornBlast.Engine;
using VornBlast.Sim;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Autoplay;

/// <summary>The autoplayer at a newcomer's pace: slower and less exact than the bot, the same
/// run from the same seed, and never reaching for what a new player has not found yet.</summary>
public sealed class PlayerProfileTests : IDisposable
{
    // each run's host is its own and starts fresh
    public void Dispose()
    {
        if (GameHost.Current == null) return;
        Utils.ResetProgressEvents();
        LevelScene.ResetStatics();
        CPrefs.Reset();
    }

    sealed class Presses(HeadlessHost host) : IPointerDriver
    {
        public readonly List<(float time, Vector2 at)> downs = [];
        public void PointerDown(Vector2 screen) { downs.Add((host.Time.time, screen)); host.PointerDown(screen); }
        public void PointerUp(Vector2 screen) => host.PointerUp(screen);
    }

    // plays level `level` for `seconds` and gives the presses and the bot
    static (List<(float time, Vector2 at)> downs, Autoplayer bot) Play(int level, PlayerProfile profile, float seconds, ulong seed = 4)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        host.MakeCurrent();
        var main = LevelScene.Build(host, level);
        var pointer = new Presses(host);
        var bot = new Autoplayer(host, pointer, profile: profile, seed: seed);
        for (int frame = 0; frame < seconds * 60 && main.status == MainController.Status.Playing; frame++)
        {
            bot.Step();
            host.Tick();
        }
        var downs = pointer.downs;
        LevelScene.ResetStatics();
        return (downs, bot);
    }

    // the typical gap between presses while the player is at it (the pauses between waves left out)
    static float MedianGap(List<(float time, Vector2 at)> downs)
    {
        var gaps = downs.Zip(downs.Skip(1), (a, b) => b.time - a.time).Where(g => g < 4f).Order().ToList();
        return gaps.Count == 0 ? float.NaN : gaps[gaps.Count / 2];
    }

    [Fact]
    public void A_newcomer_fires_about_once_a_second_and_the_bot_as_fast_as_the_cannon_reloads()
    {
        var (bot, _) = Play(1, PlayerProfile.Bot, 30);
        var (newcomer, who) = Play(1, PlayerProfile.Newcomer, 30);
        float botGap = MedianGap(bot), humanGap = MedianGap(newcomer);
        Assert.InRange(humanGap, 0.8f, 1.6f);
        Assert.True(botGap < humanGap - 0.2f, $"bot {botGap:0.00} s, newcomer {humanGap:0.00} s between presses");
        // the first shot waits for a reaction and a pointer movement, not only for the chain
        Assert.True(newcomer[0].time > bot[0].time + PlayerProfile.Newcomer.fittsA, $"first presses at {bot[0].time:0.00} and {newcomer[0].time:0.00} s");
        Assert.True(who.presses > 10);
    }

    [Fact]
    public void A_newcomer_spends_no_booster_where_the_bot_does()
    {
        // level 14 brings the chain to the hole on seed 1, where the bot reaches for the bar
        var (_, bot) = Play(14, PlayerProfile.Bot, 300, seed: 1);
        var (_, newcomer) = Play(14, PlayerProfile.Newcomer, 300, seed: 1);
        Assert.True(bot.boosters > 0, "the bot pressed no booster; pick another level or seed");
        Assert.Equal(0, newcomer.boosters);
    }

    [Fact]
    public void The_same_seed_gives_the_same_newcomer_run_and_another_seed_another()
    {
        string Report(ulong seed)
        {
            var r = LevelRun.Run(3, seed, 120, autoplay: true, player: PlayerProfile.Newcomer);
            return (r with { wallMs = 0 }).ToJson();
        }
        Assert.Equal(Report(9), Report(9));
        Assert.NotEqual(Report(9), Report(10));
    }

    [Theory]
    [InlineData(new[] { "--level", "1", "--autoplay", "--player", "newcomer" }, "newcomer")]
    [InlineData(new[] { "--level", "1", "--autoplay" }, "bot")]
    public void The_simulator_plays_as_the_player_it_is_told(string[] args, string expected) =>
        Assert.Equal(expected, SimOptions.Parse(args).player.name);

    [Theory]
    [InlineData(new[] { "--level", "1", "--player", "expert" }, "--player wants bot or newcomer")]
    [InlineData(new[] { "--check-levels", "--players", "," }, "--players names nobody")]
    public void An_unknown_player_is_refused_by_name(string[] args, string message) =>
        Assert.Contains(message, Assert.Throws<UsageException>(() => SimOptions.Parse(args)).Message);
}
