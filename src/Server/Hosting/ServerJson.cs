/*
 * Chains the source-generated JSON contexts of the wrapper and the features into one resolver,
 * from which serializer options can take type metadata.
 */
using System.Text.Json.Serialization.Metadata;

namespace VornBlast.Server.Hosting;

/// <summary>Every compiled answer shape of the service: the wrapper's, then each feature's own.</summary>
internal static class ServerJson
{
    /// <summary>
    /// Contexts are asked in the order listed and the first non-null answer wins; a type that none
    /// of them knows resolves to null.
    /// </summary>
    public static readonly IJsonTypeInfoResolver Compiled = JsonTypeInfoResolver.Combine(
        Wire.WireJsonContext.Default,
        Accounts.AccountsJson.Default,
        Statistics.StatisticsJson.Default,
        Inventory.InventoryJson.Default,
        CloudScript.CloudScriptJson.Default,
        Wallet.WalletJson.Default,
        Wheel.WheelJson.Default,
        Referral.ReferralJson.Default,
        Tournaments.TournamentsJson.Default,
        LevelRuns.LevelRunsJson.Default,
        Replays.ReplaysJson.Default,
        Zebedee.ZebedeeJson.Default,
        WalletService.WalletServiceJson.Default,
        GameConfig.GameConfigJson.Default,
        WorldTime.WorldTimeJson.Default);
}
