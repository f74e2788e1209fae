/*
 * Carries one home screen's object references to the login and profile code; they are fixed at
 * construction, so another screen needs another instance.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Backend;

/// <summary>The panels one home screen hands the backend controller (<see cref="RewardPanels.Register"/>); any may be absent.</summary>
public sealed class HomePanels
{
    /// <summary>
    /// Active in every login state except LoggedIn; a Text on this same object receives the status
    /// wording.
    /// </summary>
    public GameObject? loadingCanvas { get; init; }
    public GameObject? UserNamePanel { get; init; }
    /// <summary>
    /// If absent or dead, the name is taken as empty and still goes through NameRules.Check.
    /// </summary>
    public InputField? UserNameField { get; init; }
    public Text? UserNoticeText { get; init; }
    public GameObject? ReferralPanel { get; init; }
    public GameObject? InfoPanel { get; init; }
    public GameObject? WithdrawPanel { get; init; }
    public GameObject? SharePanel { get; init; }
    public GameObject? LuckyWheelPanel { get; init; }
    public GameObject? LeaderboardPanel { get; init; }
    public GameObject? ReferralCodePanel { get; init; }
    public GameObject? FollowPanel { get; init; }
}
