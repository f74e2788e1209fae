/*
 * Drives the operators' console as a browser would, against a backend started for each test, and
 * then reads the database to see what each action left behind. ConsoleClient signs in and submits
 * forms, while the backend's own client plays the game's part, so a test can watch both sides of a
 * ban or a payout. Signing in comes first in nearly every test, because pages and forms need a
 * console session. Most tests end on the audit trail in order of id, which shows that accepted
 * actions are recorded and refused ones are not. Time moves only through the backend's clock.
 */
using System.Net;
using Microsoft.AspNetCore.Routing;
using VornBlast.Server.Console;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The operators' console over plain HTTP: who may open it, what its forms need, and
/// that every action lands in the ledger and the audit trail it claims.</summary>
public sealed class ConsoleTests
{
    /// <summary>
    /// Reads one number, outside a transaction. Mostly a row count, but any query with a single
    /// numeric result will do, such as a balance. The args are pairs of parameter name and value.
    /// </summary>
    private static long Count(Backend b, string sql, params (string, object?)[] args) => b.Db.Read(c => c.Scalar<long>(null, sql, args));

    [Fact]
    public async Task Five_wrong_passwords_lock_the_operator_out_even_from_the_right_one_until_the_lock_ends()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        using var browser = new ConsoleClient(b);

