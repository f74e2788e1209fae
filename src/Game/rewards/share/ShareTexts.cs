namespace VornBlast.Game.Rewards.Share;

/// <summary>The invitation texts, as the players' friends receive them.</summary>
public static class ShareTexts
{
    public const string PRODUCT_NAME = "Vorn-Blast";
    public const string APPLICATION_ID = "com.vornblast.game";
    /// <summary>Where a friend gets the desktop game.</summary>
    public const string GAME_PAGE = "https://vornblast.game/download";
    /// <summary>The maker's other game, which the copied invitation names.</summary>
    public const string OTHER_GAME_STORE = "https://play.google.com/store/apps/details?id=com.vornblast.copperhollow";

    public static string GameStore => GAME_PAGE;

    public static string Hello => "Hello, This is " + PRODUCT_NAME + "\n\n" + GameStore;

    public static string CopperHollowInvite(string code) =>
        "Install Copper Hollow Quest now and earn 50 satoshi! Use my referral code on sign up and claim reward.\nReferral code: " + code
        + "\nGet it here: " + OTHER_GAME_STORE;

    public static string VornBlastInvite(string code) =>
        "Install Vorn-Blast on your computer and earn 50 satoshi! Use my referral code when you sign up to claim the reward.\nReferral code: " + code
        + "\nGet the game: " + GameStore;
}
