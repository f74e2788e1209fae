/*
 * Registers the cloud function areas, the table of functions and the tournament prize services
 * with the container. The areas share the IFunctionArea service type, so resolving the whole
 * sequence yields all five in the order added here, while resolving a single one yields the last.
 */
using VornBlast.Server.Points;
using VornBlast.Server.Referral;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wallet;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.CloudScript;

public static class CloudFunctionServices
{
    /// <summary>The title's functions (the game's 17 and a few of ours), grouped by area.</summary>
    public static IServiceCollection AddCloudFunctions(this IServiceCollection s) => s
        .AddSingleton<IFunctionArea, PointsFunctions>()
        .AddSingleton<IFunctionArea, WalletFunctions>()
        .AddSingleton<IFunctionArea, TournamentFunctions>()
        .AddSingleton<TournamentPrizes>()
        .AddHostedService<TournamentPrizeService>()
        .AddSingleton<IFunctionArea, ZebedeeFunctions>()
        .AddSingleton<IFunctionArea, ReferralFunctions>()
        .AddSingleton<FunctionTable>();
}