        // Wrong attempts one to four are answered with 401. The fifth sets the lock and is itself
        // answered with 403.
        for (var i = 1; i <= 4; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await browser.SignInAsync(password: "wrong " + i)).StatusCode);
        var fifth = await browser.SignInAsync(password: "wrong 5");
        Assert.Equal(HttpStatusCode.Forbidden, fifth.StatusCode);
        Assert.Contains("locked out for 15 minutes", await fifth.Content.ReadAsStringAsync());

        // The correct password is refused while the lock holds, and the refusal must not open a
        // session: the players page still redirects.
        var right = await browser.SignInAsync();
        Assert.Equal(HttpStatusCode.Forbidden, right.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("/console/players")).StatusCode);

        // Exactly the length of the lock, so this also fixes the boundary: at 15 minutes sharp the
        // operator may sign in again.
        b.Clock.Advance(TimeSpan.FromMinutes(15));
        var after = await browser.SignInAsync();
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        // Single also proves that the session cookie is set just once. HttpOnly keeps it from page
        // scripts, and SameSite=Strict keeps the browser from sending it with requests that start
        // on another site.
        var cookie = after.Headers.GetValues("Set-Cookie").Single(v => v.StartsWith(ConsoleSessions.Cookie + "="));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/console/players")).StatusCode);

        var actions = b.Db.Read(c => c.Query(null, "SELECT action FROM operator_audit WHERE operator='alice' ORDER BY id", r => r.GetString(0)));
        // One row for each attempt, in order: the fifth is recorded as the lock and not as one
        // more failure, and the right password during the lock has an action of its own.
        Assert.Equal(["sign-in-failed", "sign-in-failed", "sign-in-failed", "sign-in-failed", "locked-out", "sign-in-refused", "sign-in"], actions);
    }

    [Fact]
    public async Task An_unknown_operator_is_refused_like_a_wrong_password_and_leaves_no_lock_row()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        using var browser = new ConsoleClient(b);
        var res = await browser.SignInAsync(name: "mallory");
        Assert.Equal(HttpStatusCode.Unauthorized, res.StatusCode);
        Assert.Contains("Wrong operator name or password.", await res.Content.ReadAsStringAsync());
        // Failures are counted by operator in this table. An invented name must add nothing, or
        // anyone could fill it with rows.
        Assert.Equal(0, Count(b, "SELECT COUNT(*) FROM operator_sign_ins"));
    }

    [Fact]
    public async Task Forms_without_their_session_token_are_refused_and_change_nothing()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        var p = await b.LoginAsync("victim");
        using var browser = new ConsoleClient(b);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync()).StatusCode);
        using var other = new ConsoleClient(b);
        await other.SignInAsync();
        // A valid token, of the same operator, but from another session. It must fail below, which
        // shows that a token belongs to one session and not to the operator.
        var othersToken = ConsoleClient.Csrf(await other.GetTextAsync("/console/players"));

        // The field left out, the field empty, and a token from the wrong session: all three must
        // get the same 403.
        foreach (var csrf in new string?[] { null, "", othersToken })
        {
            var fields = new Dictionary<string, string> { ["reason"] = "farm" };
            if (csrf is not null) fields["csrf"] = csrf;
            var res = await browser.PostAsync($"/console/players/{p.PlayFabId}/ban", fields);
            Assert.Equal(HttpStatusCode.Forbidden, res.StatusCode);
            Assert.Contains("security token is missing or out of date", await res.Content.ReadAsStringAsync());
        }
        // The sign-in form has its own token: a post from elsewhere does not sign in.
        using var stranger = new ConsoleClient(b);
        // Name and password are right, but the sign-in page was never fetched, so the post carries
        // no token and is refused for that alone.
        var signIn = await stranger.PostAsync("/console/signin", new() { ["name"] = ConsoleClient.Name, ["password"] = ConsoleClient.Password });
        Assert.Equal(HttpStatusCode.Forbidden, signIn.StatusCode);

        // A 403 alone would not show that the ban was stopped, so the table and the player's
        // session are checked too.
        Assert.Equal(0, Count(b, "SELECT COUNT(*) FROM bans"));
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", null, p)).Status);
    }

    [Fact]
    public async Task A_players_session_ticket_opens_no_console_page()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        var p = await b.LoginAsync("curious");
        // The list comes from the running server's route table, so a new console route is tried
        // without a change here. The sign-in routes are left out because they must open without a
        // session. Single demands one HTTP method per route, and a route parameter other than the
        // ones replaced below needs its own Replace, or its braces stay in the path.
        var routes = b.Service<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText!.StartsWith("/console") && !e.RoutePattern.RawText.StartsWith("/console/signin"))
            .Select(e => (Method: e.Metadata.GetMetadata<HttpMethodMetadata>()!.HttpMethods.Single(),
                Path: e.RoutePattern.RawText!.Replace("{id}", p.PlayFabId).Replace("{id:long}", "1").Replace("{period}", "week:2026-03-02")))
            .ToList();
        // Guards the loop below: with an empty or wrongly filtered list it would check nothing and
        // still pass.
        Assert.Contains(routes, r => r.Path.EndsWith("/ban"));

        // Redirects are not followed, so the answer seen is the console's own. Cookie handling is
        // off, so the header written by hand below is the only cookie sent.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = b.BaseUrl };
        foreach (var (method, path) in routes)
        {
            using var req = new HttpRequestMessage(new HttpMethod(method), path);
            // The player's ticket is offered in each place a credential could be read from: the
            // game's header, the console's cookie and, for posts, the form token.
            req.Headers.Add("X-Authorization", p.Ticket);
            req.Headers.Add("Cookie", $"{ConsoleSessions.Cookie}={p.Ticket}");
            if (method == "POST") req.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["reason"] = "x", ["csrf"] = p.Ticket });
            using var res = await http.SendAsync(req);
            // A redirect counts as a refusal only if it leads to the sign-in page, which the next
            // line checks. Any other status, a 404 or 400 included, fails and names the route.
            Assert.True(res.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Forbidden, $"{method} {path}: {res.StatusCode}");
            if (res.StatusCode == HttpStatusCode.Redirect) Assert.Equal("/console/signin", res.Headers.Location!.OriginalString);
        }
        Assert.Equal(0, Count(b, "SELECT COUNT(*) FROM bans"));
    }

    [Fact]
    public async Task A_ban_ends_the_players_sessions_and_refuses_the_login_with_the_reason_until_it_is_lifted()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        var p = await b.LoginAsync("farmer");
        using var browser = new ConsoleClient(b);
        await browser.SignInAsync();
        var page = "/console/players/" + p.PlayFabId;

        // No token is passed here. SubmitAsync is given the page that holds the form as well as
        // the form's target, and the post is accepted like one made from that page.
        var ban = await browser.SubmitAsync(page, page + "/ban", new() { ["reason"] = "account farm" });
        Assert.Equal(HttpStatusCode.Redirect, ban.StatusCode);

        // The ticket from before the ban stops working at once, and does not live on until it
        // would expire.
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.ClientAsync("GetAccountInfo", null, p)).Status);
        // CreateAccount is true, yet the banned id gets neither a login nor a new account. The
        // operator's reason is part of the message the player receives.
        var login = await b.ClientAsync("LoginWithCustomID", new { b.TitleId, CustomId = "farmer", CreateAccount = true });
        Assert.Equal(HttpStatusCode.Forbidden, login.Status);
        Assert.Equal("AccountBanned", login.Error);
        Assert.Equal(1002, login.ErrorCode);
        Assert.Contains("account farm", login.Root.GetProperty("errorMessage").GetString());
        Assert.Equal(0, Count(b, "SELECT COUNT(*) FROM sessions WHERE player_id=$p", ("$p", p.PlayFabId)));
        Assert.Contains("banned", await browser.GetTextAsync(page));

        // A second ban of a banned player is refused, and nothing is audited for it.
        var again = await browser.SubmitAsync(page, page + "/ban", new() { ["reason"] = "twice" });
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);

        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync(page, page + "/unban", new() { ["reason"] = "appeal upheld" })).StatusCode);
        // The ban removed the old session, so lifting it does not revive the first ticket; the
        // player has to log in again.
        var back = await b.LoginAsync("farmer");
        Assert.Equal(HttpStatusCode.OK, (await b.ClientAsync("GetAccountInfo", null, back)).Status);

        var audit = b.Db.Read(c => c.Query(null, "SELECT action, operator, reason FROM operator_audit WHERE player_id=$p ORDER BY id",
            r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("$p", p.PlayFabId)));
        // Two rows and no more: the refused second ban and the refused login are not in the trail.
        Assert.Equal([("ban", "alice", "account farm"), ("unban", "alice", "appeal upheld")], audit);
    }

    [Fact]
    public async Task A_correction_is_a_ledger_row_naming_the_operator_and_one_below_zero_is_refused_whole()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        var p = await b.LoginAsync("short-changed");
        // The starting balance for the sums below: 30 + 12 = 42.
        await b.GrantAsync(p, "BTC", 30);
        using var browser = new ConsoleClient(b);
        await browser.SignInAsync();
        var page = "/console/players/" + p.PlayFabId;

        Assert.Equal(HttpStatusCode.Redirect,
            (await browser.SubmitAsync(page, page + "/correct", new() { ["currency"] = "BTC", ["amount"] = "12", ["reason"] = "lost withdrawal" })).StatusCode);
        Assert.Equal(42, await b.BalanceAsync(p, "BTC"));
        var row = b.Db.Read(c => c.Query(null, "SELECT delta, reason, detail FROM ledger WHERE player_id=$p ORDER BY id DESC LIMIT 1",
            r => (r.GetInt64(0), r.GetString(1), r.GetString(2)), ("$p", p.PlayFabId)).Single());
        // The ledger's detail joins operator and reason as "alice: lost withdrawal", so the row
        // explains itself without the audit trail.
        Assert.Equal((12L, ConsoleActions.CorrectionReason, "alice: lost withdrawal"), row);

        // One case for each rule. With 42 on the account, -43 would leave -1 and is the smallest
        // correction that must be refused; then zero, a fraction, and a currency the form does not
        // accept.
        foreach (var (amount, currency, message) in new[]
                 {
                     ("-43", "BTC", "too small"), ("0", "BTC", "other than 0"), ("1.5", "BTC", "whole number"), ("5", "PT", "Unknown currency"),
                 })
        {
            var res = await browser.SubmitAsync(page, page + "/correct", new() { ["currency"] = currency, ["amount"] = amount, ["reason"] = "try" });
            Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
            Assert.Contains(message, await res.Content.ReadAsStringAsync());
        }
        // A reason of blanks counts as no reason.
        var noReason = await browser.SubmitAsync(page, page + "/correct", new() { ["currency"] = "BTC", ["amount"] = "1", ["reason"] = " " });
        Assert.Equal(HttpStatusCode.BadRequest, noReason.StatusCode);

        // After five refusals the balance, the single audit row and the ledger all still show only
        // the accepted correction.
        Assert.Equal(42, await b.BalanceAsync(p, "BTC"));
        Assert.Equal(1, Count(b, "SELECT COUNT(*) FROM operator_audit WHERE action='correction'"));
        Assert.Equal(0, Count(b, "SELECT COUNT(*) FROM ledger WHERE player_id=$p AND reason=$r AND delta < 0", ("$p", p.PlayFabId), ("$r", ConsoleActions.CorrectionReason)));
    }

    [Fact]
    public async Task A_held_payout_waits_while_the_others_are_paid_and_goes_once_released_and_a_ban_holds_the_players_requested_ones()
    {
        // The background worker is off, so payouts move only when the test calls RunOnceAsync. The
        // request limit is raised so that it cannot interfere with the many calls made here.
        await using var b = await Backend.StartAsync(ConsoleClient.Settings(new() { ["Payouts:WorkerEnabled"] = "false", ["Backend:RateLimitRequests"] = "1000" }));
        var worker = b.Service<Money.PayoutWorker>();
        var p = await b.LoginAsync("withdrawer");
        await Zbd.LinkAsync(b, p, "withdrawer_zbd");
        await b.GrantAsync(p, "BTC", 150);
        // Gives the player's latest payout, so it must be read directly after each withdrawal,
        // before the next one replaces it.
        long Withdrawn() => PayoutStateTests.LastPayout(b, p.PlayFabId);
        string Status(long id) => PayoutStateTests.Payout(b, id).Status;
        await b.CallAsync(p, "withdraw", new { amount = 20 });
        var held = Withdrawn();
        await b.CallAsync(p, "withdraw", new { amount = 30 });
        var free = Withdrawn();
        using var browser = new ConsoleClient(b);
        await browser.SignInAsync();
        const string page = "/console/payouts?state=requested";

        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync(page, $"/console/payouts/{held}/hold", new() { ["reason"] = "looks like a farm", ["back"] = page })).StatusCode);
        // Both are refused: a payout cannot be held twice, and one that is not held cannot be
        // released.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.SubmitAsync(page, $"/console/payouts/{held}/hold", new() { ["reason"] = "again" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.SubmitAsync(page, $"/console/payouts/{free}/release", new() { ["reason"] = "not held" })).StatusCode);
        Assert.Contains("looks like a farm", await browser.GetTextAsync("/console/payouts?state=held"));

        await worker.RunOnceAsync();
        // One pass pays the free payout and skips the held one. Its status stays Requested,
        // because a hold is kept in a table of its own and is not a payout state.
        Assert.Equal((Money.Payouts.Requested, Money.Payouts.Paid), (Status(held), Status(free)));
        var paidTwice = await browser.SubmitAsync(page, $"/console/payouts/{free}/hold", new() { ["reason"] = "too late" });
        Assert.Equal(HttpStatusCode.BadRequest, paidTwice.StatusCode);
        Assert.Contains("The payout is paid", await paidTwice.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync(page, $"/console/payouts/{held}/release", new() { ["reason"] = "checked: a real player" })).StatusCode);
        // The release alone is not followed by a check of the status; the payment is expected from
        // the worker's next pass.
        await worker.RunOnceAsync();
        Assert.Equal(Money.Payouts.Paid, Status(held));

        // A ban holds what the player has requested and not yet sent.
        await b.CallAsync(p, "withdraw", new { amount = 40 });
        var pending = Withdrawn();
        var playerPage = "/console/players/" + p.PlayFabId;
        // The ban holds the open payout in the same step, so the pass that follows must leave it
        // alone.
        await browser.SubmitAsync(playerPage, playerPage + "/ban", new() { ["reason"] = "farm after all" });
        await worker.RunOnceAsync();
        Assert.Equal(Money.Payouts.Requested, Status(pending));
        Assert.Equal(1, Count(b, "SELECT COUNT(*) FROM payout_holds WHERE payout_id=$id", ("$id", pending)));

        var audit = b.Db.Read(c => c.Query(null, "SELECT action, target, detail FROM operator_audit WHERE player_id=$p ORDER BY id",
            r => (r.GetString(0), r.StringOrNull(1), r.StringOrNull(2)), ("$p", p.PlayFabId)));
        // The three refused requests left no row. The ban counts one payout held, since the two
        // earlier ones were paid by then, and it has no target because it concerns the player as a
        // whole.
        Assert.Equal([("hold-payout", $"payout {held}", null), ("release-payout", $"payout {held}", null), ("ban", null, "1 sessions ended, 1 payouts held")], audit);
        Assert.Equal(0, PayoutStateTests.LedgerMismatches(b.Db));
    }

    [Fact]
    public async Task The_weekly_prize_waits_with_its_winning_runs_flags_and_replay_and_pays_once_when_an_operator_releases_it()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings(new() { ["Rewards:TournamentPrizeHoldHours"] = "48" }));
        var ben = await b.LoginAsync("ben");
        await b.ScoreAsync(ben, 9000);
        // Random bytes, so the comparison with the downloaded file can succeed only if the stored
        // replay comes back unchanged.
        var replay = System.Security.Cryptography.RandomNumberGenerator.GetBytes(300);
        const string run = "00112233445566778899aabbccddeeff";
        // The run is written straight to the tables, because a genuine run with these flags would
        // be hard to produce here. It belongs to ben and carries his tournament score of 9000,
        // which lets the console show it as the winning run.
        await b.Db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO level_runs(id, player_id, level, tournament, started, ended, credited, score, outcome, verified, flags) " +
                       "VALUES($i, $p, 1, 1, $s, $s, 0, 9000, 'won', 1, 'equal-frames,one-frame-taps')",
                ("$i", run), ("$p", ben.PlayFabId), ("$s", Stamp.Db(b.Clock.GetUtcNow())));
            c.Exec(tx, "INSERT INTO level_run_replays(run_id, replay) VALUES($i, $r)", ("$i", run), ("$r", replay));
        });
        // Five minutes into the new week, so the week in which ben scored is over and its prize is
        // due.
        b.Clock.Set(new DateTimeOffset(2026, 3, 9, 0, 5, 0, TimeSpan.Zero)); // the Monday after
        var prizes = b.Service<Tournaments.TournamentPrizes>();
        // With a hold of 48 hours set, the prize is only put in line here; the balance is still 0
        // further down.
        var period = Assert.Single(await prizes.PayDueAsync()).Period;
        using var browser = new ConsoleClient(b);
        await browser.SignInAsync();

        var page = await browser.GetTextAsync("/console/tournaments");
        // Cuts out the part between the two headings, so a match among the past winners cannot
        // satisfy the checks. If a heading were missing, IndexOf would give -1 and the slice would
        // throw.
        var waiting = page[page.IndexOf("Prizes waiting for release", StringComparison.Ordinal)..page.IndexOf("Past winners", StringComparison.Ordinal)];
        Assert.Contains(period, waiting);
        Assert.Contains("equal-frames", waiting);
        Assert.Contains("one-frame-taps", waiting);
        Assert.Contains($"/console/runs/{run}/replay", waiting);
        using (var file = await browser.GetAsync($"/console/runs/{run}/replay"))
        {
            Assert.Equal(replay, await file.Content.ReadAsByteArrayAsync());
            Assert.Equal($"run-{run}-level1.vbr", file.Content.Headers.ContentDisposition!.FileName);
        }

        // A period can contain a colon, so it is escaped before it becomes part of a path.
        var action = "/console/prizes/" + Uri.EscapeDataString(period);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync("/console/tournaments", action + "/hold", new() { ["reason"] = "flagged run" })).StatusCode);
        // 49 hours are more than the 48 of the waiting time, so only the operator's hold can be
        // what keeps ReleaseDueAsync from paying.
        b.Clock.Advance(TimeSpan.FromHours(49));
        await prizes.ReleaseDueAsync();
        long Sats() => Count(b, "SELECT amount FROM balances WHERE player_id=$p AND currency='BTC'", ("$p", ben.PlayFabId));
        Assert.Equal(0, Sats());
        await browser.SignInAsync(); // two days on: the console session ended too
        Assert.Contains("held by an operator", await browser.GetTextAsync("/console/tournaments"));

        Assert.Equal(HttpStatusCode.Redirect, (await browser.SubmitAsync("/console/tournaments", action + "/release", new() { ["reason"] = "replay watched: a person" })).StatusCode);
        // Run after the release to show that the prize is paid once: the balance is 17000 with a
        // single ledger row, whichever of the two calls paid it.
        await prizes.ReleaseDueAsync();
        var twice = await browser.SubmitAsync("/console/tournaments", action + "/release", new() { ["reason"] = "again" });
        Assert.Equal(HttpStatusCode.BadRequest, twice.StatusCode);
        Assert.Contains("paid already", await twice.Content.ReadAsStringAsync());
        Assert.Equal(17000, Sats());
        Assert.Equal(1, Count(b, "SELECT COUNT(*) FROM ledger WHERE reason=$r", ("$r", Tournaments.TournamentPrizes.Reason)));

        var audit = b.Db.Read(c => c.Query(null, "SELECT action, target FROM operator_audit WHERE player_id=$p ORDER BY id",
            r => (r.GetString(0), r.GetString(1)), ("$p", ben.PlayFabId)));
        // The download of the replay is recorded as well, although it changes nothing. The refused
        // second release is not.
        Assert.Equal([("download-replay", "run " + run), ("hold-prize", period), ("release-prize", period)], audit);
    }

    [Theory]
    [InlineData("UPDATE operator_audit SET reason='nothing happened'")]
    [InlineData("DELETE FROM operator_audit")]
    [InlineData("INSERT OR REPLACE INTO operator_audit(id, at, operator, action) SELECT id, at, 'mallory', action FROM operator_audit")]
    public async Task The_audit_trail_refuses_to_be_changed_or_emptied(string sql)
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        using var browser = new ConsoleClient(b);
        // Signing in writes the one row the statements try to change. On an empty table they would
        // touch nothing and might pass without an error.
        await browser.SignInAsync();
        // INSERT OR REPLACE is SQLite's syntax, so Postgres gets TRUNCATE instead. Either one can
        // remove rows without firing an ordinary row trigger for DELETE, so guarding DELETE alone
        // is not enough.
        if (Backend.StoreKind == Database.Postgres && sql.StartsWith("INSERT OR REPLACE")) sql = "TRUNCATE operator_audit";
        // ThrowsAny accepts derived exceptions, as each database driver throws its own kind of
        // DbException. The message check makes sure it was the table's guard that refused and not
        // a mistake in the SQL.
        var e = await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => b.Db.WriteAsync((c, tx) => c.Exec(tx, sql)));
        Assert.Contains("append-only", e.Message);
        Assert.Equal(1, Count(b, "SELECT COUNT(*) FROM operator_audit WHERE operator='alice' AND action='sign-in'"));
    }

    [Fact]
    public async Task Search_finds_a_player_by_id_by_part_of_the_name_in_any_case_and_by_the_zebedee_tag()
    {
        await using var b = await Backend.StartAsync(ConsoleClient.Settings());
        var p = await b.LoginAsync("searchable");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Marble_Queen" }, p);
        await Zbd.LinkAsync(b, p, "queen_zbd");
        // A minute apart, so the two players have different sign-in times and the order checked at
        // the end is certain.
        b.Clock.Advance(TimeSpan.FromMinutes(1));
        var other = await b.LoginAsync("someone-else");
        using var browser = new ConsoleClient(b);
        await browser.SignInAsync();

        // The id as it is and in lower case, a part of the name in lower and in upper case, and
        // the beginning of the linked tag. The second player must be missing each time, or a
        // search that returns everyone would pass.
        foreach (var q in new[] { p.PlayFabId, p.PlayFabId.ToLowerInvariant(), "marble", "QUEEN_", "queen_z" })
        {
            var html = await browser.GetTextAsync("/console/players?q=" + Uri.EscapeDataString(q));
            Assert.Contains("/console/players/" + p.PlayFabId, html);
            Assert.DoesNotContain("/console/players/" + other.PlayFabId, html);
        }
        // LIKE's wildcards are plain characters in a search.
        Assert.Contains("No player matches.", await browser.GetTextAsync("/console/players?q=%25"));
        // Before a search: the players who signed in last, the latest first.
        var latest = await browser.GetTextAsync("/console/players");
        // The player who signed in later stands first, so her position in the page is the smaller
        // one.
        Assert.True(latest.IndexOf(other.PlayFabId, StringComparison.Ordinal) < latest.IndexOf(p.PlayFabId, StringComparison.Ordinal));
    }
}
