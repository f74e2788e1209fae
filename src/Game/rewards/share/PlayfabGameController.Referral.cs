using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Rewards.Share;

namespace VornBlast.Game.Backend;

// The referral form learns each login answer (its player id is the referral code).
public sealed partial class PlayfabGameController
{
    partial void OnLoginAnswer(LoginResult result) => ReferralForm.OnLogin(result);
}
