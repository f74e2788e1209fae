using VornBlast.Engine;

namespace VornBlast.Game.Backend.Cloud;

// The fortune wheel's spin, drawn and held by the server, and the paid visit rewards.
public sealed partial class CloudScript
{
    public const string DRAW_WHEEL_SPIN = "DrawWheelSpin";
    public const string GET_WHEEL_SPIN = "getWheelSpin";

    public sealed record SpinClaimArgs(int amount, string type, string symbol, string spinId);
    public sealed record VisitArgs(int amount, string type, string symbol, string page);

    /// <summary>Asks where the wheel stops. A call error answers as a refusal with its message.</summary>
    public void DrawWheelSpin(Action<WheelDraw> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Execute(DRAW_WHEEL_SPIN, null,
            result => onAnswer(WheelDraw.FromJson(result.FunctionResultText())),
            e =>
            {
                Log.Error("Error calling cloud script: " + e.ErrorMessage);
                onAnswer(new WheelDraw { data = "The wheel cannot reach the server. Try again later." });
            });
    }

    /// <summary>The spin the server still holds unclaimed (`spin` absent when there is none); a
    /// call error answers with <paramref name="onError"/>.</summary>
    public void GetWheelSpin(Action<WheelDraw> onAnswer, Action<PlayFabError>? onError = null) =>
        Execute(GET_WHEEL_SPIN, null, result => onAnswer(WheelDraw.FromJson(result.FunctionResultText())), onError);

    /// <summary>
    /// Claims the sats of a drawn spin ("SPIN WHEEL"); <paramref name="onAnswer"/> says whether
    /// the server paid, with its message. Balances are fetched after a payment.
    /// </summary>
    public void ClaimWheelSpin(string spinId, int amount, Action<bool, string> onAnswer) =>
        Credit(new SpinClaimArgs(amount, BalanceUpdateType.SPIN_WHEEL, CryptoSymbol.BTC, spinId), onAnswer);

    /// <summary>Claims the reward for coming back from a visit page ("SHARE ON x"), once per page on the server.</summary>
    public void ClaimVisit(string page, Action<bool, string> onAnswer) =>
        Credit(new VisitArgs(10, BalanceUpdateType.SHARE_ON_X, CryptoSymbol.BTC, page), onAnswer);

    void Credit(object args, Action<bool, string> onAnswer) =>
        Execute(CloudFunctions.UPDATE_BALANCE, args,
            result =>
            {
                var r = LeaderBoard.ResponseData.FromJson(result.FunctionResultText());
                if (r.success)
                {
                    GetBalance(CryptoSymbol.BTC);
                    GetBalance(CryptoSymbol.ZVO);
                }
                onAnswer(r.success, r.data);
            },
            e =>
            {
                Log.Error("Error calling cloud script: " + e.ErrorMessage);
                // The credit may have been booked before the answer was lost.
                GetBalance(CryptoSymbol.BTC);
                GetBalance(CryptoSymbol.ZVO);
                onAnswer(false, NO_CLAIM_ANSWER);
            });

    public const string NO_CLAIM_ANSWER = "The server could not be reached.";
}
