using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;

namespace VornBlast.Game.Backend;

/// <summary>
/// Compiled JSON shapes of what the game sends and reads. The native build has no code for
/// the reflection serializer's helpers over value types, so these come first; reflection stays
/// behind them for anything not listed. The metadata takes names, casing and null handling
/// from the options it is used with, so the bytes are those of the reflection serializer.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LoginWithCustomIDRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(GetAccountInfoRequest))]
[JsonSerializable(typeof(GetAccountInfoResult))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameRequest))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameResult))]
[JsonSerializable(typeof(UpdatePlayerStatisticsRequest))]
[JsonSerializable(typeof(UpdatePlayerStatisticsResult))]
[JsonSerializable(typeof(GetLeaderboardRequest))]
[JsonSerializable(typeof(GetLeaderboardResult))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerRequest))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerResult))]
[JsonSerializable(typeof(GetUserInventoryRequest))]
[JsonSerializable(typeof(GetUserInventoryResult))]
[JsonSerializable(typeof(List<ItemInstance>))]
[JsonSerializable(typeof(ExecuteCloudScriptRequest))]
[JsonSerializable(typeof(ExecuteCloudScriptResult))]
[JsonSerializable(typeof(AmountArgs))]
[JsonSerializable(typeof(SymbolArgs))]
[JsonSerializable(typeof(BalanceUpdateArgs))]
[JsonSerializable(typeof(TournamentCreditArgs))]
[JsonSerializable(typeof(WalletWithdrawalArgs))]
[JsonSerializable(typeof(ZbdCodeExchangeArgs))]
[JsonSerializable(typeof(ReferralArgs))]
[JsonSerializable(typeof(TournamentScoreArgs))]
[JsonSerializable(typeof(LevelRunArgs))]
[JsonSerializable(typeof(LevelCreditArgs))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class GameJsonContext : JsonSerializerContext;

internal static class GameJson
{
    /// <summary>The compiled shapes first, reflection for the rest.</summary>
    public static IJsonTypeInfoResolver Resolver(JsonSerializerContext compiled) =>
        JsonTypeInfoResolver.Combine(compiled, new DefaultJsonTypeInfoResolver());

    /// <summary>The serializer's defaults (as JsonSerializerOptions.Default) over the compiled shapes.</summary>
    public static readonly JsonSerializerOptions Defaults = new() { TypeInfoResolver = Resolver(GameJsonContext.Default) };
}
