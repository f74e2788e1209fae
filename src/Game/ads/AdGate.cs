using VornBlast.Engine;
using VornBlast.Game.Chain;
using VornBlast.Game.UI;

namespace VornBlast.Game.Ads;

/// <summary>
/// When an ad may cover the screen of a host: never while a level is being played, and never
/// over a dialog that waits for the player's answer.
/// </summary>
public static class AdGate
{
    /// <summary>A level is running (paused included) and has not ended.</summary>
    public static bool IsPlaying(GameHost host) =>
        MainController.instance is { IsAlive: true } main && main.Host == host && main.status == MainController.Status.Playing;

    /// <summary>The dialog on top asks the player something the game waits for.</summary>
    public static bool IsAnswerPending(GameHost host) =>
        DialogController.instance is { IsAlive: true, current: { IsAlive: true } dialog } controller
        && controller.Host == host && dialog.awaitsAnswer;

    public static bool CanShow(GameHost host) => !IsPlaying(host) && !IsAnswerPending(host);

    /// <summary>
    /// An interstitial nobody asked for covers only a bare screen: no level in play, no dialog
    /// of any kind (the complete dialog included), no panel, no other ad.
    /// </summary>
    public static bool CanShowInterstitial(GameHost host) =>
        !IsPlaying(host)
        && !(DialogController.instance is { IsAlive: true } d && d.Host == host && d.IsDialogShowing())
        && !ModalPanel.AnyOpen(host)
        && !(HouseAds.instance is { IsAlive: true, showing: { IsAlive: true } });

    /// <summary>Why an ad may not show now, or null when it may.</summary>
    public static string? Refusal(GameHost host) =>
        IsPlaying(host) ? "a level is in play" : IsAnswerPending(host) ? "a dialog waits for an answer" : null;
}
