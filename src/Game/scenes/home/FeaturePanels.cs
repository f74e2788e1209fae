using VornBlast.Engine;

namespace VornBlast.Game.Scenes.Home;

/// <summary>
/// Where each reward feature puts its home-screen panel. A feature implements its partial
/// method in a file of its own and sets <c>panel</c> to its screen, built hidden under
/// <c>parent</c>; a feature without one leaves its header button showing a "coming" toast.
/// </summary>
public static partial class FeaturePanels
{
    static partial void BuildWithdrawPanel(Transform parent, ref GameObject? panel);

    static partial void BuildLuckyWheelPanel(Transform parent, ref GameObject? panel);

    static partial void BuildSharePanel(Transform parent, ref GameObject? panel);

    static partial void BuildLeaderboardPanel(Transform parent, ref GameObject? panel);

    static partial void BuildReferralPanel(Transform parent, ref GameObject? panel);

    static partial void BuildReferralCodePanel(Transform parent, ref GameObject? panel);

    static partial void BuildFollowPanel(Transform parent, ref GameObject? panel);

    public static GameObject? Withdraw(Transform parent) { GameObject? p = null; BuildWithdrawPanel(parent, ref p); return p; }
    public static GameObject? LuckyWheel(Transform parent) { GameObject? p = null; BuildLuckyWheelPanel(parent, ref p); return p; }
    public static GameObject? Share(Transform parent) { GameObject? p = null; BuildSharePanel(parent, ref p); return p; }
    public static GameObject? Leaderboard(Transform parent) { GameObject? p = null; BuildLeaderboardPanel(parent, ref p); return p; }
    public static GameObject? Referral(Transform parent) { GameObject? p = null; BuildReferralPanel(parent, ref p); return p; }
    public static GameObject? ReferralCode(Transform parent) { GameObject? p = null; BuildReferralCodePanel(parent, ref p); return p; }
    public static GameObject? Follow(Transform parent) { GameObject? p = null; BuildFollowPanel(parent, ref p); return p; }
}
