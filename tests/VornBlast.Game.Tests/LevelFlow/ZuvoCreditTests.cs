/*
 * Follows the answer to a level's Zuvo request into the complete dialog. The test replaces the
 * balance update with one that only keeps the callback, shows the dialog, and later plays the
 * server by calling it with an outcome. A credit turns on the dialog's Zuvo line, a refusal puts
 * its message in a toast, and a failure shows neither.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>The complete dialog shows what the server made of the level's Zuvo request.</summary>
public sealed class ZuvoCreditTests : IDisposable
{
    readonly HeadlessHost host;
    readonly DialogController dialogs;

    public ZuvoCreditTests()
    {
        LevelFlowStatics.Reset();
        (host, dialogs) = LevelFlowStatics.DialogScene();
        ShellServices.Spawn(host);
    }

    public void Dispose() => LevelFlowStatics.Reset();

    /// <summary>
    /// Columns are win, outcome kind, server message, whether the Zuvo line shows, and the toast
    /// text, with null for no toast. A credit counts after a loss too, as the last row shows.
    /// </summary>
    public static TheoryData<bool, BalanceOutcome.Kind, string, bool, string?> Outcomes => new()
    {
        { true, BalanceOutcome.Kind.Credited, "5", true, null },
        { true, BalanceOutcome.Kind.Refused, "This level ended too quickly to earn Zuvo.", false, "This level ended too quickly to earn Zuvo." },
        { false, BalanceOutcome.Kind.Refused, "Play a level to earn its Zuvo.", false, "Play a level to earn its Zuvo." },
        { true, BalanceOutcome.Kind.Failed, "No answer from the backend", false, null },
        { false, BalanceOutcome.Kind.Credited, "6", true, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Only_a_credited_zuvo_is_celebrated_and_a_refusal_shows_the_server_reason(
        bool win, BalanceOutcome.Kind kind, string message, bool celebrated, string? toast)
    {
        Action<BalanceOutcome>? answer = null;
        // Holding the callback instead of answering at once lets the test look at the dialog while
        // the request is still open.
        LevelEndSeams.updateBalance = (_, _, _, onOutcome) => answer = onOutcome;
        var d = (CompleteDialog)dialogs.GetDialog(DialogType.Complete);
        // The result is set before the dialog is shown, so it is already there when the dialog
        // opens.
        d.isWin = win;
        dialogs.ShowDialog(d, DialogShow.REPLACE_CURRENT);
        host.RunFor(0.5f);
        // Nothing may be celebrated until the server has answered.
        Assert.False(d.zuvoCredited!.activeSelf);

        // If the dialog had not sent its request, the callback would still be null and the test
        // would fail here.
        answer!(new BalanceOutcome(kind, message));
        host.Tick();

        Assert.Equal(celebrated, d.zuvoCredited.activeInHierarchy);
        Assert.Equal(kind, d.zuvoOutcome!.kind);
        Assert.Equal(toast, Toast.instance!.currentMessage);
    }
}
