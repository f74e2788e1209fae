using System.Diagnostics;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Scenes;

/// <summary>The few frames between choosing a level and playing it while the server opens
/// its run: a plain screen that says so, and the request.</summary>
public static class LevelStartScreen
{
    public const string NAME = "LevelStartScreen";

    public static void Build(GameHost host, int level, bool tournament)
    {
        ShellServices.Spawn(host);
        var canvas = UiFactory.Canvas(NAME, 0, host);
        UiFactory.Cover(canvas.transform, "Backdrop", UiSprites.OVERLAY, new Color(0.08f, 0.1f, 0.18f, 1f));
        UiFactory.Label(canvas.transform, "StartingText", tournament ? "Starting your tournament run…" : "Starting level " + level + "…",
            new Vector2(0, 0), new Vector2(640, 80), UiFactory.BODY_SIZE, Color.white, bold: true);
        canvas.AddComponent<LevelStartWaiter>(w => { w.level = level; w.tournament = tournament; });
    }
}

/// <summary>Asks for the run's start once and loads the level when it is here (or when the wait is over).</summary>
public sealed class LevelStartWaiter : Component
{
    public int level;
    public bool tournament;
    readonly Stopwatch waited = new();
    bool done;

    public override void Start()
    {
        waited.Start();
        var host = Host;
        LevelEndSeams.RequestLevelStart(level, tournament,
            run => { if (Finish()) LevelStartGate.Issued(host, run); },
            refusal =>
            {
                if (!Finish()) return;
                if (tournament && refusal != null)
                {
                    // no tournament run without the server: back to the screen that offered it
                    TournamentRun.Reset();
                    CPrefs.Store.SetInt(PrefKeys.IS_IN_TOURNAMENT, 0);
                    Toast.ShowMessage(refusal, 4f);
                    SceneLoader.LoadScene(GameApp.HOME_SCENE, false);
                }
                else LevelStartGate.StartOffline(host);
            });
    }

    public override void Update()
    {
        if (done || waited.Elapsed.TotalSeconds < LevelStartGate.WAIT_SECONDS) return;
        Log.Warn("No start from the server for level " + level + " after " + LevelStartGate.WAIT_SECONDS + " s: it plays offline");
        done = true;
        if (tournament)
        {
            TournamentRun.Reset();
            Toast.ShowMessage("The server did not answer: the tournament run could not start.", 4f);
            SceneLoader.LoadScene(GameApp.HOME_SCENE, false);
        }
        else LevelStartGate.StartOffline(Host);
    }

    bool Finish()
    {
        if (done || !IsAlive) return false;
        done = true;
        return true;
    }
}
