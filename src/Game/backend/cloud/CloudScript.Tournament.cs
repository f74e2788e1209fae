using VornBlast.Engine;
using VornBlast.Game.Backend.Leaderboard;

namespace VornBlast.Game.Backend.Cloud;

// The tournament screen's calls that need their outcome: the fresh balance, the fee's answer,
// the tournament's figures and the submission of a run's score.
public sealed partial class CloudScript
{
    /// <summary>
    /// The balance of one symbol as the server holds it now, stored like <see cref="GetBalance(string)"/>;
    /// <paramref name="onDone"/> gets the value, or null when it could not be read.
    /// </summary>
    public void FetchBalance(string symbol, Action<float?> onDone)
    {
        ArgumentException.ThrowIfNullOrEmpty(symbol);
        ArgumentNullException.ThrowIfNull(onDone);
        Execute(CloudFunctions.GET_BALANCE, new SymbolArgs(symbol),
            result =>
            {
                if (!ResponseGetZuvo.TryFromJson(result.FunctionResultText(), out var r)) { onDone(null); return; }
                store.SetFloat(symbol, r.data);
                onBalanceReceived?.Invoke(symbol, r.data);
                onDone(r.data);
            },
            e =>
            {
                Log.Warn("Balance of " + symbol + " not read: " + e.GenerateErrorReport());
                onDone(null);
            });
    }

    /// <summary>Pays the fee; the answer (taken or refused, with the server's text) goes to the caller.</summary>
    public void EnrollTournament(Action<LeaderBoard.ResponseData> onAnswer, Action<PlayFabError> onError)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Execute(CloudFunctions.ENROLL_TOURNAMENT, null,
            result =>
            {
                var r = LeaderBoard.ResponseData.FromJson(result.FunctionResultText());
                GetBalance(CryptoSymbol.ZVO);
                onAnswer(r);
            },
            e =>
            {
                GetBalance(CryptoSymbol.ZVO); // the fee may have been taken before the answer was lost
                onError(e);
            });
    }

    /// <summary>The fee, the prize and the period's end, as the server will apply them.</summary>
    public void GetTournament(Action<TournamentInfo> onAnswer, Action<PlayFabError>? onError)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Execute(CloudFunctions.GET_TOURNAMENT, null,
            result => onAnswer(TournamentInfo.FromJson(result.FunctionResultText())), onError);
    }

    /// <summary>
    /// Hands a tournament run's score to the server, which records it only for the run it
    /// opened and only up to what the run could have earned in its time.
    /// </summary>
    public void SubmitTournamentScore(string runId, int score, Action<LeaderBoard.ResponseData> onAnswer, Action<PlayFabError> onError,
        byte[]? replay = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(runId);
        Submit(new TournamentScoreArgs(runId, score, replay is null ? null : Convert.ToBase64String(replay)), onAnswer, onError, 0);
    }

    // A "busy" answer keeps the run open on the server: the same replay is sent again when it says.
    void Submit(TournamentScoreArgs args, Action<LeaderBoard.ResponseData> onAnswer, Action<PlayFabError> onError, int busyResends)
    {
        Execute(CloudFunctions.SUBMIT_TOURNAMENT_SCORE, args,
            result =>
            {
                var text = result.FunctionResultText();
                if (BusyFor(text) is { } after && busyResends < MAX_BUSY_RESENDS)
                {
                    Log.Info("The server is busy checking runs; the tournament score is sent again in " + after + " s");
                    client.Later(TimeSpan.FromSeconds(after), () => Submit(args, onAnswer, onError, busyResends + 1));
                    return;
                }
                onAnswer(LeaderBoard.ResponseData.FromJson(text));
            }, onError);
    }
}
