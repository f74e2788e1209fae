/*
 * Checks the toast queue's timing and the fit of its background. A toast stays for its own
 * duration and then takes one second to hide before the next appears. The first test polls the
 * current message every frame and keeps only the changes with their times; the second looks at the
 * objects directly.
 */
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class ToastTests : ShellTestBase
{
    public ToastTests() => Start(0);

    Toast T => Toast.instance!;

    [Fact]
    public void Two_toasts_show_one_after_the_other_the_second_a_second_after_the_first_times_out()
    {
        var changes = new List<(string? msg, double at)>();
        double start = host.Time.unscaledTimeAsDouble;
        Toast.ShowMessage("Successful", 1.5f);
        Toast.ShowMessage("Not enough rubies, please buy more.", 2.0f);
        string? last = "";
        host.RunUntil(() =>
        {
            var now = T.currentMessage;
            // Only transitions are stored, so the list ends up as first message, second message,
            // then null once the queue is empty.
            if (now != last) { changes.Add((now, host.Time.unscaledTimeAsDouble - start)); last = now; }
            return changes.Count == 3;
        }, 10f);

        Assert.Equal(new[] { "Successful", "Not enough rubies, please buy more.", null }, changes.Select(c => c.msg));
        Assert.Equal(0, changes[0].at, 3);
        Assert.InRange(changes[1].at, 2.5, 2.5 + 2 * host.FrameTime);   // 1.5 s shown + 1.0 s hiding
        Assert.InRange(changes[2].at, 5.5, 5.5 + 3 * host.FrameTime);   // then 2.0 + 1.0
        Assert.False(T.isShowing);
        Assert.False(T.backgroundTransform.gameObject.activeSelf);
    }

    [Fact]
    public void The_background_fits_the_message_and_hides_with_it()
    {
        Assert.False(T.messageTransform.gameObject.activeSelf);
        Toast.ShowMessage("Successful", 1f);
        var text = T.messageTransform.gameObject.GetComponent<VornBlast.Engine.UI.Text>()!;
        // The background is the text's preferred width plus 30 units.
        Assert.Equal(UiFactory.PreferredWidth(text) + 30, T.backgroundTransform.sizeDelta.X, 3);
        Assert.True(T.backgroundTransform.gameObject.activeSelf);
        host.RunFor(0.5f);
        Assert.True(T.group!.alpha > 0.9f);
        // 0.5 + 2.1 = 2.6 s in all, past the 1 s shown and the 1 s hiding.
        host.RunFor(2.1f);
        Assert.False(T.backgroundTransform.gameObject.activeSelf);
    }
}
