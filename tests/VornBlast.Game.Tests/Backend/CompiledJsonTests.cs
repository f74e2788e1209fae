/*
 * Compares JSON handled through the compiled contexts with JSON handled by reflection. Two
 * theories pass sample objects to Same, which serializes each twice with options that differ only
 * in their type resolver and expects equal text. The configuration test goes the other way: it
 * reads one text through both resolvers and compares the resulting members. The compiled resolver
 * is set alone, so a type it does not cover fails instead of falling back to reflection.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Backend;

/// <summary>
/// What the game sends must be covered by its compiled JSON shapes (a native build has nothing
/// else for value-type members) and read byte for byte as the reflection serializer writes it.
/// </summary>
public sealed class CompiledJsonTests
{
    /// <summary>
    /// Rows are listed by hand, so a new request type is checked here only once it gets a row.
    /// </summary>
    public static TheoryData<string, object> Requests => new()
    {
        { "login, unset keys left out", new LoginWithCustomIDRequest { CustomId = "dev-1", CreateAccount = true,
            InfoRequestParameters = GetPlayerCombinedInfoRequestParams.VirtualCurrency() } },
        { "statistics", new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = "PlayerScore", Value = 120 }] } },
        { "leaderboard", new GetLeaderboardRequest { StatisticName = "PlayerScore", MaxResultsCount = 10 } },
        { "cloud function", new ExecuteCloudScriptRequest { FunctionName = "startLevelRun",
            FunctionParameter = JsonSerializer.SerializeToElement(new { level = 3, tournament = false }), GeneratePlayStreamEvent = true } },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Requests_are_compiled_and_write_the_reflection_bytes(string name, object request)
    {
        _ = name;
        Same(request, PlayFabJson.Options, GameJsonContext.Default);
    }

    // Cloud-function arguments go out with their declared (lower-case) keys and every value, null included.
    public static TheoryData<string, object> Arguments => new()
    {
        { "level run", new LevelRunArgs(50, true) },
        { "tournament score, no replay", new TournamentScoreArgs("r1", 1200) },
        { "tournament credit", new TournamentCreditArgs(10, "fee", 1798132436, true) },
        { "balance update", new BalanceUpdateArgs(1, "Adding Zuvo On Complete", "ZVO") },
        { "amount", new AmountArgs(5) },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Cloud_arguments_are_compiled_and_write_the_reflection_bytes(string name, object args)
    {
        _ = name;
        Same(args, new JsonSerializerOptions { PropertyNamingPolicy = null }, GameJsonContext.Default);
    }

    [Fact]
    public void The_configuration_reads_the_same_through_its_compiled_shape()
    {
        const string text = "{\"adPeriod\":45,\"rewardedVideoPeriod\":90,\"rewardedVideoAmount\":2,\"androidPackageID\":\"com.x\",\"facebookPageID\":null}";
        // IncludeFields is set on both sides because System.Text.Json skips public fields by
        // default.
        var compiled = JsonSerializer.Deserialize<GameConfig>(text, new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = GameConfigJsonContext.Default })!;
        var reflection = JsonSerializer.Deserialize<GameConfig>(text, new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() })!;
        Assert.Equal((reflection.adPeriod, reflection.rewardedVideoPeriod, reflection.rewardedVideoAmount, reflection.androidPackageID),
            (compiled.adPeriod, compiled.rewardedVideoPeriod, compiled.rewardedVideoAmount, compiled.androidPackageID));
        // Two readers that both skipped the text would still agree, so one value is also checked
        // against the text itself.
        Assert.Equal(45, compiled.adPeriod);
    }

    static void Same(object value, JsonSerializerOptions settings, IJsonTypeInfoResolver compiled)
    {
        // Copying keeps the naming and null rules of the settings passed in and leaves that
        // instance, which may be shared, unchanged.
        var compiledOnly = new JsonSerializerOptions(settings) { TypeInfoResolver = compiled };
        var reflectionOnly = new JsonSerializerOptions(settings) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        // The static type here is only object, so the runtime type is passed to look up the
        // concrete shape. The reflection text is the expected side.
        Assert.Equal(JsonSerializer.Serialize(value, value.GetType(), reflectionOnly), JsonSerializer.Serialize(value, value.GetType(), compiledOnly));
    }
}
