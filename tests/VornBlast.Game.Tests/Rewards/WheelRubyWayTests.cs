using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Wheel;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;
using VornBlast.Game.UI.Shop;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>The shop's ruby tab names the wheel's gem piece: once per game, in the game that set the wheel up.</summary>
public sealed class WheelRubyWayTests : IDisposable
{
    readonly MemorySettingsStore store = new();

    // each test's hosts are its own and start fresh; the store is put on each host as it is made
    public void Dispose() => CommonStatics.Reset();

    HeadlessHost NewHost()
    {
        var host = new HeadlessHost().MadeCurrent();
        CPrefs.Use(store);
        ShellServices.Spawn(host);
        return host;
    }

    static void HomeScreen(HeadlessHost host)
    {
        host.MakeCurrent();
        WheelPanel.Build(UiFactory.Canvas("Home", 0, host).transform);
    }

    static string RubyTabText(HeadlessHost host)
    {
        host.MakeCurrent();
        var how = new GameObject("How", host).AddComponent<Text>();
        new GameObject("RubyTab", host).AddComponent<RubyTab>(t => t.howText = how);
        host.Tick();
        return how.text;
    }

    [Fact]
    public void The_wheels_line_shows_once_however_often_home_is_built_and_only_in_the_game_that_built_it()
    {
        var first = NewHost();
        HomeScreen(first);
        HomeScreen(first); // back to the home screen: its panels are built again
        var second = NewHost();
        Assert.Equal(RubyTab.HOW, RubyTabText(second)); // no wheel here yet
        HomeScreen(second);

        Assert.Equal(RubyTab.HOW + " " + WheelPanel.RUBY_WAY, RubyTabText(first));
        Assert.Equal(RubyTab.HOW + " " + WheelPanel.RUBY_WAY, RubyTabText(second));
    }
}
