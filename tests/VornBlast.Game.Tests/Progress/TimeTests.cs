/*
 * Checks the time-based helpers of CUtils and Utils: the local clock, action cooldowns, stored
 * timestamps, scene counters and the rating link. Tests that depend on time install a ManualClock
 * through UseClock and advance it by hand, so a cooldown passes without waiting.
 */
using System.Globalization;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

public class TimeTests : ProgressTestBase
{
    private static readonly DateTimeOffset NOON = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 7200)]
    [InlineData(-5, -18000)]
    public void Current_time_counts_seconds_on_the_local_clock(double zoneHours, double offsetSeconds)
    {
        // At the Unix epoch in UTC the result is the zone offset alone: 2 hours ahead gives 7200,
        // 5 behind gives -18000.
        UseClock(DateTimeOffset.UnixEpoch, zoneHours);
        Assert.Equal(offsetSeconds, CUtils.GetCurrentTime());
    }

    [Fact]
    public void An_action_not_available_the_first_time_starts_its_clock()
    {
        var clock = UseClock(NOON);
        // With no stored time and false as the last argument, the call itself records the current
        // time, so asking has a side effect here.
        Assert.False(CUtils.IsActionAvailable("x", 60, false));
        Assert.Equal(CUtils.GetCurrentTime(), CUtils.GetActionTime("x"));

        clock.Advance(TimeSpan.FromSeconds(59.9));
        Assert.False(CUtils.IsActionAvailable("x", 60, false)); // 59.9 s truncates to 59
        Assert.Equal(59.9, CUtils.GetActionDeltaTime("x"), 6);

        clock.Advance(TimeSpan.FromSeconds(0.1));
        // Exactly 60 seconds have passed, so the limit is inclusive.
        Assert.True(CUtils.IsActionAvailable("x", 60, false));
    }

    [Fact]
    public void An_action_available_the_first_time_records_nothing()
    {
        UseClock(NOON);
        Assert.True(CUtils.IsActionAvailable("y", 60, true));
        Assert.False(CPrefs.HasKey("y_time"));
        // Without a stored time the difference is 0, not the whole time since the epoch.
        Assert.Equal(0, CUtils.GetActionDeltaTime("y"));

        CUtils.SetActionTime("y");
        // The last argument counts only while no time is stored; now 0 of 60 seconds have passed.
        Assert.False(CUtils.IsActionAvailable("y", 60, true));
    }

    [Fact]
    public void Times_are_stored_as_plain_round_trip_text()
    {
        // The extra 250 ms give the time a fraction, which the stored text must keep. Invariant
        // culture keeps the decimal separator independent of the machine.
        UseClock(NOON.AddMilliseconds(250), 1);
        CUtils.SetActionTime("spin");
        Utils.SetAskRateTime();
        double expected = CUtils.GetCurrentTime();

        Assert.Equal(expected.ToString("R", CultureInfo.InvariantCulture), store.GetString("spin_time"));
        Assert.Equal(expected, double.Parse(store.GetString("ask_rate_time"), CultureInfo.InvariantCulture));
        Assert.Equal(expected, Utils.GetAskRateTime());
    }

    [Fact]
    public void Scene_entries_count_per_scene()
    {
        Assert.Equal(1, CUtils.IncreaseEnterSceneCount("Map"));
        Assert.Equal(2, CUtils.IncreaseEnterSceneCount("Map"));
        Assert.Equal(1, CUtils.IncreaseEnterSceneCount("Level"));
        Assert.Equal(2, CPrefs.GetInt("numof_enter_scene_Map"));
    }

    [Fact]
    public void Rating_is_remembered_and_opens_the_configured_store_page()
    {
        var opened = new List<string>();
        CUtils.urlOpener = opened.Add;
        // The address is static, so the test puts it back itself, even when an assertion fails.
        string? configured = CUtils.storeAddress;
        CUtils.storeAddress = "https://store.example/vorn";
        try
        {
            CUtils.RateGame();
            CUtils.SetRateGame();
            Assert.Equal(["https://store.example/vorn"], opened);
            Assert.True(CUtils.IsGameRated());
        }
        finally { CUtils.storeAddress = configured; }
    }
}
