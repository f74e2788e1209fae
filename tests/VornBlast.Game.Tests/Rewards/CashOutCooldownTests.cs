using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>
/// The daily cash-out cool-down against the real server's world time (its clock moved by the
/// test), with the device clock moved separately: only server time decides.
/// </summary>
public sealed class CashOutCooldownTests
{
    sealed record Screen(ServerTimeSource Time, CashOutCooldown Cool, Button Button, Text Label);

    static Screen Open(RewardRig rig, int hours = 23, int minutes = 59, int seconds = 59)
    {
        var time = new GameObject("TimeManger", rig.Host).AddComponent<ServerTimeSource>();
        var button = new GameObject("WithdrawButton", rig.Host).AddComponent<Button>();
        var label = new GameObject("TimeLabel", rig.Host).AddComponent<Text>();
        var cool = new GameObject("CashOut", rig.Host).AddComponent<CashOutCooldown>(c =>
        {
            c.timerButton = button;
            c.timeLabel = label;
            c.hours = hours;
            c.minutes = minutes;
            c.seconds = seconds;
        });
        rig.Host.Tick();
        return new Screen(time, cool, button, label);
    }

    /// <summary>The screen closed and opened again (a restart of the screen).</summary>
    static Screen Reopen(RewardRig rig, Screen s)
    {
        // Both components go, and the Tick lets the removal take effect before new ones are added.
        // The length is still readable from the destroyed component, and the running cool-down
        // survives only through the stored preferences.
        rig.Host.Destroy(s.Time.gameObject);
        rig.Host.Destroy(s.Cool.gameObject);
        rig.Host.Tick();
        var next = Open(rig, s.Cool.hours, s.Cool.minutes, s.Cool.seconds);
        Settled(rig, next);
        return next;
    }

    /// <summary>
    /// Three ends count as settled: the control is ready, a countdown is running and not complete,
    /// or the label shows an error. The &amp;&amp; binds tighter than the ||, so the two timer
    /// flags form one condition.
    /// </summary>
    static void Settled(RewardRig rig, Screen s) =>
        rig.Until(() => s.Cool.ready || s.Cool._timerIsReady && !s.Cool._timerComplete || s.Label.text == "error");

    [Fact]
    public async Task The_first_run_enables_the_control_at_once()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var button = new GameObject("B", rig.Host).AddComponent<Button>(b => b.interactable = false);
        var label = new GameObject("L", rig.Host).AddComponent<Text>();
        var cool = new GameObject("C", rig.Host).AddComponent<CashOutCooldown>(c => { c.timerButton = button; c.timeLabel = label; });
        rig.Host.Tick();

