using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Tests.Rewards;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Map;

/// <summary>
/// A page the player asks for when no browser can open it: the address is shown, over the
/// panel it came from, with Copy, instead of nothing happening.
/// </summary>
public sealed class NoBrowserTests : MapTestBase
{
    /// <summary>A desktop without a browser: the attempt fails a moment later, on another thread.</summary>
    sealed class NoBrowser : IBrowser
    {
        public readonly List<string> asked = [];
        public event Action<string>? Failed;
        public void OpenUrl(string url)
        {
            asked.Add(url);
            Task.Run(() => Failed?.Invoke(url));
        }
    }

    [Fact]
    public void A_page_no_browser_opens_is_shown_with_its_address_to_copy()
    {
        var none = new NoBrowser();
        var clipboard = new MemoryClipboard();
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, browser = none, clipboard = clipboard, splash = false });
        host.RunFor(0.5f);
        host.ClickButton("ButtonShare");
        host.RunFor(0.3f);
        host.ClickButton("ButtonFollow");
        host.RunFor(0.3f);
        host.ClickButton("ButtonFollowX");
        // the failure comes from another thread, in real time
        Backend.Pump.Until(host, () => DialogController.instance!.current is OpenAddressDialog);

        var shown = (OpenAddressDialog)DialogController.instance!.current!;
        Assert.Equal(SharePanels.X_PAGE, shown.address!.text);
        Assert.Equal(OpenAddressDialog.TITLE, shown.title!.text);
        Assert.True(host.Find(SharePanels.FOLLOW) is { activeInHierarchy: true }, "the panel it came from stays");
        host.RunFor(0.5f);
        host.ClickButton("ButtonCopyAddress");
        Assert.Equal(SharePanels.X_PAGE, clipboard.text);

        host.ClickButton("ButtonOk");
        host.RunFor(0.5f);
        Assert.False(DialogController.instance!.IsDialogShowing());
        Assert.Equal([SharePanels.X_PAGE], none.asked);
    }
}
