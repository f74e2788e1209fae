/*
 * Answers three POST operations on statistics: one takes posted values, two read leaderboards. A
 * post is only validated, so nothing here writes a score. Both reads take the same path: the body
 * gives the statistic, the row limit and the version, StatisticsStore supplies the rows, Entry
 * shapes each one and Answer adds the version and next reset. The class holds no state of its own.
 * GetLeaderboardAroundPlayer also needs SessionFilter to have run first, because ctx.PlayerId()
 * throws when no player was set on the request.
 */
using VornBlast.Server.Sessions;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Statistics;

/// <summary>Posting statistics and reading leaderboards.</summary>
public static class StatisticsApi
{
    public static RouteGroupBuilder MapStatistics(this RouteGroupBuilder client)
    {
        client.MapPost("/UpdatePlayerStatistics", UpdatePlayerStatistics);
        client.MapPost("/GetLeaderboard", GetLeaderboard);
        client.MapPost("/GetLeaderboardAroundPlayer", GetLeaderboardAroundPlayer);
        return client;
    }

    private static async Task<IResult> UpdatePlayerStatistics(HttpContext ctx, WireOptions options)
    {
        var body = await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        var updates = body.RequiredObjectArray("Statistics");
        if (updates.Count is < 1 or > 25) throw ApiException.InvalidParams("Statistics", "Statistics must hold 1 to 25 updates.");
        // Scores are the server's: it writes them from the tournament runs it recorded. A
        // posted value is checked and answered as the hosted backend would, and changes nothing.
        foreach (var u in updates)
        {
            var name = u.RequiredString("StatisticName");
            // The result is dropped; the call is here only for its check of the field.
            u.RequiredInt("Value");
            if (!StatisticDefinition.All.TryGetValue(name, out var def))
                throw ApiException.InvalidParams(u.Field("StatisticName"), $"{name} is not a statistic of this title.");
            // Of the defined statistics only PlayerScore passes. One refused update fails the
            // whole request, and with nothing written there is nothing to undo.
            if (!def.ClientPostable)
                throw ApiException.InvalidParams(u.Field("StatisticName"), $"{name} is kept by the server and cannot be posted by a client.");
        }
        return WireResult.Ok(new { });
    }

    private static async Task<IResult> GetLeaderboard(HttpContext ctx, StatisticsStore stats, TimeProvider clock, WireOptions options)
    {
        var body = await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        var def = Statistic(body);
        var start = body.OptionalInt("StartPosition") ?? 0;
        if (start < 0) throw ApiException.InvalidParams("StartPosition", "StartPosition may not be negative.");
        var max = MaxResults(body);
        // Settled once, so that the rows and the version named in the answer belong to the same
        // period.
        var version = Version(body, stats, def);
        var withProfile = body.OptionalObject("ProfileConstraints")?.OptionalBool("ShowDisplayName") ?? false;

        var rows = stats.Top(def.Name, version, start, max);
        // Positions are counted from the requested start, not read from the row: with
        // StartPosition 20, the third row (i = 2) gets 22.
        var entries = rows.Select((r, i) => Entry(r, start + i, withProfile, options.TitleId)).ToList();
        return WireResult.Ok(Answer(entries, version, def, stats, clock));
    }

    private static async Task<IResult> GetLeaderboardAroundPlayer(HttpContext ctx, StatisticsStore stats, TimeProvider clock, WireOptions options)
    {
        var body = await RequestBody.ReadAsync(ctx.Request, options.MaxBodyBytes);
        var def = Statistic(body);
        var max = MaxResults(body);
        var version = Version(body, stats, def);
        var withProfile = body.OptionalObject("ProfileConstraints")?.OptionalBool("ShowDisplayName") ?? false;
        var player = ctx.PlayerId();

        // The caller's own entry first, then the ones below it; nothing when the caller has no
        // value in this period (the game reads that as "not on the board").
        var entries = new List<LeaderboardEntryWire>();
        // A null position skips the block and leaves the list empty. At position 7 with a limit of
        // 10, the caller is entry 7 and the last possible entry is 16.
        if (stats.PositionOf(def.Name, version, player) is int position)
        {
            var rows = stats.Top(def.Name, version, position, max);
            entries = rows.Select((r, i) => Entry(r, position + i, withProfile, options.TitleId)).ToList();
        }
        return WireResult.Ok(Answer(entries, version, def, stats, clock));
    }

    private static LeaderboardAnswerWire Answer(List<LeaderboardEntryWire> entries, int version, StatisticDefinition def, StatisticsStore stats, TimeProvider clock)
    {
        // Only the running period has a reset ahead, so an earlier version, say 11 when 12 is
        // current, is answered with a null NextReset.
        var current = version == stats.CurrentVersion(def);
        var next = current ? ResetSchedule.NextReset(def.Reset, clock.GetUtcNow()) : null;
        return new(entries, version, next is null ? null : Stamp.Wire(next.Value));
    }

    /// <summary>
    /// The display name is in the row either way; withProfile decides only whether the Profile
    /// object is filled.
    /// </summary>
    private static LeaderboardEntryWire Entry(StatisticsStore.Row r, int position, bool withProfile, string titleId) =>
        new(r.PlayerId, r.DisplayName, r.Value, position, withProfile ? new ProfileWire(r.PlayerId, titleId, r.DisplayName) : null);

    private static StatisticDefinition Statistic(RequestBody body)
    {
        var name = body.RequiredString("StatisticName");
        // The dictionary compares names exactly, so "playerscore" is refused.
        return StatisticDefinition.All.TryGetValue(name, out var def)
            ? def
            : throw ApiException.InvalidParams("StatisticName", $"{name} is not a statistic of this title.");
    }

    private static int MaxResults(RequestBody body)
    {
        // A missing limit becomes 10, while one out of range, such as 0 or 101, is refused and not
        // clamped.
        var max = body.OptionalInt("MaxResultsCount") ?? 10;
        if (max is < 1 or > 100) throw ApiException.InvalidParams("MaxResultsCount", "MaxResultsCount must be between 1 and 100.");
        return max;
    }

    private static int Version(RequestBody body, StatisticsStore stats, StatisticDefinition def)
    {
        var current = stats.CurrentVersion(def);
        // A Version sent without UseSpecificVersion set to true is ignored, and the current board
        // is read.
        if (body.OptionalBool("UseSpecificVersion") != true) return current;
        var v = body.OptionalInt("Version") ?? throw ApiException.InvalidParams("Version", "Version is required with UseSpecificVersion.");
        // With 12 current, 0 to 12 are accepted and 13 is refused, since that period has not
        // begun.
        if (v < 0 || v > current) throw ApiException.InvalidParams("Version", $"Version must be between 0 and {current}.");
        return v;
    }
}
