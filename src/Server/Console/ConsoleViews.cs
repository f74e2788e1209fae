/*
 * Renders the operators' pages: a handler takes its filters from the request, reads rows, builds
 * the body in a new Html and passes it to Page together with the operator's session. The private
 * helpers turn a row or value into cell markup. Html.Table inserts cells without encoding them, so
 * a cell's content has to come from Cell, CellLink, Badge or one of these helpers. Buttons that
 * act on data are POST forms to other console routes and carry the session's CSRF token.
 */
using System.Globalization;
using VornBlast.Server.Accounts;
using VornBlast.Server.Statistics;
using VornBlast.Server.Tournaments;
using static VornBlast.Server.Console.Html;

namespace VornBlast.Server.Console;

/// <summary>The console's pages, each a handler that reads and renders.</summary>
public static class ConsoleViews
{
    /// <summary>
    /// A missing q reads as an empty string, which leads to the list of the 20 latest sign-ins
    /// instead of a search.
    /// </summary>
    public static IResult Players(HttpContext ctx, ConsoleQueries q)
    {
        var text = ctx.Request.Query["q"].ToString();
        var h = new Html();
        // Searching changes nothing, so the form uses GET: the text stays in the address, and no
        // CSRF token is needed.
        h.Raw("<form method=\"get\" action=\"/console/players\">")
            .Raw(Input("q", "Player id, display name or ZEBEDEE tag", required: false, value: text, extra: "autofocus size=\"40\""))
            .Raw("<button type=\"submit\">Search</button></form>");
        // Tests the trimmed text, just as Search does. Input of blanks alone therefore shows the
        // latest sign-ins and not an empty result.
        var searched = text.Trim().Length > 0;
        var found = searched ? q.Search(text) : q.Latest(20);
        // Counts the rows returned, and Search stops at 50, so the heading says 50 even when more
        // players match.
        h.Tag("h2", searched ? $"{found.Count} found" : "Signed in last");
        h.Table(["Player", "Display name", "ZEBEDEE tag", "Created", "Last login", "Status"], found.Select(p => new[]
        {
            CellLink("/console/players/" + p.Id, p.Id), Cell(p.DisplayName), Cell(p.ProviderTag), Cell(Day(p.Created)), Cell(Minute(p.LastLogin)),
            p.BanReason is null ? Badge("active", "good") : Badge("banned", "bad"),
        }), searched ? "No player matches." : "No player yet.");
        return Page("Players", h.ToString(), ConsoleApi.Operator(ctx));
    }

