using VornBlast.Engine;

namespace VornBlast.Game;

// The fortune wheel's spin, drawn and held by the server, and the paid visit rewards.
public sealed partial class CloudScript
{
    public const string DRAW_WHEEL_SPIN = "DrawWheelSpin";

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
                onAnswer(false, "The server could not be reached.");
            });
}
