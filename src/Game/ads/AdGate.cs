namespace VornBlast.Game;

/// <summary>
/// When an ad may cover the screen: never while a level is being played, and never over a
/// dialog that waits for the player's answer.
/// </summary>
public static class AdGate
{
    /// <summary>A level is running (paused included) and has not ended.</summary>
    public static bool IsPlaying() =>
        MainController.instance is { IsAlive: true } main && main.status == MainController.Status.Playing;

    /// <summary>The dialog on top asks the player something the game waits for.</summary>
    public static bool IsAnswerPending() =>
        DialogController.instance is { IsAlive: true, current: { IsAlive: true } dialog } && dialog.awaitsAnswer;

    public static bool CanShow() => !IsPlaying() && !IsAnswerPending();

    /// <summary>Why an ad may not show now, or null when it may.</summary>
    public static string? Refusal() =>
        IsPlaying() ? "a level is in play" : IsAnswerPending() ? "a dialog waits for an answer" : null;
}
