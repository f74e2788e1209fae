/*
 * Pins down how the dialog controller keeps its stack: which dialog is current, which stay
 * registered, which are visible, and when the opened and closed events fire. The tests show
 * dialogs with a DialogShow mode and then advance the host's time, because closing has two steps.
 * isShowing drops first, while the dialog stays in Dialogs.dialogs until its hide clip has played;
 * only then does a dialog below it return. Checks made right after a close therefore expect
 * different results from checks made after Hide has passed.
 */
using VornBlast.Engine;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Dialogs;

public class DialogStackTests : DialogTestBase
{
    [Fact]
    public void Pause_replacing_nothing_shows_then_back_closes_it_after_its_hide_clip()
    {
        int opened = 0, closed = 0;
        Dialogs.onDialogsOpened += () => opened++;
        Dialogs.onDialogsClosed += () => closed++;

        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        Assert.True(Dialogs.IsDialogShowing(DialogType.Pause));
        Assert.True(pause.isShowing);
        host.Tick();
        Assert.True(OverlayOn);
        Assert.Equal(1, opened);
        Settle();

        host.PressBack();
        host.Tick();
        Assert.False(pause.isShowing);
        Assert.True(pause.anim!.IsInState(DialogTemplates.HIDE_STATE));
        // still registered while it hides
        host.RunFor(Hide - 0.05f);
        Assert.True(Dialogs.IsDialogShowing());
        Assert.True(OverlayOn);
        Assert.Equal(0, closed);

        // Together with the run above this comes to Hide + 0.05 s after the tick that handled the
        // press, just past the end of the clip.
        host.RunFor(0.1f);
        Assert.False(Dialogs.IsDialogShowing());
        Assert.Empty(Dialogs.dialogs);
        Assert.False(pause.IsAlive);
        Assert.False(OverlayOn);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_stacked_yes_no_hides_the_pause_dialog_and_answering_brings_it_back()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        Settle();
        bool yes = false;
        var question = Dialogs.ShowYesNoDialog("", "Do you want to replay the game ?", () => yes = true, null, DialogShow.STACK);

        Assert.Same(question, Dialogs.current);
        Assert.False(pause.gameObject.activeSelf);
        Assert.False(pause.isShowing);
        // The list runs from bottom to top, and the covered dialog stays in it although its object
        // is inactive.
        Assert.Equal(new Dialog[] { pause, question }, Dialogs.dialogs);
        Assert.Equal("Do you want to replay the game ?", question.message!.text);
        Settle();

        host.ClickButton("ButtonYes");
        Assert.True(yes);
        // The pause dialog returns only once the question's hide clip is over, so the wait is the
        // clip length plus a small margin.
        host.RunFor(Hide + 0.05f);
        Assert.Same(pause, Dialogs.current);
        Assert.True(pause.gameObject.activeSelf);
        Assert.True(pause.isShowing);
        Assert.Equal(new Dialog[] { pause }, Dialogs.dialogs);
        Assert.True(OverlayOn);
    }

    [Fact]
    public void A_dialog_stacked_over_during_its_show_clip_can_still_be_closed_when_it_comes_back()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        // Stopping halfway means the pause dialog is covered before its show clip ends. The back
        // press at the end proves that the interrupted clip does not leave it unable to close.
        host.RunFor(DialogTemplates.SHOW_LENGTH / 2); // mid-show
        var ok = Dialogs.ShowOkDialog("Note", "Stacked", null, DialogShow.STACK);
        Settle();
        host.ClickButton("ButtonOk");
        host.RunFor(Hide + 0.05f);

