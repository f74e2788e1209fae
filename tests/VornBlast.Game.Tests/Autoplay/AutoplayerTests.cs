/*
 * Plays a whole level on a headless host and checks what the autoplayer leaves behind: the pointer
 * released, control given up and the boosters charged to the right stock. A recording pointer
 * stands between bot and host, so each press keeps its frame number and still acts on the game. In
 * every frame the bot's Step comes first and the host's Tick after it.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Autoplay;

public sealed class AutoplayerTests : IDisposable
{
    // each test's host is its own and starts fresh
    public void Dispose()
    {
        if (GameHost.Current == null) return;
        Utils.ResetProgressEvents();
        LevelScene.ResetStatics();
        CPrefs.Reset();
    }

    sealed class RecordingPointer(HeadlessHost host) : IPointerDriver
    {
        public readonly List<(bool down, long frame)> calls = [];
        public void PointerDown(Vector2 screen) { calls.Add((true, host.Time.frameCount)); host.PointerDown(screen); }
        public void PointerUp(Vector2 screen) { calls.Add((false, host.Time.frameCount)); host.PointerUp(screen); }
    }

    /// <summary>
    /// Reads the saved count itself, not what Utils.GetBoosterNumber reports. A booster with no
    /// saved entry counts as the full default, so it adds 0 to the spent sum.
    /// </summary>
    static int Stored(int id) => CPrefs.GetInt("booster_" + id + "_number", Utils.DEFAULT_BOOSTER_NUMBER);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_lets_go_when_the_level_ends_and_spends_the_stored_boosters_only_when_asked(bool copy)
    {
        // level 14 brings the chain to the hole on seed 1, where the bot reaches for the bar
        var host = new HeadlessHost(1f / 60f, 1).MadeCurrent();
        var main = LevelScene.Build(host, 14);
        var pointer = new RecordingPointer(host);
        var bot = new Autoplayer(host, pointer, copyBoosters: copy);
        host.Tick();
        Assert.True(Autoplayer.InControl);   // the window hands the bot the pointer while this holds
        // At 1/60 s a frame the cap is 18,000 frames, or 300 s of game time; a level still running
        // then fails the status check below.
        for (int frame = 0; frame < 60 * 300 && main.status == MainController.Status.Playing; frame++)
        {
            bot.Step();
            host.Tick();
        }
        Assert.False(Autoplayer.InControl);  // ...and gives the mouse back now
        Assert.Equal(MainController.Status.Completed, main.status);
        Assert.True(bot.boosters > 0, "the bot pressed no booster; pick another level or seed");

        long ended = host.Time.frameCount;
        for (int frame = 0; frame < 120; frame++)
        {
            bot.Step();
            host.Tick();
        }
        Assert.DoesNotContain(pointer.calls, c => c.down && c.frame >= ended);
        Assert.False(pointer.calls[^1].down);
        Assert.False(host.Input.GetPointer());

        int spentFromStore = Enumerable.Range(0, BoosterID.COUNT).Sum(id => Utils.DEFAULT_BOOSTER_NUMBER - Stored(id));
        // If the bot used 3 boosters, the saved stock is 3 short without copies and untouched with
        // them; the count the game shows drops by 3 either way.
        Assert.Equal(copy ? 0 : bot.boosters, spentFromStore);
        Assert.Equal(bot.boosters, Enumerable.Range(0, BoosterID.COUNT).Sum(id => Utils.DEFAULT_BOOSTER_NUMBER - Utils.GetBoosterNumber(id)));
    }
}
