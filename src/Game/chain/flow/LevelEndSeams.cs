using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Where the end of a level reaches services that live elsewhere: the backend (Zuvo credit,
/// high score, tournament score) and the ad network (interstitial). The composition root
/// connects them; until it does, each call is logged as not connected and changes nothing here.
/// The backend decides every balance: these only ask.
/// </summary>
public static class LevelEndSeams
{
    /// <summary>Asks the backend to credit (symbol, amount, reason), e.g. ("ZVO", 1, "Adding Zuvo On Complete").</summary>
    public static Action<string, int, string>? updateBalance;

    /// <summary>Submits the player's coin total as the high score.</summary>
    public static Action<int>? checkHighScore;

    /// <summary>Requests an interstitial of the placement-based ad network.</summary>
    public static Action? showAdInterstatial;

    /// <summary>Posts a tournament run's score to the tournament statistics.</summary>
    public static Action<int>? submitTournamentScore;

    /// <summary>Asks the server to open a tournament run for the level now starting.</summary>
    public static Action<int>? startTournamentRun;

    public static void UpdateBalance(string symbol, int amount, string reason)
    {
        if (updateBalance == null) { Log.Info("Wallet not connected: " + reason + " not sent"); return; }
        updateBalance(symbol, amount, reason);
    }

    public static void CheckHighScore(int score)
    {
        if (checkHighScore == null) { Log.Info("High score not connected: " + score + " not submitted"); return; }
        checkHighScore(score);
    }

    public static void ShowAdInterstatial()
    {
        if (showAdInterstatial == null) { Log.Info("Ads not connected: no interstitial"); return; }
        showAdInterstatial();
    }

    public static void SubmitTournamentScore(int score)
    {
        if (submitTournamentScore == null) { Log.Info("Tournament not connected: score " + score + " not submitted"); return; }
        submitTournamentScore(score);
    }

    public static void StartTournamentRun(int level)
    {
        if (startTournamentRun == null) { Log.Info("Tournament not connected: level " + level + " runs offline"); return; }
        startTournamentRun(level);
    }

    public static void Reset()
    {
        startTournamentRun = null;
        updateBalance = null;
        checkHighScore = null;
        showAdInterstatial = null;
        submitTournamentScore = null;
    }
}
