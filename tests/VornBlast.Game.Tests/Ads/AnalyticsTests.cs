using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Ads;

/// <summary>Analytics collect nothing until the player opts in in the settings.</summary>
public sealed class AnalyticsTests : AdTestBase
{
    [Fact]
    public void Nothing_is_logged_until_the_player_opts_in_and_nothing_after_opting_out()
    {
        Analytics.SetAnalyticsCollectionEnabled(true); // the start-up asks, but there is no consent
        Analytics.LogEvent("level_end", ("level", 3));
        Assert.Empty(events.lines);

        Dialogs.ShowDialog(DialogType.Settings);
        host.RunFor(0.5f);
        host.ClickButton("ButtonAnalytics");
        Analytics.LogEvent("level_end", ("level", 3));
        Assert.True(Analytics.HasConsent());
        Assert.Single(events.lines);
        Assert.EndsWith("level_end {\"level\":3}", events.lines[0]);

        host.ClickButton("ButtonAnalytics");
        Analytics.LogEvent("level_end", ("level", 4));
        Assert.Single(events.lines);
        Assert.False(Analytics.HasConsent());
    }
}
