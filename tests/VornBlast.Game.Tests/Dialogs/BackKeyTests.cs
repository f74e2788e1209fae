/*
 * Checks what the back key does: it closes an open dialog, or asks to quit when nothing is open
 * and the scene has a quit prompt. A test opens its dialog, lets it settle, presses back and ticks
 * the host, as the press is acted on in a frame. Closing takes the length of the hide animation,
 * so tests run past Hide before they look at the result.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Dialogs;

public class BackKeyTests : DialogTestBase
{
    [Theory]
    [InlineData(DialogType.Complete, false)]
    [InlineData(DialogType.Pause, true)]
    [InlineData(DialogType.Settings, true)]
    [InlineData(DialogType.YesNo, true)]
    [InlineData(DialogType.Ok, true)]
    [InlineData(DialogType.Rate, true)]
    public void Back_closes_every_dialog_but_the_complete_dialog(DialogType type, bool closes)
    {
        Dialogs.ShowDialog(type, DialogShow.REPLACE_CURRENT);
        // Held here because Dialogs.current need not point to this dialog once it has closed.
        var dialog = Dialogs.current!;
        Settle();
        host.PressBack();
        // The extra 0.05 s carries the run past the end of the hide animation, so a closing dialog
        // is gone and not just on its way out.
        host.RunFor(Hide + 0.05f);
        Assert.Equal(closes, !dialog.IsAlive);
        Assert.Equal(!closes, Dialogs.IsDialogShowing(type));
        // and the same press never opened the quit prompt
        Assert.False(Dialogs.IsDialogShowing(DialogType.QuitGame));
    }

    [Fact]
    public void With_nothing_open_back_asks_to_quit_and_yes_saves_then_quits()
    {
        // Handed over as a function so that the order can be checked: a count read at the end
        // would not tell whether the save came before the quit.
        lifetime.savedCheck = () => store.SaveCount > 0;
        host.PressBack();
        host.Tick();
        Assert.True(Dialogs.IsDialogShowing(DialogType.QuitGame));
        Assert.IsType<QuitGameDialog>(Dialogs.current);
        host.Tick(); // its start step wires the yes button to quitting
        Settle();

        host.ClickButton("ButtonYes");
        Assert.Equal(1, lifetime.quits);
        Assert.True(lifetime.savedBeforeQuit);
    }

    [Fact]
    public void No_on_the_quit_prompt_only_closes_it()
    {
        host.PressBack();
        host.Tick();
        Settle();
        host.ClickButton("ButtonNo");
        host.RunFor(Hide + 0.05f);
        Assert.Equal(0, lifetime.quits);
        Assert.False(Dialogs.IsDialogShowing());
    }

    [Fact]
    public void Back_in_a_scene_without_the_quit_prompt_opens_nothing()
    {
        host.Scenes.LoadScene(2);
        host.Tick();
        host.PressBack();
        host.Tick(2);
        Assert.False(Dialogs.IsDialogShowing());
    }

    [Fact]
    public void The_press_that_closes_a_dialog_at_once_does_not_open_the_quit_prompt_too()
    {
        // a dialog with no hide clip goes in the same frame; a quit prompt checked after it must not fire
        DialogController.RegisterTemplate(DialogType.InviteFriends, new Template("Bare", go =>
        {
            // Without a hide animation the dialog is gone within the frame of the press, so a
            // later check in that frame finds nothing open.
            var d = DialogTemplates.Frame<Dialog>(go, "Bare", "", new Vector2(400, 300));
            d.hidingAnimation = null;
        }));
        host.Scenes.LoadScene(2);
        host.Tick();
        Dialogs.ShowDialog(DialogType.InviteFriends, DialogShow.REPLACE_CURRENT);
        // Scene 2 brings no quit prompt of its own, so this one is added, after the dialog, to be
        // the later check.
        new GameObject("LateExit", host).AddComponent<BackKeyQuit>();
        Settle();

        host.PressBack();
        host.Tick();
        Assert.False(Dialogs.IsDialogShowing());
        // A second frame catches a prompt that opens one frame late from the same press.
        host.Tick();
        Assert.False(Dialogs.IsDialogShowing());
    }
}
