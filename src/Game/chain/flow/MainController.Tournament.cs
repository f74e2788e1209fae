using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain;

/// <summary>Tournament mode: the run against the countdown and its submission panel.</summary>
public partial class MainController
{
    /// <summary>Tournament countdown panel (with <see cref="TournamentCountdown"/>) and the end panel.</summary>
    public GameObject? TimerPanel;
    public GameObject? TournamentEndPanel;
    public Text? TournamentScore_Text;
    /// <summary>The end panel's heading: time up, or the level cleared before it.</summary>
    public Text? TournamentTitle_Text;

    bool tournamentPanelShown, scoreSubmitted;

    /// <summary>The countdown ran out, or the run ended before it: show the end panel and freeze the level.</summary>
    public void ActivateTournamentPanel()
    {
        if (tournamentPanelShown) return;
        tournamentPanelShown = true;
        TournamentEndPanel?.SetActive(true);
        if (TournamentScore_Text != null)
            TournamentScore_Text.text = ((int)(progress?.Current ?? score)).ToString(CultureInfo.InvariantCulture);
        if (TournamentTitle_Text != null)
            TournamentTitle_Text.text = status != Status.Completed ? "Time's up!"
                : isWin && numBallFallHoles == 0 ? "Level cleared!" : "Run over";
        Log.Info($"Tournament run ended: {TournamentTitle_Text?.text}, score {TournamentScore_Text?.text}");
        Time.timeScale = 0;
    }

    /// <summary>The end panel's submit button: posts the score once and leaves for the start scene.</summary>
    public void OnSubmitScore()
    {
        if (scoreSubmitted) return;
        scoreSubmitted = true;
        // The level's freeze ends before the ad takes its own: the ad puts back the time scale it
        // found, and a frozen one would stop the next run at its first frame.
        Time.timeScale = 1;
        LevelEndSeams.ShowInterstitialAd();
        CPrefs.Store.SetInt(PrefKeys.IS_IN_TOURNAMENT, 0);
        LevelEndSeams.SubmitTournamentScore((int)(progress?.Current ?? score));
        SceneLoader.LoadScene(GameApp.HOME_SCENE, false);
    }
}
