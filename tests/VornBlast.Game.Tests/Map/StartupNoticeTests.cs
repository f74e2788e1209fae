/*
 * Starts the game with two platform notices and follows them through their dialogs: they appear in
 * list order, each OK brings up the next, and after the last one nothing is left to show, even on
 * a later screen.
 */
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Map;

/// <summary>What the platform found wrong at start is told on the first screen, one dialog at a time.</summary>
public sealed class StartupNoticeTests : MapTestBase
{
    [Fact]
    public void Each_notice_shows_on_the_first_screen_and_the_next_after_ok()
    {
        GameApp.Start(host, new GamePlatform
        {
            store = store, clock = clock, splash = false,
            notices = [new("Damaged file set aside", "kept as /x/settings.db.broken-1"), new("Progress not saved", "the data folder /x cannot be written")],
        });
        host.RunFor(0.5f);
        var first = Assert.IsType<OkDialog>(DialogController.instance!.current);
        Assert.Equal(("Damaged file set aside", "kept as /x/settings.db.broken-1"), (first.title!.text, first.message!.text));

        // The second of running time lets this dialog close and the next one open before current
        // is read again.
        host.ClickButton("ButtonOk");
        host.RunFor(1);
        var second = Assert.IsType<OkDialog>(DialogController.instance!.current);
        Assert.Equal("Progress not saved", second.title!.text);

        host.ClickButton("ButtonOk");
        host.RunFor(1);
        Assert.False(DialogController.instance!.IsDialogShowing());
        // A notice that was not used up would get another chance to show on this new scene.
        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.RunFor(0.5f);
        Assert.False(DialogController.instance!.IsDialogShowing(), "told once");
    }
}
