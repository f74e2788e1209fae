using VornBlast.Engine;

namespace VornBlast.Game;

// The points ledger's functions: day check, points, redeemed-today, withdraw, high score.
public sealed partial class CloudScript
{
    public const string PLEASE_LOGIN_WITH_ZEBEDEE = "please login with ZEBEDEE";
    public const string PLAYER_SCORE = "PlayerScore";

    /// <summary>A reported day change clears the redeemed-today count (and runs <paramref name="onDayPassed"/>).</summary>
    public void HasDayPassed(Action? onDayPassed = null) =>
        Execute(CloudFunctions.HAS_DAY_PASSED, null,
            result =>
            {
                var r = ResponseData.FromJson(result.FunctionResultText());
                if (r.type != CloudFunctions.HAS_DAY_PASSED) return;
                if (r.success)
                {
                    Log.Info("A day has passed!");
                    if (ledger != null) ledger.satsRedeemed = 0;
                    onDayPassed?.Invoke();
                }
                else
                {
                    Log.Info("A day has not passed yet. " + r.data);
                }
            },
            e => Log.Error("Cloud Script execution failed: " + e.GenerateErrorReport()));

    /// <summary>
    /// Submits a high score, and once the server took it, posts the same score to
    /// "PlayerScore". The two log texts differ between the callers.
    /// </summary>
    public void UpdateHighScore(int score, string updatedLine = "Updated", string postFailedPrefix = "Failed to post score to leaderboard: ") =>
        Execute(CloudFunctions.UPDATE_HIGH_SCORE, new AmountArgs(score),
            _ =>
            {
                Log.Info(updatedLine);
                PostScoreToLeaderboard(score, postFailedPrefix);
            },
            null);

    void PostScoreToLeaderboard(int score, string failedPrefix)
    {
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = PLAYER_SCORE, Value = score }],
        };
        client.UpdatePlayerStatistics(request,
            _ => Log.Info("Score posted to leaderboard: " + PLAYER_SCORE),
            e => Log.Error(failedPrefix + e.GenerateErrorReport()));
    }

    /// <summary>The held points follow a confirmed change, then the server's figure is fetched.</summary>
    public void AddPoint(int amount)
    {
        Log.Info("ADD");
        Execute(CloudFunctions.ADD_POINT, new AmountArgs(amount),
            _ =>
            {
                Log.Info("work");
                if (ledger != null) ledger.Totalsats += amount;
                GetPoints();
            },
            null);
    }

    public void SubtractPoint(int amount) =>
        Execute(CloudFunctions.SUBTRACT_POINT, new AmountArgs(amount),
            _ =>
            {
                Log.Info("Points Subtracted");
                if (ledger != null) ledger.Totalsats -= amount;
                GetPoints();
            },
            null);

    /// <summary>The server's withdrawable sats.</summary>
    public void GetPoints() => Execute(CloudFunctions.GET_POINTS, null, OnLedgerAnswer, OnLedgerError);

    /// <summary>The server's sats redeemed today.</summary>
    public void GetsatRedeemed() => Execute(CloudFunctions.GET_SAT_REDEEMED, null, OnLedgerAnswer, OnLedgerError);

    // Both answers share one handler: the envelope's type says which value it carries;
    // its success flag is not consulted.
    void OnLedgerAnswer(ExecuteCloudScriptResult result)
    {
        Log.Info("Successfully executed cloud script.");
        var r = ResponseData.FromJson(result.FunctionResultText());
        if (r.type == CloudFunctions.GET_POINTS || r.type == CloudFunctions.GET_SAT_REDEEMED)
        {
            if (CloudResultReader.DecimalInt(r.data) is not { } value) return;
            if (ledger != null)
            {
                if (r.type == CloudFunctions.GET_POINTS) ledger.Totalsats = value;
                else ledger.satsRedeemed = value;
            }
        }
        Log.Info("type " + r.type + " Success: " + (r.success ? "True" : "False") + " Data: " + r.data);
    }

    static void OnLedgerError(PlayFabError e) => Log.Warn("Failed to execute cloud script. Error: " + e.GenerateErrorReport());

    /// <summary>Asks the server to pay out; the server decides what is paid.</summary>
    public void Withdraw(int amount) =>
        Execute(CloudFunctions.WITHDRAW, new AmountArgs(amount), OnWithdrawAnswer, OnLedgerError);

    void OnWithdrawAnswer(ExecuteCloudScriptResult result)
    {
        var r = ResponseData.FromJson(result.FunctionResultText());
        if (r.data == PLEASE_LOGIN_WITH_ZEBEDEE)
        {
            zebedee?.LoginViaBrowser();
        }
        else if (r.success && r.type == CloudFunctions.WITHDRAW)
        {
            ledger?.OnWithdrawBooked();
        }
        else if (r.success && r.type == CloudFunctions.HAS_DAY_PASSED)
        {
            Log.Info("A day has passed!");
            SetsatRedeemed();
        }
        else if (!r.success && r.type == CloudFunctions.HAS_DAY_PASSED)
        {
            Log.Info("A day has not passed yet.");
        }
        // Whatever matched, the player sees the server's text and the points are refreshed.
        ledger?.ShowWithdrawNotice(r.data);
        GetPoints();
    }

    /// <summary>Resets the redeemed-today count after a day change; its error is ignored.</summary>
    public void SetsatRedeemed() =>
        Execute(CloudFunctions.SET_SAT_REDEEMED, null, _ => Log.Info("Sat Update"), null);
}
