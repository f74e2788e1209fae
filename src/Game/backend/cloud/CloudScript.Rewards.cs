using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;

namespace VornBlast.Game.Backend.Cloud;

// The ZEBEDEE code exchange and the referral redemption.
public sealed partial class CloudScript
{
    /// <summary>
    /// Exchanges a ZEBEDEE authorisation code on the server. A confirmed link
    /// reaches <see cref="zebedee"/>; otherwise the login state stays as it was.
    /// The verifier and the code are secrets and never logged.
    /// </summary>
    public void GetUserData(string clientId, string codeVerifier, string redirectUri, string? code,
        Action<ZbdLoginAnswer, ExecuteCloudScriptResult>? onAnswer, Action<PlayFabError>? onError)
    {
        LogMask.Hide(codeVerifier);
        LogMask.Hide(code);
        var args = new ZbdCodeExchangeArgs(clientId, codeVerifier, ZbdCodeExchangeArgs.AUTHORIZATION_CODE, redirectUri, code);
        Execute(CloudFunctions.GET_USER_DATA, args,
            result =>
            {
                var r = ZbdLoginAnswer.FromJson(result.FunctionResultText());
                if (r.success) zebedee?.SetLoggedIn(r.data.email, r.data.gamertag);
                onAnswer?.Invoke(r, result);
            },
            onError, code == null ? [codeVerifier] : [codeVerifier, code]);
    }

    /// <summary>
    /// Redeems a friend's code. An object answer shows its `errorDetails` through
    /// <paramref name="onOutcome"/> and refreshes the sats balance; any other answer (a list
    /// of granted items) goes to <paramref name="onOtherResult"/>.
    /// </summary>
    public void RedeemReferral(string referralCode, Action<Response>? onOutcome,
        Action<ExecuteCloudScriptResult>? onOtherResult, Action<PlayFabError>? onError) =>
        Execute(CloudFunctions.REDEEM_REFERRAL, new ReferralArgs(referralCode),
            result =>
            {
                if (Response.TryFromJson(result.FunctionResultText(), out var response))
                {
                    onOutcome?.Invoke(response);
                    GetBalance(CryptoSymbol.BTC);
                }
                else
                {
                    onOtherResult?.Invoke(result);
                }
            },
            onError);
}
