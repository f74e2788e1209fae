/*
 * Covers two reward components on headless hosts: the one-day wait of DayChecker and the fill bar
 * of ImageFillController. The wait is tested by destroying the component and opening it again with
 * one of the two clocks moved, so its state has to come from the stored target date and start
 * flag. The fill bar needs no server and is driven by frame time alone.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Tests.Rewards;

[Collection(GameStaticsCollection.NAME)]
public sealed class DayCheckerAndFillTests
{
    static DayChecker Open(RewardRig rig, Text text)
    {
        var d = new GameObject("Day", rig.Host).AddComponent<DayChecker>(c => c.remainingTimeText = text);
        rig.Host.Tick();
        // Done when the server time is known, or when a started wait already shows some text. The
        // Tick after it lets the text follow the state just reached.
        rig.Until(() => d.clock.known || text.text.Length > 0 && d.StartNow);
        rig.Host.Tick();
        return d;
    }

    [Fact]
    public async Task The_one_day_wait_counts_on_server_time_is_stored_round_trip_and_ignores_the_device_clock()
    {
        await using var rig = await RewardRig.StartAsync(); // 10:00 UTC
        var text = new GameObject("T", rig.Host).AddComponent<Text>();
        var d = Open(rig, text);
        Assert.Equal(DayChecker.IDLE, text.text);

        d.SetTime();
        rig.Until(() => d.StartNow);
        rig.Host.Tick();
        var stored = CPrefs.Store.GetString(DayChecker.TARGET_DATE);
        // The target is the server's time of the press plus one day, written with seven fractional
        // digits and an explicit offset so that it loads back to the same instant.
        Assert.Matches(@"^2026-03-05T10:00:00\.\d{7}\+00:00$", stored); // a frame or two after the fetch
        Assert.Equal(ServerClock.Load(stored), d.targetDate);

        rig.ServerClock.Advance(TimeSpan.FromHours(1));
        rig.Host.Destroy(d.gameObject);
        d = Open(rig, text);
        // One of the 24 hours has passed on the server.
        Assert.Equal("Next day in: 23:00:00", text.text); // the target carries the frames between fetch and press

        rig.DeviceClock.Advance(TimeSpan.FromDays(2));
        rig.Host.Destroy(d.gameObject);
        d = Open(rig, text);
        // Two days on the device clock would have ended the wait, so the unchanged text shows that
        // the clock is not consulted.
        Assert.Equal("Next day in: 23:00:00", text.text); // the target carries the frames between fetch and press

        rig.ServerClock.Advance(TimeSpan.FromHours(23));
        rig.Host.Destroy(d.gameObject);
        // The capture has to begin before Open, because the line is logged while the component
        // opens.
        using var log = Log.Capture();
        d = Open(rig, text);
        Assert.Contains("The day is over!", log.Lines);
        // The fallback of 1 makes a missing key fail: the flag must really have been stored as 0.
        Assert.Equal(0, CPrefs.Store.GetInt(DayChecker.TIME_START_NOW, 1));
    }

    [Fact]
    public async Task Without_a_server_time_the_wait_shows_checking_and_never_uses_the_device_clock()
    {
        await using var rig = await RewardRig.StartAsync();
        RewardServices.Configure(rig.Links, rig.Browser, rig.Http, new RewardSettings { worldTimeUrl = "http://127.0.0.1:9/api/ip" });
        CPrefs.Store.SetString(DayChecker.TARGET_DATE, "2026-03-04T09:00:00.0000000+00:00"); // already past by the device clock
        CPrefs.Store.SetInt(DayChecker.TIME_START_NOW, 1);
        var text = new GameObject("T", rig.Host).AddComponent<Text>();
        using var log = Log.Capture();
        var d = new GameObject("Day", rig.Host).AddComponent<DayChecker>(c => c.remainingTimeText = text);
        rig.Until(() => log.Lines.Contains(TimeManger.FAILED));
        rig.Host.RunFor(0.5f);

        Assert.Equal(TimeCashOutMnager.CHECKING, text.text);
        // Here the fallback is 0, so only a flag still stored as 1 passes; the wait was not ended.
        Assert.Equal(1, CPrefs.Store.GetInt(DayChecker.TIME_START_NOW, 0));
    }

    [Fact]
    public void The_fill_bar_reaches_its_target_hides_and_restarts_from_zero_when_shown_again()
    {
        var host = new HeadlessHost();
        var slider = new GameObject("S", host).AddComponent<Slider>();
        var bar = new GameObject("Fill", host);
        var fill = bar.AddComponent<ImageFillController>(f => f.fillSlider = slider);
        using var log = Log.Capture();

        // Half full after about one second means a fill of about two seconds; the further 1.2 s
        // carry it past the end, where the value stays at exactly 1.
        host.RunFor(1f);
        Assert.InRange(slider.value, 0.4f, 0.6f);
        host.RunFor(1.2f);
        Assert.Equal(1f, slider.value);
        Assert.False(bar.activeSelf);
        Assert.Equal(["SHOW OPEN"], log.Lines);

        // Activation itself resets the bar: the value is 0 before another frame has run.
        bar.SetActive(true);
        Assert.Equal(0f, slider.value);
        Assert.True(fill.isFilling);
    }
}