    /// <summary>
    /// Shows one player with balances, actions and history. Only the ledger follows the page
    /// parameter; the other tables look the same on every ledger page.
    /// </summary>
    public static IResult Player(HttpContext ctx, string id, ConsoleQueries q, ConsoleOptions options)
    {
        var session = ConsoleApi.Operator(ctx);
        // NumberStyles.None accepts digits only, so a sign, a blank, other text or a number too
        // large for an int all fall back to page 0. Thus -3 gives 0, 7 gives 7 and 250000 gives
        // 100000.
        var page = int.TryParse(ctx.Request.Query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Math.Min(n, 100_000) : 0;
        var p = q.Player(id, page, options.PageSize);
        // The id from the address can be put into the message as it is, because Page encodes the
        // flash text.
        if (p is null) return Page("No such player", $"<p>{CellLink("/console/players", "Search again")}</p>", session, $"There is no player {id}.", true, 404);
        // The base address for this player's forms and pager links, built from the stored id. It
        // also goes to PayoutTable as the page to name in the back field.
        var self = "/console/players/" + p.Player.Id;
        var h = new Html();
        h.Raw("<div class=\"cards\">");
        // One card for each stored balance row; a currency without a row gets no card, not a zero.
        foreach (var (currency, amount) in p.Balances)
            h.Raw("<div class=\"card\">").Text(CurrencyName(currency)).Raw("<b>").Text(amount.ToString("N0", CultureInfo.InvariantCulture)).Raw("</b></div>");
        h.Raw("<div class=\"card\">Status<b>").Raw(p.Player.BanReason is null ? Badge("active", "good") : Badge("banned", "bad")).Raw("</b>")
            .Text(p.Player.BanReason).Raw("</div></div>");
        h.Table(["Player id", "ZEBEDEE tag", "Created", "Last login"],
            [[Cell(p.Player.Id), Cell(p.Player.ProviderTag), Cell(Minute(p.Player.Created)), Cell(Minute(p.Player.LastLogin))]]);

        h.Tag("h2", "Actions");
        // Exactly one of the two forms appears, chosen by the same null test as the status badge
        // above.
        if (p.Player.BanReason is null)
            h.Form(self + "/ban", session.Csrf, Input("reason", "Reason for the ban", extra: "size=\"40\""), "Ban player", "ban");
        else
            h.Form(self + "/unban", session.Csrf, Input("reason", "Reason for lifting the ban", extra: "size=\"40\""), "Lift ban", "unban");
        // The list posts the stored currency code while the operator sees its display name. The
        // sign of the amount decides the direction, so a single form covers both giving and taking
        // away.
        h.Form(self + "/correct", session.Csrf,
            Select("currency", "Currency", Currencies.Stored.Select(c => (c, CurrencyName(c)))) +
            Input("amount", "Amount (negative takes away)", "number", extra: "step=\"1\"") + Input("reason", "Reason", extra: "size=\"30\""),
            "Book correction", "correct");

        h.Tag("h2", "Ledger");
        // The two-part number format gives credits a visible sign as well: 250 is shown as +250
        // and -40 as -40.
        h.Table(["#", "When", "Currency", "Change", "Balance after", "Reason", "Detail"], p.Ledger.Select(l => new[]
        {
            Cell(l.Id), Cell(Second(l.At)), Cell(l.Currency), Cell(l.Delta.ToString("+#;-#", CultureInfo.InvariantCulture)), Cell(l.BalanceAfter), Cell(l.Reason), Cell(l.Detail),
        }), "No ledger rows.");
        // The address counts pages from 0 and the label from 1, so page=1 is shown as Page 2. The
        // ledger runs newest first, which is why a lower page number is the newer one.
        h.Raw("<div class=\"pager\">");
        if (page > 0) h.Link($"{self}?page={page - 1}", "← Newer");
        h.Text($"Page {page + 1}");
        if (p.MoreLedger) h.Link($"{self}?page={page + 1}", "Older →");
        h.Raw("</div>");

        h.Tag("h2", "Level runs");
        // Shows the first 8 characters of the run id. Math.Min guards the slice, which would throw
        // for a shorter id. The replay link still uses the whole id.
        h.Table(["Run", "Level", "Kind", "Started", "Ended", "Verified outcome", "Score", "Flags", "Replay"], p.Runs.Select(r => new[]
        {
            Cell(r.Id[..Math.Min(8, r.Id.Length)]), Cell(r.Level), Cell(r.Tournament ? "tournament" : "level"), Cell(Second(r.Started)), Cell(Second(r.Ended)),
            RunOutcome(r), Cell(r.Score), Flags(r), ReplayLink(r),
        }), "No level runs.");

        h.Tag("h2", "Payouts");
        PayoutTable(h, p.Payouts, session, self, withPlayer: false);

        h.Tag("h2", "Sessions");
        h.Table(["Signed in", "Expires"], p.Sessions.Select(s => new[] { Cell(Second(s.Created)), Cell(Second(s.Expires)) }), "No open session.");

        h.Tag("h2", "Audit");
        AuditTable(h, p.Audit);
        return Page(p.Player.DisplayName ?? p.Player.Id, h.ToString(), session, ConsoleApi.Done(ctx));
    }

    /// <summary>
    /// Lists payouts by optional state, channel and player. Each filter is first reduced to a known
    /// value or to an empty string, which stands for no filter.
    /// </summary>
    public static IResult Payouts(HttpContext ctx, ConsoleQueries q)
    {
        var session = ConsoleApi.Operator(ctx);
        var state = ctx.Request.Query["state"].ToString();
        // A state outside the console's own list is dropped, so an edited address shows all states
        // rather than an empty table.
        if (!ConsoleQueries.PayoutStates.Contains(state)) state = "";
        var channel = ctx.Request.Query["channel"].ToString();
        if (channel is not (Money.Payouts.Zebedee or Money.Payouts.Wallet)) channel = "";
        // Ids are compared exactly, so the typed text is put in capitals first. An id that matches
        // no player is then cleared, which empties the input box and lists the payouts of all
        // players.
        var player = ctx.Request.Query["player"].ToString().Trim().ToUpperInvariant();
        if (player.Length > 0 && !q.Exists(player)) player = "";
        var h = new Html();
        h.Raw("<form method=\"get\" action=\"/console/payouts\">")
            .Raw(Select("state", "State", new[] { ("", "all") }.Concat(ConsoleQueries.PayoutStates.Select(s => (s, s))), state))
            .Raw(Select("channel", "Channel", [("", "all"), (Money.Payouts.Zebedee, "ZEBEDEE"), (Money.Payouts.Wallet, "Zuvo wallet")], channel))
            .Raw(Input("player", "Player id", required: false, value: player, extra: "size=\"18\""))
            .Raw("<button type=\"submit\">Filter</button></form>");
        // The query layer takes null as no filter. An empty string would be compared with the
        // column as a value.
        var rows = q.Payouts(state.Length == 0 ? null : state, channel.Length == 0 ? null : channel, player.Length == 0 ? null : player);
        // Rebuilds the query string from the cleaned filters, leaving out the empty ones, so that
        // the forms in the table can name this same filtered list. State held with player AB1
        // gives state=held&player=AB1.
        var query = string.Join("&", new[] { ("state", state), ("channel", channel), ("player", player) }.Where(x => x.Item2.Length > 0)
            .Select(x => x.Item1 + "=" + Uri.EscapeDataString(x.Item2)));
        PayoutTable(h, rows, session, "/console/payouts" + (query.Length == 0 ? "" : "?" + query), withPlayer: true);
        return Page("Payouts", h.ToString(), session, ConsoleApi.Done(ctx));
    }

    public static IResult Tournaments(HttpContext ctx, ConsoleQueries q, StatisticsStore stats, TournamentOptions rewards, TimeProvider clock)
    {
        // The clock is read once, so the period, its end and all reset times on the page belong to
        // the same moment.
        var now = clock.GetUtcNow();
        var h = new Html();
        h.Raw("<div class=\"cards\">")
            .Raw("<div class=\"card\">Period<b>").Text(TournamentPeriod.Key(now)).Raw("</b></div>")
            .Raw("<div class=\"card\">Ends (UTC)<b>").Text(Minute(Storage.Stamp.Db(TournamentPeriod.Ends(now)))).Raw("</b></div>")
            .Raw("<div class=\"card\">Prize<b>").Text(rewards.TournamentPrize.ToString("N0", CultureInfo.InvariantCulture) + " sats").Raw("</b></div>")
            .Raw("<div class=\"card\">Entry fee<b>").Text(rewards.TournamentFee + " Zuvo").Raw("</b></div></div>");
        var session = ConsoleApi.Operator(ctx);
        // Both prize tables below are filtered from this one list, which covers at most the 20
        // latest closed periods.
        var prizes = q.Prizes();
        h.Tag("h2", "Prizes waiting for release");
        // A prize waits while it has an amount and no release time. The mark after PlayerId relies
        // on such a prize having a winner. The three pattern variables hold the same run; they
        // need different names because they share one scope.
        h.Table(["Period", "Winner", "Score", "Releases", "Winning run", "Flags", "Replay", ""], prizes.Where(p => p.Released is null && p.Amount > 0).Select(p => new[]
        {
            Cell(p.Period), CellLink("/console/players/" + p.PlayerId, p.DisplayName ?? p.PlayerId!), Cell(p.Score?.ToString("N0", CultureInfo.InvariantCulture)),
            p.OperatorHold ? Badge("held by an operator", "warn") : Cell(Minute(p.ReleaseAfter)),
            p.WinningRun is { } run ? RunOutcome(run) : Cell("no run found"), p.WinningRun is { } f ? Flags(f) : Cell(null),
            p.WinningRun is { } w ? ReplayLink(w) : Cell(null), PrizeActions(p, session),
        }), "No prize is waiting.");
        foreach (var def in StatisticDefinition.All.Values)
        {
            var version = stats.CurrentVersion(def);
            // Needs a next reset for each definition shown: a null from NextReset would make Value
            // throw and the whole page fail.
            h.Tag("h2", $"{def.Name} (resets {Every(def.Reset)}, ends {Minute(Storage.Stamp.Db(ResetSchedule.NextReset(def.Reset, now)!.Value))})");
            // The rank is the row's position in the result, so players with equal scores still get
            // different numbers.
            h.Table(["#", "Player", "Score"], stats.Top(def.Name, version, 0, 10).Select((r, i) => new[]
            {
                Cell(i + 1), CellLink("/console/players/" + r.PlayerId, r.DisplayName ?? r.PlayerId), Cell(r.Value.ToString("N0", CultureInfo.InvariantCulture)),
            }), "No score this period yet.");
        }
        h.Tag("h2", "Past winners");
        // Takes the released prizes and those with an amount of 0, which never appear as waiting.
        // For a row without a release time the last column falls back to At.
        h.Table(["Period", "Winner", "Score", "Prize", "Paid"], prizes.Where(p => p.Released is not null || p.Amount == 0).Select(p => new[]
        {
            Cell(p.Period), p.PlayerId is null ? Cell("no entry") : CellLink("/console/players/" + p.PlayerId, p.DisplayName ?? p.PlayerId),
            Cell(p.Score), Cell(p.Amount == 0 ? "—" : p.Amount.ToString("N0", CultureInfo.InvariantCulture) + " sats"), Cell(Minute(p.Released ?? p.At)),
        }), "No period has closed yet.");
        return Page("Tournaments and boards", h.ToString(), session, ConsoleApi.Done(ctx));
    }

    public static IResult AuditTrail(HttpContext ctx, Storage.Database db)
    {
        var h = new Html();
        AuditTable(h, db.Read(c => Audit.Latest(c, null, 200)));
        return Page("Audit trail", h.ToString(), ConsoleApi.Operator(ctx));
    }

    /// <summary>
    /// The caller chooses the player column: the list of all payouts has it, a player's own page
    /// does not. The header and the cell are both inserted at index 2 and must move together, or
    /// the columns no longer match their titles.
    /// </summary>
    private static void PayoutTable(Html h, IReadOnlyList<ConsoleQueries.PayoutRow> rows, ConsoleSessions.Session session, string back, bool withPlayer)
    {
        var headers = new List<string> { "#", "When", "Channel", "Amount", "Destination", "State", "" };
        if (withPlayer) headers.Insert(2, "Player");
        h.Table(headers, rows.Select(o =>
        {
            var cells = new List<string>
            {
                Cell(o.Id), Cell(Minute(o.At)), Cell(o.Channel), Cell($"{o.Amount.ToString("N0", CultureInfo.InvariantCulture)} {CurrencyName(o.Currency)}"),
                Cell(o.Destination), StateBadge(o) , PayoutAction(o, session, back),
            };
            if (withPlayer) cells.Insert(2, CellLink("/console/players/" + o.PlayerId, o.DisplayName ?? o.PlayerId));
            return cells;
        }), "No payouts.");
    }

    /// <summary>
    /// Offers release for a held payout, hold for one that ConsoleActions.Holdable accepts, and an
    /// empty cell for the rest.
    /// </summary>
    private static string PayoutAction(ConsoleQueries.PayoutRow o, ConsoleSessions.Session session, string back)
    {
        string? action = o.State == "held" ? "release" : ConsoleActions.Holdable(o.State) ? "hold" : null;
        if (action is null) return "";
        var f = new Html();
        // Form inserts the fields as raw markup, so the back address has to be encoded here; an &
        // in its query string becomes &amp;. The action word serves twice, as the last part of the
        // route and as a CSS class, and the class hold colours the button red.
        f.Form($"/console/payouts/{o.Id}/{action}", session.Csrf,
            $"<input type=\"hidden\" name=\"back\" value=\"{System.Text.Encodings.Web.HtmlEncoder.Default.Encode(back)}\">" +
            "<input name=\"reason\" placeholder=\"Reason\" aria-label=\"Reason\" required size=\"12\">", action == "hold" ? "Hold" : "Release", "inline " + action);
        return f.ToString();
    }

    /// <summary>
    /// Release is offered for each waiting prize, and Hold only while no operator holds it. The
    /// period is escaped because it becomes one segment of the route: the start week: turns into
    /// week%3A.
    /// </summary>
    private static string PrizeActions(ConsoleQueries.PrizeRow p, ConsoleSessions.Session session)
    {
        var f = new Html();
        const string reason = "<input name=\"reason\" placeholder=\"Reason\" aria-label=\"Reason\" required size=\"10\">";
        if (!p.OperatorHold) f.Form($"/console/prizes/{Uri.EscapeDataString(p.Period)}/hold", session.Csrf, reason, "Hold", "inline hold");
        f.Form($"/console/prizes/{Uri.EscapeDataString(p.Period)}/release", session.Csrf, reason, "Release", "inline release");
        return "<div class=\"actions\">" + f + "</div>";
    }

    /// <summary>
    /// The texts must equal the values in PayoutRow.State. A mismatch raises no error; the payout
    /// just gets the plain badge of the last case and loses its failure or hold reason.
    /// </summary>
    private static string StateBadge(ConsoleQueries.PayoutRow o) => o.State switch
    {
        "paid" => Badge("paid", "good"),
        "failed" => Badge("failed", "bad") + (o.Failure is null ? "" : "<br><small>" + Cell(o.Failure) + "</small>"),
        "held" => Badge("held", "warn") + "<br><small>" + Cell(o.HoldReason) + "</small>",
        _ => Badge(o.State, ""),
    };

    // The outcome as the server's own replay of the run decided it; a run it has not judged says so.
    private static string RunOutcome(ConsoleQueries.RunRow r) =>
        r.Verified ? Badge(r.Outcome ?? "verified", "good") + (r.Credited ? " " + Badge("credited", "good") : "")
        : r.Refusal is not null ? Badge("refused", "bad") + "<br><small>" + Cell(r.Refusal) + "</small>"
        : r.Ended is null ? Badge("open", "") : Badge("not verified", "warn");

    /// <summary>
    /// Empty parts are dropped and blanks trimmed, so "a, ,b" gives two badges, a and b. A null or
    /// empty text reads as none.
    /// </summary>
    private static string Flags(ConsoleQueries.RunRow r) =>
        string.IsNullOrEmpty(r.Flags) ? Cell("none") : string.Concat(r.Flags.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(f => Badge(f, "warn") + " "));

    private static string ReplayLink(ConsoleQueries.RunRow r) => r.HasReplay ? CellLink($"/console/runs/{r.Id}/replay", "download") : Cell(null);

    private static void AuditTable(Html h, IEnumerable<Audit.Entry> rows) =>
        h.Table(["#", "When", "Operator", "Action", "Player", "Target", "Reason", "Detail"], rows.Select(a => new[]
        {
            Cell(a.Id), Cell(Second(a.At)), Cell(a.Operator), Cell(a.Action),
            a.PlayerId is null ? Cell(null) : CellLink("/console/players/" + a.PlayerId, a.PlayerId), Cell(a.Target), Cell(a.Reason), Cell(a.Detail),
        }), "Nothing yet.");

    private static string Every(ResetInterval reset) => reset switch
    {
        ResetInterval.Day => "daily",
        ResetInterval.Week => "weekly",
        ResetInterval.Month => "monthly",
        _ => reset.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// A code without a display name here is shown unchanged, so a new currency still appears under
    /// its code.
    /// </summary>
    private static string CurrencyName(string code) => code switch { "BTC" => "sats", "ZVO" => "Zuvo", _ => code };

    /// <summary>
    /// These three cut the stored stamp by position: 10 characters reach the end of the date, 16
    /// the minutes and 19 the seconds. A time part of T14:05:09 is shown as 14:05 by Minute and as
    /// 14:05:09 by Second. A shorter stamp would throw, while null passes through and Cell shows it
    /// as a dash.
    /// </summary>
    private static string? Day(string? stamp) => stamp is null ? null : stamp[..10];
    private static string? Minute(string? stamp) => stamp is null ? null : stamp[..16].Replace('T', ' ');
    private static string? Second(string? stamp) => stamp is null ? null : stamp[..19].Replace('T', ' ');
}
