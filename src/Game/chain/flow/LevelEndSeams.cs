using VornBlast.Engine;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// Where a level's start and end reach services that live elsewhere: the backend (the level
/// run, Zuvo credit, high score, tournament score) and the ad network (interstitial). The composition root
/// connects them; until it does, each call is logged as not connected and changes nothing here.
/// The backend decides every balance: these only ask.
/// </summary>
public static class LevelEndSeams
{
    sealed class Seams
    {
        public Action<int, bool>? startLevelRun;
        public Action<int, bool, Action<IssuedLevelRun>, Action<string?>>? requestLevelStart;
        public Action<string, int, string, Action<BalanceOutcome>?>? updateBalance;
        public Action<int>? checkHighScore;
        public Action? showInterstitialAd;
        public Action<int>? submitTournamentScore;
    }
    // Connected per game, so two games in one process reach their own services.
    static Seams S => HostSlot<Seams>.Get(static () => new Seams());

    /// <summary>Tells the backend a level started (level, tournament): the level-end credit is paid per run.</summary>
    public static Action<int, bool>? startLevelRun { get => S.startLevelRun; set => S.startLevelRun = value; }

    /// <summary>Asks the backend to open a run and issue its start (level, tournament, then the run,
    /// or the refusal's text — null when the backend did not answer). Null while offline.</summary>
    public static Action<int, bool, Action<IssuedLevelRun>, Action<string?>>? requestLevelStart { get => S.requestLevelStart; set => S.requestLevelStart = value; }

    public static void RequestLevelStart(int level, bool tournament, Action<IssuedLevelRun> issued, Action<string?> refused)
    {
        if (requestLevelStart == null) { refused(null); return; }
        requestLevelStart(level, tournament, issued, refused);
    }

    /// <summary>
    /// Asks the backend to credit (symbol, amount, reason), e.g. ("ZVO", 1, "Adding Zuvo On Complete");
    /// the last argument, when given, learns whether the credit was taken or refused.
    /// </summary>
    public static Action<string, int, string, Action<BalanceOutcome>?>? updateBalance { get => S.updateBalance; set => S.updateBalance = value; }

    /// <summary>Submits the player's coin total as the high score.</summary>
    public static Action<int>? checkHighScore { get => S.checkHighScore; set => S.checkHighScore = value; }

    /// <summary>Requests an interstitial of the placement-based ad network.</summary>
    public static Action? showInterstitialAd { get => S.showInterstitialAd; set => S.showInterstitialAd = value; }

    /// <summary>Posts a tournament run's score to the tournament statistics.</summary>
    public static Action<int>? submitTournamentScore { get => S.submitTournamentScore; set => S.submitTournamentScore = value; }

    public static void StartLevelRun(int level, bool tournament)
    {
        if (startLevelRun == null) { Log.Info("Level runs not connected: level " + level + " not recorded"); return; }
        startLevelRun(level, tournament);
    }

    public static void UpdateBalance(string symbol, int amount, string reason, Action<BalanceOutcome>? onOutcome = null)
    {
        if (updateBalance == null) { Log.Info("Wallet not connected: " + reason + " not sent"); return; }
        updateBalance(symbol, amount, reason, onOutcome);
    }

    public static void CheckHighScore(int score)
    {
        if (checkHighScore == null) { Log.Info("High score not connected: " + score + " not submitted"); return; }
        checkHighScore(score);
    }

    public static void ShowInterstitialAd()
    {
        if (showInterstitialAd == null) { Log.Info("Ads not connected: no interstitial"); return; }
        showInterstitialAd();
    }

    public static void SubmitTournamentScore(int score)
    {
        if (submitTournamentScore == null) { Log.Info("Tournament not connected: score " + score + " not submitted"); return; }
        submitTournamentScore(score);
    }

    public static void Reset() => HostSlot<Seams>.Value = new Seams();
}