        Assert.True(button.interactable);
        Assert.Equal(CashOutCooldown.READY, label.text);
        Assert.Same(cool, CashOutCooldown.instance);
    }

    [Fact]
    public async Task A_cooldown_runs_to_the_servers_day_change_and_a_device_clock_moved_forward_changes_nothing()
    {
        await using var rig = await RewardRig.StartAsync(); // server and device at 10:00 UTC
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var s = Open(rig);
        s.Cool.rewardClicked();
        Settled(rig, s);

        Assert.False(s.Button.interactable);
        Assert.InRange(s.Cool.timer, 14 * 3600_000 - 2000, 14 * 3600_000); // to 00:00 UTC, not a full configured day
        rig.Host.Tick();
        Assert.StartsWith("Come back in 13:59:5", s.Label.text);
        Assert.EndsWith(" to more Withdrawal", s.Label.text);
        var stored = CPrefs.Store.GetString(s.Cool.DataName);
        Assert.Equal(RewardRig.Start, ServerClock.Load(stored));

        rig.DeviceClock.Advance(TimeSpan.FromDays(3));
        s = Reopen(rig, s);
        Assert.False(s.Button.interactable);
        Assert.InRange(s.Cool.timer, 14 * 3600_000 - 5000, 14 * 3600_000);

        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 5, 0, 0, 1, TimeSpan.Zero));
        s = Reopen(rig, s);
        Assert.True(s.Button.interactable);
        Assert.Equal(CashOutCooldown.READY, s.Label.text);
    }

    [Fact]
    public async Task A_later_server_date_ends_a_cooldown_whose_length_has_not_run_out()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 4, 23, 0, 0, TimeSpan.Zero));
        var s = Open(rig, hours: 12, minutes: 0, seconds: 0);
        s.Cool.rewardClicked();
        Settled(rig, s);
        Assert.False(s.Button.interactable);

        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 5, 0, 30, 0, TimeSpan.Zero));
        s = Reopen(rig, s);

        Assert.True(s.Button.interactable);
    }

    [Fact]
    public async Task A_sped_up_frame_clock_only_proposes_the_end_and_the_server_resumes_the_countdown()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        // Five minutes: far more than the headless frames' own clock runs on while a fetch is answered.
        var s = Open(rig, hours: 0, minutes: 5, seconds: 0);
        s.Cool.rewardClicked();
        Settled(rig, s);
        using var log = Log.Capture();

        rig.Host.Time.timeScale = 100; // five minutes of countdown in a few hundred frames
        rig.Until(() => log.Lines.Contains("==> Validating time to make sure no speed hack!"));
        rig.Host.Time.timeScale = 1;
        rig.Until(() => log.Lines.Contains("==> Time check complete!"));

        Assert.False(s.Button.interactable);
        Assert.False(s.Cool._timerComplete);
        Assert.InRange(s.Cool.timer, 240_000, 300_000); // the server saw hardly any time pass

        rig.ServerClock.Advance(TimeSpan.FromMinutes(5));
        s = Reopen(rig, s);
        Assert.True(s.Button.interactable);
    }

    [Fact]
    public async Task Without_a_server_time_the_control_stays_disabled_and_the_device_clock_is_not_used()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        RewardServices.Configure(rig.Links, rig.Browser, rig.Http, new RewardSettings { worldTimeUrl = "http://127.0.0.1:9/api/ip" });
        var s = Open(rig);
        using var log = Log.Capture();

        s.Cool.rewardClicked();
        rig.Until(() => log.Lines.Contains(ServerTimeSource.FAILED));
        rig.Host.RunFor(1);

        Assert.False(s.Button.interactable);
        Assert.Equal(CashOutCooldown.CHECKING, s.Label.text);
        Assert.Equal(CashOutCooldown.STANDBY, CPrefs.Store.GetString(s.Cool.DataName));
    }

    [Fact]
    public async Task A_state_stored_in_the_older_time_of_day_form_is_still_read_with_its_day_key()
    {
        await using var rig = await RewardRig.StartAsync(); // 10:00 UTC
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        CPrefs.Store.SetString("CashOutState", "08:00:00");
        CPrefs.Store.SetInt("CashOutDay", 20260304);

        var s = Open(rig, hours: 3, minutes: 0, seconds: 0);
        Settled(rig, s);

        Assert.False(s.Button.interactable);
        Assert.InRange(s.Cool.timer, 3600_000 - 5000, 3600_000); // started 08:00, three hours long
    }

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59_999, "00:00:59")]
    [InlineData(3_723_000, "01:02:03")]
    [InlineData(93_784_000, "01:02:03")] // 1 day 2 h 3 min 4 s shows days:hours:minutes
    [InlineData(-5_000, "00:00:00")]
    public void The_remaining_time_reads_hours_minutes_seconds_below_a_day_and_days_hours_minutes_above(double ms, string text)
    {
        var host = new HeadlessHost().MadeCurrent();
        var cool = new GameObject("C", host).AddComponent<CashOutCooldown>();
        Assert.Equal(text, cool.GetRemainingTime(ms));
        Assert.Equal(text, cool.Timeformat);
    }
}
