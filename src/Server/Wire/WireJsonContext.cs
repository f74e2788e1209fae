using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Inventory;
using VornBlast.Server.Referral;
using VornBlast.Server.Statistics;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wallet;
using VornBlast.Server.WalletService;
using VornBlast.Server.Wheel;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.Wire;

/// <summary>
/// Compiled JSON shapes of every answer. A native build has no code for the reflection
/// serializer's helpers over value types, so these come first (in WireJson.Options and in the
/// host's own JSON options). The metadata takes names, casing and null handling from the
/// options it is used with, so the bytes are those the reflection serializer writes.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WireResult.OkWrapper))]
[JsonSerializable(typeof(LoginWire))]
[JsonSerializable(typeof(AccountInfoAnswerWire))]
[JsonSerializable(typeof(LeaderboardAnswerWire))]
[JsonSerializable(typeof(InventoryAnswerWire))]
[JsonSerializable(typeof(ExecuteCloudScriptWire))]
[JsonSerializable(typeof(Envelope))]
[JsonSerializable(typeof(BalanceEnvelope))]
[JsonSerializable(typeof(WheelSpinWire))]
[JsonSerializable(typeof(ReferralResponse))]
[JsonSerializable(typeof(TournamentFunctions.TournamentInfo))]
[JsonSerializable(typeof(LevelRuns.LevelRunFunctions.LevelRunStartWire))]
[JsonSerializable(typeof(Replays.BusyEnvelope))]
[JsonSerializable(typeof(ZebedeeFunctions.RootObject))]
[JsonSerializable(typeof(WalletServiceApi.BaseResponse))]
[JsonSerializable(typeof(GameConfig.GameConfigOptions))]
[JsonSerializable(typeof(ZbdTokenWire))]
[JsonSerializable(typeof(ZbdOAuthErrorWire))]
[JsonSerializable(typeof(ZbdUserWire))]
[JsonSerializable(typeof(ZbdRefusalWire))]
[JsonSerializable(typeof(WorldTimeWire))]
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
internal sealed partial class WireJsonContext : JsonSerializerContext;
