namespace VornBlast.Game.UI;

/// <summary>
/// The message for a level whose file is missing or broken: shown when its map button is pressed
/// and when the level scene cannot load it, so a player never lands in an empty level.
/// </summary>
public static class UnplayableLevel
{
    public static string Title(int level) => "Level " + level + " cannot be played";

    /// <summary>The loader's first problem (it names the file and field), after a plain sentence.</summary>
    public static string Message(string? problem)
    {
        string first = problem?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return first.Length == 0
            ? "Its level file is missing or broken."
            : "Its level file is missing or broken:\n" + first;
    }

    /// <summary>Shows the message over whatever is open; <paramref name="afterClose"/> runs however it is closed.</summary>
    public static OkDialog? Show(int level, string? problem, Action? afterClose = null)
    {
        if (DialogController.instance is not { IsAlive: true } dialogs) return null;
        var dialog = dialogs.ShowOkDialog(Title(level), Message(problem), null, DialogShow.REPLACE_CURRENT);
        if (afterClose != null) dialog.onDialogCompleteClosed += afterClose;
        return dialog;
    }
}
