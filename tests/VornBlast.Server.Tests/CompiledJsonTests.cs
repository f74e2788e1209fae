/*
 * Compares the JSON written from the compiled type information in ServerJson.Compiled with the
 * JSON written by reflection, and requires equal text. The two data sets feed the theories:
 * WireAnswers is checked inside the 200 wrapper, and Renamed sets each named record beside an
 * anonymous object of the same shape. Each comparison copies one set of options and swaps only the
 * resolver, so a difference can come from nothing but the type information. An answer type that is
 * not compiled fails its case with an exception, so a new kind of answer needs a row in the data
 * to be covered.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.GameConfig;
using VornBlast.Server.Hosting;
using VornBlast.Server.Inventory;
using VornBlast.Server.Statistics;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wallet;
using VornBlast.Server.Wheel;
using VornBlast.Server.Wire;
using VornBlast.Server.WorldTime;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.Tests;

/// <summary>
/// The compiled JSON shapes must cover every answer (a native build has nothing else for
/// value-type members) and write exactly what the reflection serializer writes.
/// </summary>
public sealed class CompiledJsonTests
{
    /// <summary>
    /// Shared by both data sets. It mixes set and null members, so the handling of nulls inside
    /// nested records is compared as well.
    /// </summary>
    private static readonly AccountWire Account = new("1A2B", "2026-01-01T00:00:00.000Z",
        new TitleInfoWire(null, "CustomId", "2026-01-01T00:00:00.000Z", null, "2026-01-01T00:00:00.000Z", false),
        new CustomIdInfoWire("dev-1"));

    // Answers as WireResult wraps them: every kind the service gives back, nulls and nested values included.
    public static TheoryData<string, object> WireAnswers => new()
    {
        { "login", new LoginWire("t", "1A2B", true, new SettingsWire(false, true, true), "0001-01-01T00:00:00.000Z", null) },
        { "account", new AccountInfoAnswerWire(Account) },
        { "leaderboard", new LeaderboardAnswerWire([new LeaderboardEntryWire("1A2B", null, 120, 0, null)], 3, null) },
        { "inventory", new InventoryAnswerWire([new ItemInstanceWire("ref", "i1", null, "Ref", null, "2026-01-01T00:00:00.000Z", 0, null)],
            new Dictionary<string, int> { ["PT"] = 5, ["SR"] = 0 }) },
        { "cloud function, envelope", new ExecuteCloudScriptWire("GetBalance", 1, new BalanceEnvelope("GetBalance", true, 42),
            [new LogStatementWire("Info", "ünïcode <&> \"q\"", null)], 5.52E-05, 0.5, 0, 0, 0, null) },
        { "cloud function, error", new ExecuteCloudScriptWire("nope", 1, null, [], 0, 0, 0, 0, 0, new ScriptErrorWire("CloudScriptNotFound", "x")) },
        { "cloud function, wheel", new ExecuteCloudScriptWire("spin", 1,
            new WheelSpinWire("spin", true, "d", new WheelSpinWire.SpinWire("s1", 2, "ruby", 5), [new WheelSpinWire.PieceWire("ruby", 5)]),
            [], 0, 0, 0, 0, 0, null) },
        { "cloud function, tournament", new ExecuteCloudScriptWire("getTournament", 1,
            new TournamentFunctions.TournamentInfo("getTournament", true, "d", 10, 100, "2026-01-04T00:00:00.000Z", null, 0, 1, [2, 2, 2, 2, 2], 10, 9, 48), [], 0, 0, 0, 0, 0, null) },
        { "cloud function, run start", new ExecuteCloudScriptWire("startLevelRun", 1,
            new LevelRuns.LevelRunFunctions.LevelRunStartWire("startLevelRun", true, "r", new LevelRuns.LevelRunFunctions.RunStartWire("r", 1, true, "18446744073709551615", "0000000100000002000000030000000a", 1f, [2, 2, 2, 2, 2])), [], 0, 0, 0, 0, 0, null) },
        { "cloud function, busy", new ExecuteCloudScriptWire("submitTournamentScore", 1, new Replays.BusyEnvelope("submitTournamentScore", false, "busy", 7), [], 0, 0, 0, 0, 0, null) },
        { "cloud function, envelope text", new ExecuteCloudScriptWire("addZuvo", 1, new Envelope("addZuvo", false, "No."), [], 0, 0, 0, 0, 0, null) },
    };

    /// <summary>
    /// The rows include nulls, empty lists, a very small double, non-ASCII text and characters with
    /// a meaning in HTML, since number format and escaping are where two writers could differ
    /// unseen.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireAnswers))]
    public void Wire_answers_are_compiled_and_write_the_reflection_bytes(string name, object answer)
    {
        // The name only labels the case in the test report.
        _ = name;
        // The answer goes in as object, so the serializer looks up its type at run time. That
        // makes the compiled resolver prove it knows the concrete answer and not just the wrapper.
        var wrapped = new WireResult.OkWrapper(200, "OK", answer);
        // With this as the only resolver there is no fallback to reflection: a missing type throws
        // instead of being written the slow way and passing unnoticed.
        var compiledOnly = new JsonSerializerOptions(WireJson.Options) { TypeInfoResolver = ServerJson.Compiled };
        var reflectionOnly = new JsonSerializerOptions(WireJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

        var compiled = JsonSerializer.Serialize(wrapped, compiledOnly);
        Assert.Equal(JsonSerializer.Serialize(wrapped, reflectionOnly), compiled);
        // The options as the service holds them must give the same text too, whatever resolvers
        // they combine.
        Assert.Equal(compiled, JsonSerializer.Serialize(wrapped, WireJson.Options));
    }

    // Named answers that replaced anonymous objects, beside the anonymous object they replaced:
    // through the host's web options and through the wire options, the bytes must not move.
    public static TheoryData<string, object, object> Renamed => new()
    {
        { "leaderboard", new LeaderboardAnswerWire([], 2, "2026-01-05T00:00:00.000Z"),
            new { Leaderboard = new List<LeaderboardEntryWire>(), Version = 2, NextReset = (string?)"2026-01-05T00:00:00.000Z" } },
        { "leaderboard without a reset", new LeaderboardAnswerWire([], 0, null),
            new { Leaderboard = new List<LeaderboardEntryWire>(), Version = 0, NextReset = (string?)null } },
        { "account", new AccountInfoAnswerWire(Account), new { AccountInfo = Account } },
        { "inventory", new InventoryAnswerWire([], new Dictionary<string, int> { ["PT"] = 1 }),
            new { Inventory = new List<ItemInstanceWire>(), VirtualCurrency = new Dictionary<string, int> { ["PT"] = 1 } } },
        { "token", new ZbdTokenWire("tok", "Bearer", 3600, "user"), new { access_token = (string?)"tok", token_type = "Bearer", expires_in = 3600, scope = "user" } },
        { "token error", new ZbdOAuthErrorWire("invalid_grant", null), new { error = (string?)"invalid_grant", error_description = (string?)null } },
        { "user", new ZbdUserWire(true, new("u1", "a@b.c", "gt")), new { success = true, data = new { id = "u1", email = "a@b.c", gamertag = "gt" } } },
        { "user refused", new ZbdRefusalWire(false, "Invalid access token."), new { success = false, message = "Invalid access token." } },
        { "world time", new WorldTimeWire("UTC", "127.0.0.1", "d", 4, 358, false, 0, 0, "Etc/UTC", 1798132436, "d", "+00:00", 52),
            new { abbreviation = "UTC", client_ip = "127.0.0.1", datetime = "d", day_of_week = 4, day_of_year = 358, dst = false, dst_offset = 0,
                raw_offset = 0, timezone = "Etc/UTC", unixtime = 1798132436L, utc_datetime = "d", utc_offset = "+00:00", week_number = 52 } },
    };

    /// <summary>
    /// Clients read these bodies by key, so a record may not change a key's name, its place or the
    /// way a null is written. Equal strings check all three at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Renamed))]
    public void Named_answers_write_the_keys_of_the_anonymous_ones(string name, object named, object anonymous)
    {
        _ = name;
        // Both settings matter because key names depend on them. The web defaults use camel case,
        // so Version in the leaderboard case is written as version there, and each record must
        // follow its anonymous twin under either setting.
        foreach (var settings in new[] { WireJson.Options, new JsonSerializerOptions(JsonSerializerDefaults.Web) })
        {
            var compiled = new JsonSerializerOptions(settings) { TypeInfoResolver = ServerJson.Compiled };
            var reflection = new JsonSerializerOptions(settings) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
            // The anonymous side has to go through reflection, as an anonymous type cannot be
            // named in a compiled context. The named side uses compiled information alone.
            Assert.Equal(JsonSerializer.Serialize(anonymous, reflection), JsonSerializer.Serialize(named, compiled));
        }
    }

    /// <summary>
    /// Covers two bodies that are not in the data sets above: the game configuration, with its
    /// default values, and an error built as a JsonObject.
    /// </summary>
    [Fact]
    public void The_configuration_and_error_bodies_are_compiled_too()
    {
        var web = new JsonSerializerOptions(JsonSerializerDefaults.Web) { TypeInfoResolver = ServerJson.Compiled };
        var reflection = new JsonSerializerOptions(JsonSerializerDefaults.Web) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        // Default values are enough to make the serializer visit the type's members, but a
        // collection that is empty by default does not show how its elements are written.
        var config = new GameConfigOptions();
        Assert.Equal(JsonSerializer.Serialize(config, reflection), JsonSerializer.Serialize(config, web));

        // The error is a tree of nodes and not a record, with an object and an array nested in it,
        // so the compiled resolver must know the node types as well. It is compared with the
        // service's own options, not with pure reflection.
        var error = new JsonObject { ["code"] = 400, ["status"] = "BadRequest", ["errorDetails"] = new JsonObject { ["a"] = new JsonArray("x") } };
        var compiledOnly = new JsonSerializerOptions(WireJson.Options) { TypeInfoResolver = ServerJson.Compiled };
        Assert.Equal(JsonSerializer.Serialize(error, WireJson.Options), JsonSerializer.Serialize(error, compiledOnly));
    }
}
