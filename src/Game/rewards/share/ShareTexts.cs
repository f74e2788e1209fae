/*
 * Composes the texts that the share buttons send and the referral form copies. White space or the
 * end of the text must follow each store address, because SharePanels.FirstLink reads up to there
 * for the sheet's link button.
 */
namespace VornBlast.Game;

/// <summary>The invitation texts, as the players' friends receive them.</summary>
public static class ShareTexts
{
    public const string PRODUCT_NAME = "Vorn-Blast";
    public const string APPLICATION_ID = "com.vornblast.game";
    public const string STORE_DETAILS_PREFIX = "https://play.google.com/store/apps/details?id=";
    /// <summary>The maker's other game, which the copied invitation names.</summary>
    public const string OTHER_GAME_STORE = "https://play.google.com/store/apps/details?id=com.vornblast.copperhollow";

    public static string GameStore => STORE_DETAILS_PREFIX + APPLICATION_ID;

    public static string Hello => "Hello, This is " + PRODUCT_NAME + "\n\n" + GameStore;

    /// <summary>
    /// Used by ReferralCodeDemo.CopyToClipBoard, while ShareCode sends VornBlastInvite.
    /// </summary>
    public static string CopperHollowInvite(string code) =>
        "Install Copper Hollow Quest now and earn 50 satoshi! Use my referral code on sign up and claim reward.\nReferral code: " + code
        + "\nAvailable now on Android: " + OTHER_GAME_STORE + "\nComing Soon on iOS";

    /// <summary>
    /// The space after GameStore keeps "Soon" out of the opened link.
    /// </summary>
    public static string VornBlastInvite(string code) =>
        "Install Vorn-Blast now and earn 50 satoshi! Use my referral code on sign up and claim reward.\nReferral code: " + code
        + "\nAvailable now on Android: " + GameStore + " Soon on iOS";
}
