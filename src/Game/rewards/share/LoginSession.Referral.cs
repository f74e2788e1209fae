namespace VornBlast.Game;

// The referral form learns each login answer (its player id is the referral code).
public sealed partial class LoginSession
{
    partial void OnLoginAnswer(LoginResult result) => ReferralForm.OnLogin(result);
}
