/*
 * Checks where dialogs put their buttons, how large their text is, which sprites their yes and no
 * buttons carry, and that an open dialog blocks presses on the screen below. The layout and colour
 * tests show a dialog through the controller prepared by the base class, call Settle so the show
 * clip is over, and only then read rectangles and components from Dialogs.current. The overlay
 * test instead counts clicks on a button it places on a canvas of its own.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Dialogs;

public class DialogLayoutTests : DialogTestBase
{
    [Theory]
    [InlineData(DialogType.QuitGame)]
    [InlineData(DialogType.Settings)]
    [InlineData(DialogType.YesNo)]
    [InlineData(DialogType.Ok)]
    [InlineData(DialogType.Rate)]
    public void Shell_dialogs_keep_their_buttons_on_the_panel_apart_and_their_text_readable(DialogType type)
    {
        Dialogs.ShowDialog(type, DialogShow.REPLACE_CURRENT);
        Settle();
        var dialog = Dialogs.current!;
        var panel = dialog.panel!.GetWorldRect();
        Assert.True(RectTransform.Screen.Contains(panel.min) && RectTransform.Screen.Contains(panel.max));

        var buttons = dialog.GetComponentsInChildren<Button>().Select(b => b.rectTransform.GetWorldRect()).ToList();
        // Without this, a dialog that built no buttons would pass both loops below unchecked.
        Assert.NotEmpty(buttons);
        foreach (var r in buttons) Assert.True(panel.Contains(r.min) && panel.Contains(r.max), $"{type}: a button leaves the panel");
        // Starting j at i + 1 compares each pair once and no button with itself; three buttons
        // give 0-1, 0-2 and 1-2.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlaps(buttons[i], buttons[j]), $"{type}: buttons {i} and {j} overlap");

        foreach (var t in dialog.GetComponentsInChildren<Text>())
            Assert.True(t.fontSize >= (t.gameObject.name == "Title" ? 36 : 28), $"{type}: '{t.text}' is {t.fontSize} px");
    }

    [Theory]
    // red warns, green is the safe or wanted way, the plain button is neutral
    [InlineData(DialogType.QuitGame, UiSprites.BUTTON_RED, UiSprites.BUTTON_GREEN)]
    [InlineData(DialogType.Rate, UiSprites.BUTTON_GREEN, UiSprites.BUTTON)]
    public void Yes_and_no_are_coloured_by_what_they_do(DialogType type, string yes, string no)
    {
        Dialogs.ShowDialog(type, DialogShow.REPLACE_CURRENT);
        Settle();
        var dialog = Dialogs.current!;
        string Sprite(string name) => dialog.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name).GetComponent<Image>()!.sprite!;
        Assert.Equal((yes, no), (Sprite("ButtonYes"), Sprite("ButtonNo")));
    }

    [Fact]
    public void The_overlay_keeps_the_pointer_off_the_screen_below_an_open_dialog()
    {
        var hud = UiFactory.Canvas("Hud", 0, host);
        int clicks = 0;
        UiFactory.Button(hud.transform, "ButtonShoot", "", new Vector2(0, 500)).onClick.AddListener(() => clicks++);
        host.Tick();
        // This click proves the button is reachable beforehand, so the exception further down can
        // be put down to the open dialog.
        host.ClickButton("ButtonShoot");
        Assert.Equal(1, clicks);

        Dialogs.ShowOkDialog("", "", null, DialogShow.REPLACE_CURRENT);
        host.Tick();
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("ButtonShoot"));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not overlap: X ranges 0 to 100 and 100 to
    /// 200 fail 100 &lt; 100.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