        Assert.Same(pause, Dialogs.current);
        Assert.True(pause.isShowing);
        Settle();
        host.PressBack();
        host.RunFor(Hide + 0.05f);
        Assert.False(Dialogs.IsDialogShowing());
        Assert.False(ok.IsAlive);
    }

    [Fact]
    public void Showing_by_number_while_another_is_open_discards_the_new_dialog()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        // Subscribed after the pause dialog was shown, so the count covers only the attempt below.
        int opened = 0;
        Dialogs.onDialogsOpened += () => opened++;

        // The overload taking a number passes no DialogShow mode, and with a dialog already open
        // it leaves the stack as it was.
        Dialogs.ShowDialog((int)DialogType.Settings);
        host.Tick();

        Assert.Same(pause, Dialogs.current);
        Assert.Single(Dialogs.dialogs);
        // Inactive objects are searched too, so a discarded dialog that was merely hidden would
        // still be found.
        Assert.Empty(host.FindObjectsOfType<Settings>(includeInactive: true));
        Assert.Equal(0, opened);
    }

    [Fact]
    public void Replacing_keeps_the_new_dialog_current_when_the_old_ones_hide_clip_ends_later()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        Settle();
        int closed = 0;
        Dialogs.onDialogsClosed += () => closed++;

        Dialogs.ShowDialog(DialogType.Settings, DialogShow.REPLACE_CURRENT);
        var settings = Dialogs.current!;
        // The replaced dialog stays registered while its hide clip plays, so both are in the list
        // for that time.
        Assert.Equal(2, Dialogs.dialogs.Count);
        host.RunFor(Hide + 0.05f);

        Assert.False(pause.IsAlive);
        Assert.Same(settings, Dialogs.current);
        Assert.Equal(new[] { settings }, Dialogs.dialogs);
        Assert.True(OverlayOn);
        // The closed event marks the stack becoming empty, not one dialog leaving it; here the new
        // dialog is registered throughout.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void Over_current_leaves_the_open_dialog_visible_and_it_becomes_current_again()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        Settle();
        var ok = Dialogs.ShowOkDialog("Over", "", null, DialogShow.OVER_CURRENT);
        // Unlike STACK, which deactivates the dialog underneath, OVER_CURRENT keeps it active.
        Assert.True(pause.gameObject.activeInHierarchy);
        Settle();
        host.ClickButton("ButtonOk");
        host.RunFor(Hide + 0.05f);
        Assert.Same(pause, Dialogs.current);
        Assert.False(ok.IsAlive);
    }

    [Fact]
    public void Close_by_type_only_closes_a_current_dialog_of_that_type()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        Settle();
        // The current dialog is a Pause, so a request to close a Shop must change nothing.
        Dialogs.CloseDialog(DialogType.Shop);
        Assert.True(Dialogs.current!.isShowing);
        Dialogs.CloseDialog(DialogType.Pause);
        Assert.False(Dialogs.current!.isShowing);
        Assert.True(Dialogs.IsDialogShowing(DialogType.Pause)); // until the hide clip has played
        Assert.False(Dialogs.IsDialogShowing(DialogType.Shop));
    }

    [Fact]
    public void A_dialog_destroyed_outright_leaves_the_stack_and_the_one_below_returns()
    {
        Dialogs.ShowDialog(DialogType.Pause, DialogShow.REPLACE_CURRENT);
        var pause = Dialogs.current!;
        Settle();
        var top = Dialogs.ShowOkDialog("", "", null, DialogShow.STACK);
        // Destroying the object bypasses the close path and its hide clip, so one tick is enough
        // for the stack to drop it and bring the pause dialog back.
        host.Destroy(top.gameObject);
        host.Tick();
        Assert.Same(pause, Dialogs.current);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(new[] { pause }, Dialogs.dialogs);
    }

    [Fact]
    public void A_kind_nobody_registered_fails_with_its_name_and_a_registration_supplies_it()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Dialogs.GetDialog(DialogType.Shop));
        Assert.Contains("Shop", e.Message);

        DialogController.RegisterTemplate(DialogType.Shop, new Template("ShopDialog", go =>
            DialogTemplates.Frame<Dialog>(go, "Shop", "", DialogTemplates.DefaultPanel)));
        host.Scenes.LoadScene(1);
        host.Tick();
        // GetDialog builds the dialog from its template without putting it on the stack, which is
        // why nothing counts as showing afterwards.
        var shop = Dialogs.GetDialog(DialogType.Shop);
        Assert.Equal(DialogType.Shop, shop.dialogType);
        Assert.False(Dialogs.IsDialogShowing()); // created, not shown
    }
}
