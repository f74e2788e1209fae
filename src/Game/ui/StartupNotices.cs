using VornBlast.Engine;
using VornBlast.Game.Platform;

namespace VornBlast.Game.UI;

/// <summary>
/// Shows the platform's start-up notices on the first screen, one dialog at a time (each OK
/// brings the next); the panels that want the screen wait until the last one is read.
/// </summary>
public static class StartupNotices
{
    sealed class Pending { public readonly Queue<StartupNotice> queue = new(); }
    static Queue<StartupNotice> queue => HostSlot<Pending>.Get(static () => new Pending()).queue;

    public static void Configure(IReadOnlyList<StartupNotice>? notices)
    {
        queue.Clear();
        foreach (var n in notices ?? []) queue.Enqueue(n);
    }

    /// <summary>The next notice, if any is left and the scene has a dialog controller.</summary>
    public static void ShowNext()
    {
        if (DialogController.instance is not { IsAlive: true } dialogs || !queue.TryDequeue(out var notice)) return;
        Log.Warn(notice.title + ": " + notice.message);
        dialogs.ShowOkDialog(notice.title, notice.message, ShowNextLater, DialogShow.STACK);
    }

    // after the OK dialog has gone, so the next one is not stacked on a closing one
    static void ShowNextLater()
    {
        if (DialogController.instance is { IsAlive: true } d) VornBlast.Engine.Timer.Schedule(d, DialogTemplates.HIDE_LENGTH + 0.05f, ShowNext);
    }
}
