/*
 * Plays tournament runs through a real level scene on a headless host. The Tournament helper
 * requests a run before the level is built and replaces the outside calls (run start, score
 * submission, ad, home scene) with entries in one shared log. The tests then end the run by
 * countdown, by a win, by leaving or by fallen balls, and check the end panel, the order of the
 * log and that the mode does not leak into the next level.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>A tournament run in the level: the countdown, the end panel, the one submission,
/// and a mode that belongs to that run only.</summary>
public sealed class TournamentLevelTests : IDisposable
{
    /// <summary>
    /// All the replaced calls write here, so a test can check their order as well as their number.
    /// </summary>
    readonly List<string> calls = [];

    public void Dispose() => LevelFlowStatics.Reset();

    LevelFlowFixture Tournament(string? runId = "run-1")
    {
        // The request and the replaced seams have to be in place before the level is built,
        // because the level reads the run and reports its start from there on.
        var f = new LevelFlowFixture(beforeBuild: () =>
        {
            TournamentRun.Request();
            LevelEndSeams.startLevelRun = (level, tournament) =>
            {
                calls.Add("start " + level + (tournament ? " tournament" : ""));
                if (runId != null && tournament) TournamentRun.current!.runId = runId;
            };
            // Finish both ends the current run and hands back its id, so the log shows which run
            // the score was sent for, or "none" if no run was left.
            LevelEndSeams.submitTournamentScore = score => calls.Add("submit " + score + " " + (TournamentRun.Finish()?.runId ?? "none"));
            LevelEndSeams.showInterstitialAd = () => calls.Add("ad");
        });
        f.host.Scenes.Register(GameApp.HOME_SCENE, "Home", _ => calls.Add("home"));
        f.host.Tick();
        return f;
    }

    /// <summary>
    /// Gives null both for an object that does not exist and for one that is hidden, and searches
    /// whichever host is current at the time of the call.
    /// </summary>
    static GameObject? Shown(string name) => GameHost.Current!.Find(name) is { activeInHierarchy: true } go ? go : null;

    [Fact]
    public void The_countdown_opens_the_end_panel_once_at_120_seconds_and_freezes_the_level()
    {
        var f = Tournament();
        var timer = f.host.Find("TimerPanel")!.GetComponent<TournamentCountdown>()!;
        Assert.True(f.main.isTournament);
        Assert.NotNull(Shown("TimerPanel"));

        GameState.pauseGame = true; // the chains wait (the fixture's short path would end the level); the clock runs on
        f.host.RunFor(60f);
        // Frame steps may add up to slightly more or less than a minute, so either side of the
        // change is accepted.
        Assert.Contains(timer.timerText!.text, new[] { "00:59", "01:00" });
        // This brings the clock to 119.9 seconds, where the panel must still be closed; the next
        // second carries it past 120.
        f.host.RunFor(59.9f);
        Assert.True(Shown("TournamentEndPanel") == null, $"open at {timer.timeRemaining} s left, status {f.main.status}");
        f.host.RunFor(1f);

        Assert.NotNull(Shown("TournamentEndPanel"));
        Assert.Equal("00:00", timer.timerText!.text);
        Assert.Equal(0, f.host.Time.timeScale);
        Assert.True(timer.once);
        Assert.Equal("Time's up!", f.main.TournamentTitle_Text!.text);
    }

    [Fact]
    public void A_run_won_before_the_countdown_ends_on_the_submission_panel_and_submits_once()
    {
        var f = Tournament();
        MainController.AddScore(4321);
        f.main.isWin = true;
        f.main.OnComplete();
        f.host.Tick();

        Assert.NotNull(Shown("TournamentEndPanel"));
        // In a tournament the end panel takes the place of the usual complete dialog.
        Assert.False(DialogController.instance!.IsDialogShowing());
        Assert.Equal(("4321", "Level cleared!"), (f.main.TournamentScore_Text!.text, f.main.TournamentTitle_Text!.text));
        f.host.ClickButton("ButtonSubmitScore");
        // A second submission, straight after the button's own. The log below holds only one
        // submit entry, so this call must do nothing.
        f.main.OnSubmitScore();
        f.host.Tick();

        Assert.Equal(["start 1 tournament", "ad", "submit 4321 run-1", "home"], calls);
        Assert.Equal(1, f.host.Time.timeScale);
        Assert.Equal(0, CPrefs.Store.GetInt(PrefKeys.IS_IN_TOURNAMENT, 0));
    }

    [Fact]
    public void A_run_left_by_the_pause_menu_leaves_the_next_level_out_of_tournament_mode()
    {
        var f = Tournament();
        // The stored flag is set against the run on purpose: the next level must take its mode
        // from the run in progress and not from this setting.
        CPrefs.Store.SetInt(PrefKeys.IS_IN_TOURNAMENT, 1); // what an older build left behind
        Assert.True(f.main.isTournament);

        // the pause dialog's menu button, then the next level from the map, on the same run
        var host = LevelFlowStatics.Track(new HeadlessHost().MadeCurrent());
        var next = LevelScene.Build(host, f.main.attacks!);
        host.Tick();

        Assert.False(next.isTournament);
        Assert.Null(TournamentRun.current);
        Assert.False(next.TimerPanel!.activeSelf);
        // The ordinary limit of fallen balls ends this level, which shows that the tournament
        // limit did not carry over.
        for (int i = 0; i < MainController.MAX_FALLEN; i++) next.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Completed, next.status);
    }

    [Fact]
    public void In_a_tournament_falling_balls_end_the_run_only_at_five_thousand()
    {
        var f = Tournament();
        // One ball short of the limit the run must still be playing, so the next one alone decides
        // it.
        for (int i = 0; i < MainController.MAX_FALLEN_TOURNAMENT - 1; i++) f.main.IncreaseFallingHole();
        Assert.Equal(MainController.Status.Playing, f.main.status);
        f.main.IncreaseFallingHole();
        f.host.Tick();
        Assert.NotNull(Shown("TournamentEndPanel"));
    }
}
