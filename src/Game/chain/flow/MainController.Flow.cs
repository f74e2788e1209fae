using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain;

/// <summary>The level's start around the chains' set-up, its end, the back key and tournament mode.</summary>
public partial class MainController
{
    /// <summary>Level music, one drawn at random: Main1 twice as often as Main3, Main2 never.</summary>
    static readonly Music.Type[] LEVEL_MUSIC = [Music.Type.Main1, Music.Type.Main1, Music.Type.Main3];

    public int numStars;
    /// <summary>Rubies this win paid for stars earned for the first time.</summary>
    public int rubiesEarned;
    public CProgress? progress;


    public int numBoostersUsed { get; private set; }

    /// <summary>Points paid by the end-of-path bonuses, part of <see cref="score"/> (the level check compares them with play).</summary>
    public int endBonusScore;

    // steps 1–2: before the level number is read
    void OnLevelStarting()
    {
        TimerPanel?.SetActive(isTournament);
        TournamentEndPanel?.SetActive(false);
        base.Awake();   // the scene-controller creation step: services, encryption, entry count
        base.Start();
    }

    // step 7 and steps 9–12: after the chains' controllers exist
    void OnLevelStarted()
    {
        if (progress != null && attacks != null) progress.maxProgress = attacks.score;
        Timer.Schedule(this, 1.0f, () => Music.instance?.Play(CUtils.GetRandom(Rng, LEVEL_MUSIC)));
        ShowLevelTip();
        Utils.IncreaseNumAttempts(level);
        LevelEndSeams.StartLevelRun(level, isTournament);
        GameState.pauseGame = false;
    }

    void ShowLevelTip()
    {
        if (!Guide.IsDone(Guide.Type.SwitchBalls)) return;
        // one bubble at a time: the tutorial's steps come first
        if (FirstRunTutorial.instance is { step: not FirstRunTutorial.Step.Done }) return;
        Guide.Type? tip = null;
        if (level is 2 or 4 or 6 || !Guide.IsDone(Guide.Type.TipSkipBall)) tip = Guide.Type.TipSkipBall;
        else if (level is 3 or 5 or 7 || !Guide.IsDone(Guide.Type.TipSwitchBalls)) tip = Guide.Type.TipSwitchBalls;
        if (tip is not { } t || GuideController.instance is not { } guides) return;
        guides.Show(t);
        Utils.ShowTip(level);
    }

    public override void Update()
    {
        // The pause opens only over a bare level: with a dialog open the back key is that
        // dialog's, and opening the pause as it closes would bring the pause straight back.
        if (!Input.backPressed || status != Status.Playing) return;
        if (DialogController.instance is { } dialogs && !dialogs.IsDialogShowing() && !dialogs.BackHandledThisFrame
            && !ModalPanel.HandleBack(Host))
            dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
    }

    // The level just ended, once: stars, unlock, sound, the complete dialog, the ad request.
    void OnLevelCompleted()
    {
        if (Host is IWatchedRun watched)
        {
            // a watched run ends on its own dialog: nothing is paid, stored or asked of the ads
            Sound.instance?.Play(isWin ? Sound.Others.Win : Sound.Others.Fail, 0.5f);
            watched.ShowEnd(level, isWin, score);
            return;
        }
        if (isTournament)
        {
            // a tournament run ends on its submission panel, won early or not
            Sound.instance?.Play(isWin ? Sound.Others.Win : Sound.Others.Fail, 0.5f);
            ActivateTournamentPanel();
            return;
        }
        int reached = progress?.GetReachedTarget() ?? 0;
        int finalScore = (int)(progress?.Current ?? score);
        if (isWin)
        {
            numStars = reached;
            rubiesEarned = StarRubies.Credit(level, numStars);
            LevelController.SetNumStar(level, numStars);
            if (level == LevelController.GetUnlockLevel()) LevelController.SetUnlockLevel(level + 1);
            Sound.instance?.Play(Sound.Others.Win, 0.5f);
        }
        else Sound.instance?.Play(Sound.Others.Fail, 0.5f);
        CPrefs.Save();

        // a win has its moment first; a press skips it
        if (isWin && DialogController.instance != null)
            WinCelebration.Play(Host, reached, LevelHud.instance?.StarPoints() ?? [], () => ShowCompleteDialog(reached, finalScore));
        else ShowCompleteDialog(reached, finalScore);
    }

    void ShowCompleteDialog(int reached, int finalScore)
    {
        if (DialogController.instance is { } dialogs && dialogs.GetDialog(DialogType.Complete) is CompleteDialog dialog)
        {
            dialog.numStars = reached;
            dialog.score = finalScore;
            dialog.isWin = isWin;
            // a win is presented like a loss: the same dialog, with its stars and counting score
            dialogs.ShowDialog(dialog, DialogShow.REPLACE_CURRENT);
        }
        LevelEndSeams.ShowInterstitialAd();
    }

    /// <summary>A booster of the bar was spent.</summary>
    public void OnBoosterUsed() => numBoostersUsed++;

    public LevelStats GetStats() => new()
    {
        stars = progress?.GetReachedTarget() ?? 0,
        itemsDropped = numItemsShown,
        itemsHit = numItemsHit,
        boostersUsed = numBoostersUsed,
        score = score,
        maxCombo = maxCombo,
        endBonus = endBonusScore,
    };
}
