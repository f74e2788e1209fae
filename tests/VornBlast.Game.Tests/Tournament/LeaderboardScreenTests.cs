/*
 * Drives the tournament screen with scripted server answers and a clock moved by hand, and checks
 * the panels, texts, rows and requests that result. A test first sets its answers with Enrolled,
 * Balance and Boards, then calls Open, which activates the screen and lets the requests run their
 * course. Setting an answer again replaces the earlier one, so a test can change the server's mind
 * between two clicks. Panel 0 holds the standings, panel 1 says the balance is too small and panel
 * 2 offers enrolment.
 */
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Tournament;

/// <summary>The tournament screen against scripted server answers: which panel shows and with
/// what text, the standings with the player's own row, the footer, and the countdown.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    const string ME = "P1"; // the harness's login
    readonly CloudHarness h = new();
    readonly LeaderboardManager screen;
    /// <summary>
    /// Moves only through Advance, so a countdown based on it stands still while frames run.
    /// </summary>
    readonly Progress.ManualClock clock = new(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));

    public LeaderboardScreenTests()
    {
        // The preferences, the clock and the backend clients are static, so they are set before
        // the services and the screen are built and can read them.
        CommonStatics.Reset();
        CPrefs.Use(h.Store);
        CUtils.clock = clock;
        PlayFabClientAPI.Configure(h.Client);
        CloudScript.Configure(h.Cloud);
        h.Host.MakeCurrent();
        ShellServices.Spawn(h.Host);
        screen = LeaderboardScreen.Build(UiFactory.Canvas("AccountCanvas", 90, h.Host).transform);
        // The default tournament, with a fee of 10 and a prize of 17000; a test that needs other
        // terms answers this function again before Open.
        h.Answer("getTournament", "{\"type\":\"getTournament\",\"success\":true,\"fee\":10,\"prize\":17000}");
    }

    /// <summary>
    /// Clears static state that would otherwise reach the next test.
    /// </summary>
    public void Dispose()
    {
        BackendClient.Reset();
        TournamentRun.Reset();
        CommonStatics.Reset();
    }

    /// <summary>
    /// The stored tutorial key decides whether the screen starts with the tutorial or asks the
    /// server at once. Answers must be in place before this call.
    /// </summary>
    void Open(bool tutorialSeen = true)
    {
        if (tutorialSeen) h.Store.SetInt(LeaderboardManager.TUTORIAL_KEY, 1);
        screen.gameObject.SetActive(true);
        Settle();
    }

    /// <summary>
    /// One answer can lead the screen to send a further request in a later frame, so a single round
    /// would not be enough to reach a stable screen.
    /// </summary>
    void Settle()
    {
        for (int i = 0; i < 3; i++) { h.Settle(); h.Host.Tick(); }
    }

    void Enrolled(bool yes) => h.Answer("isEnrolledInTournament",
        "{\"type\":\"isEnrolledInTournament\",\"success\":" + (yes ? "true" : "false") + ",\"data\":\"\"}");

    /// <summary>
    /// The invariant culture keeps the decimal point: with a decimal comma, 9.5 would be written as
    /// 9,5 and break the JSON.
    /// </summary>
    void Balance(float zvo) => h.Answer("GetBalance", "{\"type\":\"GetBalance\",\"success\":true,\"data\":" + zvo.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");

    /// <summary>The boards: the player's own entry and the top list, each with its positions.</summary>
    void Boards(int? ownPosition, int ownScore, params (string id, string name, int score)[] top)
    {
        // Positions count from zero, as on the server, while the screen shows ranks from one:
        // position 12 becomes "13.".
        string Entry(string id, string name, int score, int position) =>
            JsonSerializer.Serialize(new { PlayFabId = id, DisplayName = name, StatValue = score, Position = position });
        // A null position gives an empty list, which is how a player without an entry looks. With
        // the clock at its start, the reset lies 1 day, 2 hours, 3 minutes and 4 seconds ahead.
        h.Operations["GetLeaderboardAroundPlayer"] = _ => Answers.Ok("{\"Leaderboard\":[" +
            (ownPosition is { } p ? Entry(ME, "Me", ownScore, p) : "") + "],\"Version\":3,\"NextReset\":\"2026-03-05T12:03:04.000Z\"}");
        h.Operations["GetLeaderboard"] = _ => Answers.Ok("{\"Leaderboard\":[" +
            string.Join(",", top.Select((e, i) => Entry(e.id, e.name, e.score, i))) + "],\"Version\":3,\"NextReset\":\"2026-03-05T12:03:04.000Z\"}");
    }

    bool Shows(int panel) => screen.panels[panel]!.activeSelf;

    [Fact]
    public void The_first_visit_shows_the_tutorial_and_asks_the_server_only_after_its_last_page()
    {
        Enrolled(false);
        Balance(50);
        Open(tutorialSeen: false);

        Assert.True(screen.tutorial!.activeSelf);
        // Children 1 to 3 are the tutorial's pages, and one page is active at a time.
        Assert.Equal([true, false, false], new[] { 1, 2, 3 }.Select(i => screen.tutorial.transform.GetChild(i).gameObject.activeSelf));
        // The tutorial counts as seen from the moment it opens, not after its last page.
        Assert.Equal(1, h.Store.GetInt(LeaderboardManager.TUTORIAL_KEY, 0));
        Assert.DoesNotContain("isEnrolledInTournament", h.Sent());

        // There are three pages, so asking for page 4 closes the tutorial and starts the enrolment
        // check.
        for (int page = 2; page <= 4; page++) screen.ShowTutorialPage(page);
        Settle();
        Assert.False(screen.tutorial.activeSelf);
        Assert.Contains("isEnrolledInTournament", h.Sent());
        Assert.True(Shows(2));
    }

    public static TheoryData<float, float, int, string> Offers => new()
    {
        // kept balance, the server's balance now, the panel, its text
        { 50f, 9.5f, 1, "You Need 10 ZUVOS to Participate in Tournament" },
        { 0f, 10f, 2, " The Top Player will get 17000 SATS at the end of tournament" },
    };

    /// <summary>
    /// In the first row the kept 50 would cover the fee of 10 but the fresh 9.5 does not, so the
    /// kept value must not decide. In the second the fresh balance equals the fee exactly, which is
    /// enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void A_player_not_enrolled_gets_the_offer_the_fresh_balance_allows(float kept, float fresh, int panel, string text)
    {
        h.Store.SetFloat(CryptoSymbol.ZVO, kept);
        Enrolled(false);
        Balance(fresh);
        Open();

        Assert.True(Shows(panel));
        // 3 - panel is the other of panels 1 and 2, so this checks that neither the standings nor
        // the opposite offer shows as well.
        Assert.False(Shows(0) || Shows(3 - panel));
        Assert.Equal(text, panel == 1 ? screen.ZuvoRequiredText!.text : screen.RewardInfoText!.text);
    }

    [Theory]
    [InlineData(25, 30)]
    [InlineData(0, 0)] // a free tournament is offered to a player without Zuvo, not asked the fee kept from before
    public void The_prize_fee_and_end_announced_are_the_servers(int fee, float balance)
    {
        h.Answer("getTournament", "{\"type\":\"getTournament\",\"success\":true,\"fee\":" + fee + ",\"prize\":900,\"ends\":\"2026-03-09T00:00:00.000Z\"}");
        Enrolled(false);
        Balance(balance);
        Open();
        h.Host.RunFor(1.1f);

        Assert.True(Shows(2));
        Assert.Equal(" The Top Player will get 900 SATS at the end of tournament", screen.RewardInfoText!.text);
        Assert.Equal($"Enrol for {fee} ZVO", h.Host.Find("ButtonEnrol")!.GetComponentInChildren<VornBlast.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// From 4 March 10:00, the tournament's end on 9 March 00:00 is 4 days and 14 hours away, and
    /// the boards' reset 1 day and 2 hours.
    /// </summary>
    [Theory]
    // before enrolling each tab counts down to its own end: the weekly one to the tournament's, the others to their board's reset
    [InlineData("daily", "01 :", "02 :")]
    [InlineData("monthly", "01 :", "02 :")]
    [InlineData("weekly", "04 :", "14 :")]
    public void Before_enrolling_each_tab_counts_down_to_its_own_end(string tab, string days, string hours)
    {
        h.Answer("getTournament", "{\"type\":\"getTournament\",\"success\":true,\"fee\":25,\"prize\":900,\"ends\":\"2026-03-09T00:00:00.000Z\"}");
        Enrolled(false);
        Balance(30);
        Boards(null, 0); // the boards reset at 2026-03-05 12:03:04
        Open();
        // Clicks the tested tab last, after both others, so a countdown still tied to an earlier
        // tab would show the wrong end.
        foreach (var t in new[] { "weekly", "monthly", "daily" }.Where(t => t != tab).Append(tab))
        {
            h.Host.ClickButton("Tab_" + t);
            Settle();
        }
        // A little over a second gives the countdown time to write its texts again after the last
        // tab change.
        h.Host.RunFor(1.1f);

        Assert.Equal((days, hours), (screen.daysText!.text, screen.HoursText!.text));
    }

    [Fact]
    public void A_refused_fee_shows_the_servers_reason_and_a_taken_fee_is_checked_again_before_the_standings()
    {
        Enrolled(false);
        Balance(12);
        Boards(null, 0);
        Open();
        h.Answer("enrollTournament", "{\"type\":\"enrollTournament\",\"success\":false,\"data\":\"You are already enrolled in this tournament.\"}");
        h.Host.ClickButton("ButtonEnrol");
        Settle();
        Assert.Equal("You are already enrolled in this tournament.", screen.EnrolNoticeText!.text);
        // A refusal leaves the offer open, so the player can read the reason and try again.
        Assert.True(Shows(2));

        h.Answer("enrollTournament", "{\"type\":\"enrollTournament\",\"success\":true,\"data\":\"Enrolled\"}");
        Enrolled(true);
        // Counted before the click, so the one extra check found below belongs to the enrolment.
        // The standings open on the answer to that check, not on the taken fee alone.
        int checks = h.Sent().Count(f => f == "isEnrolledInTournament");
        h.Host.ClickButton("ButtonEnrol");
        Settle();

        Assert.Equal(checks + 1, h.Sent().Count(f => f == "isEnrolledInTournament"));
        Assert.True(Shows(0));
    }

    [Fact]
    public void A_player_in_13th_place_gets_the_rows_then_the_footer_then_an_extra_highlighted_own_row()
    {
        Enrolled(true);
        // The player is last of 13, at index 12. The list shows that row highlighted, and a copy
        // of it follows the footer, which makes 14 rows with indices 12 and 13 selected.
        var top = Enumerable.Range(0, 13).Select(i => i == 12 ? (ME, "Me", 100) : ("X" + i, "Rival" + i, 5000 - i)).ToArray();
        Boards(12, 100, top);
        Open();

        Assert.Equal(14, screen.rows.Count);
        Assert.Equal(Enumerable.Range(1, 13).Select(i => i.ToString()).Append("13"), screen.rows.Select(r => r.rank));
        Assert.Equal([12, 13], screen.rows.Select((r, i) => (r, i)).Where(x => x.r.isSelected).Select(x => x.i));
        var children = Enumerable.Range(0, screen.leaderboardContainer!.childCount).Select(i => screen.leaderboardContainer.GetChild(i).gameObject.name);
        // The 13 list rows are children 0 to 12, so the footer is child 13 and the extra row comes
        // after it.
        Assert.Equal("LeaderboardFooter", children.ElementAt(13));
        Assert.Equal(("13.", "Me", "100"), (screen.URankTxt!.text, screen.UNameTxt!.text, screen.UScoreTxt!.text));
        // Only the first place shows the prize; the other rows leave it empty.
        Assert.Equal(("17000", ""), (screen.rows[0].sats, screen.rows[1].sats));
    }

    /// <summary>
    /// The player's own entry says position 0, yet the list has a rival there. Choosing the row by
    /// position would highlight the rival, so the id must decide.
    /// </summary>
    [Fact]
    public void The_own_row_is_the_players_id_not_a_position_from_another_board()
    {
        Enrolled(true);
        // first on the daily board but another player heads this list
        Boards(0, 800, ("X1", "Rival", 900), (ME, "Me", 800));
        Open();

        Assert.Equal([false, true], screen.rows.Select(r => r.isSelected));
        // Gathers the board named in both kinds of leaderboard request. A single name shows that
        // the own entry and the top list are asked from the same board, the daily one when the
        // screen opens.
        var asked = h.Transport.Requests.Where(r => r.Operation.StartsWith("GetLeaderboard", StringComparison.Ordinal))
            .Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("StatisticName").GetString()).Distinct();
        Assert.Equal(["PlayerScoreDaily"], asked);
    }

    [Fact]
    public void Without_an_entry_the_list_shows_and_the_own_labels_keep_their_text()
    {
        Enrolled(true);
        Boards(null, 0, ("X1", "Rival", 900));
        Open();

        Assert.Equal(("–", "not on the board yet"), (screen.URankTxt!.text, screen.UNameTxt!.text));
        Assert.Single(screen.rows);
        Assert.False(screen.rows[0].isSelected);
    }

    /// <summary>
    /// The days, hours and minutes carry the separator in their own text; the seconds do not.
    /// </summary>
    public static TheoryData<int, string[]> Remaining => new()
    {
        { 93784, ["01 :", "02 :", "03 :", "04"] }, // 1 d 2 h 3 min 4 s
        { 59, ["00 :", "00 :", "00 :", "59"] },
        { -30, ["00 :", "00 :", "00 :", "00"] },  // a reset just passed shows no negative time
    };

    [Theory]
    [MemberData(nameof(Remaining))]
    public void The_countdown_shows_two_digits_each(int seconds, string[] expected)
    {
        var (d, hr, m, s) = LeaderboardManager.CountdownTexts(TimeSpan.FromSeconds(seconds));
        Assert.Equal(expected, new[] { d, hr, m, s });
    }

    [Fact]
    public void One_countdown_runs_whatever_the_tab_changes_and_crossing_the_reset_reloads_the_board()
    {
        Enrolled(true);
        Boards(0, 800, (ME, "Me", 800));
        Open();
        // Taken once the countdown is running. A tab change that started another one without
        // stopping the first would raise this number.
        int routines = h.Host.Routines.Count;
        foreach (var tab in new[] { "weekly", "monthly", "daily" }) { h.Host.ClickButton("Tab_" + tab); Settle(); }

        clock.Advance(new TimeSpan(1, 2, 3, 0)); // four seconds before the reset
        h.Host.RunFor(1.1f);
        Assert.Equal(["00 :", "00 :", "00 :", "04"], new[] { screen.daysText!.text, screen.HoursText!.text, screen.MinutesText!.text, screen.SecondsText!.text });
        Assert.Equal(routines, h.Host.Routines.Count);

        int checks = h.Sent().Count(f => f == "isEnrolledInTournament");
        // One second past the reset. The reload shows up as exactly one more enrolment check, so
        // the screen must not reload again on each later update.
        clock.Advance(TimeSpan.FromSeconds(5));
        h.Host.RunFor(1.1f);
        Settle();
        Assert.Equal(checks + 1, h.Sent().Count(f => f == "isEnrolledInTournament"));
    }

    [Fact]
    public void Once_the_server_time_is_known_a_device_clock_moved_forward_leaves_the_countdown_alone()
    {
        // The server is 1d 2h 3m 10s before the board's reset (12:03:04), the device a day behind it.
        var time = new GameObject("TimeManger", h.Host).AddComponent<ServerTimeSource>();
        // Ties the server's time to the host's running time, so from here it moves on with the
        // frames and not with the device clock. The ten seconds above the full minute keep the
        // minutes from changing while the test runs.
        time.clock.Set(new DateTimeOffset(2026, 3, 4, 9, 59, 54, TimeSpan.Zero), h.Host.Time.unscaledTimeAsDouble);
        Enrolled(true);
        Boards(0, 800, (ME, "Me", 800));
        Open();
        string[] Shown() => [screen.daysText!.text, screen.HoursText!.text, screen.MinutesText!.text, screen.SecondsText!.text];
        h.Host.RunFor(1.1f);
        var before = Shown();
        Assert.Equal(["01 :", "02 :", "03 :"], before[..3]);

        int checks = h.Sent().Count(f => f == "isEnrolledInTournament");
        clock.Advance(TimeSpan.FromDays(2)); // past the reset by the device's reckoning
        h.Host.RunFor(1.1f);
        Settle();
        Assert.Equal(before[..3], Shown()[..3]);
        // The 1.1 s run and the frames of Settle take one or two seconds off, which proves that
        // the countdown still moves and has not just frozen.
        Assert.InRange(int.Parse(Shown()[3]), int.Parse(before[3]) - 2, int.Parse(before[3]) - 1);
        Assert.Equal(checks, h.Sent().Count(f => f == "isEnrolledInTournament")); // the board was not reloaded
    }

    /// <summary>
    /// The names are matched with their case, so "Daily" is refused like an unknown one. MONTHLY is
    /// set first because the screen opens on the daily board: a silent return to that default would
    /// show.
    /// </summary>
    [Theory]
    [InlineData("yearly")]
    [InlineData(null)]
    [InlineData("Daily")]
    public void An_unknown_tab_is_an_error_and_changes_nothing(string? tab)
    {
        screen.tournamentType = LeaderboardManager.TournamentType.MONTHLY;
        Assert.Throws<ArgumentException>(() => screen.ShowTournament(tab));
        Assert.Equal(LeaderboardManager.TournamentType.MONTHLY, screen.tournamentType);
    }

    /// <summary>
    /// The place in the boosters list decides the kind: 2 at index 0 is Bomb rain, 1 at index 2
    /// Multi-colour and 3 at index 4 Backward. Kinds with a zero are left out, and with none at all
    /// the sentence about them goes too.
    /// </summary>
    public static TheoryData<string, string, string, bool> AnnouncedRuns => new()
    {
        // what getTournament adds to fee and prize, the line under the play button, the enrolment offer's line, whether play is on
        { ",\"attempts\":10,\"attemptsLeft\":7,\"boosters\":[2,0,1,0,3]",
          "Runs left this week: 7 of 10\nEach run starts with Bomb rain ×2, Multi-colour ×1, Backward ×3.",
          "10 runs a week, 2 minutes each; every run starts with Bomb rain ×2, Multi-colour ×1, Backward ×3.", true },
        { ",\"attempts\":10,\"attemptsLeft\":0,\"boosters\":[0,0,0,0,0]",
          "No runs left this week: you played all 10.", "10 runs a week, 2 minutes each.", false },
        // more left than a week has is the week's number; a stock of the wrong length is no stock
        { ",\"attempts\":3,\"attemptsLeft\":9,\"boosters\":[1,1]", "Runs left this week: 3 of 3", "3 runs a week, 2 minutes each.", true },
        // a server that announces neither: nothing claimed, play left to the server's answer
        { "", "", "", true },
    };

    [Theory]
    [MemberData(nameof(AnnouncedRuns))]
    public void The_runs_left_and_each_runs_boosters_are_the_ones_the_server_announced(string announced, string runsLeft, string rules, bool canPlay)
    {
        // The announced text is joined on right after the prize, which is why each non-empty row
        // starts with a comma.
        h.Answer("getTournament", "{\"type\":\"getTournament\",\"success\":true,\"fee\":10,\"prize\":17000" + announced + "}");
        Enrolled(true);
        Balance(30);
        Boards(3, 900, ("P2", "Rival", 1200));
        Open();

        Assert.True(Shows(0));
        Assert.Equal((runsLeft, rules), (screen.RunsLeftText!.text, screen.RunRulesText!.text));
        // Play is shut off only by an announced zero. With no announcement the button stays on,
        // since the screen cannot tell how many runs are left.
        Assert.Equal(canPlay, h.Host.UI.FindButton("ButtonPlayTournament")!.IsInteractable());
    }
}
