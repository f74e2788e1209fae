/*
 * Registers the cloud function areas, the singletons beside them and two hosted services;
 * BackendHost.Build calls it before the container is built.
 */
using VornBlast.Server.CloudScript;
using VornBlast.Server.LevelRuns;
using VornBlast.Server.Points;
using VornBlast.Server.Referral;
using VornBlast.Server.Tournaments;
using VornBlast.Server.Wallet;
using VornBlast.Server.Wheel;
using VornBlast.Server.Zebedee;

namespace VornBlast.Server.Hosting;

/// <summary>
/// Registrations of IFunctionArea add up: resolving the whole set yields each area, resolving a
/// single one yields the last. LevelRunHousekeeping is hosted through a factory so the host runs
/// the same instance the container hands out; hosting it by type would create a second.
/// </summary>
public static class CloudFunctionServices
{
    /// <summary>The 17 functions of the title and our own beside them, grouped by area.</summary>
    public static IServiceCollection AddCloudFunctions(this IServiceCollection s) => s
        .AddSingleton<IFunctionArea, PointsFunctions>()
        .AddSingleton<IFunctionArea, WalletFunctions>()
        .AddSingleton<IFunctionArea, TournamentFunctions>()
        .AddSingleton<TournamentPrizes>()
        .AddSingleton<TournamentScores>()
        .AddHostedService<TournamentPrizeService>()
        .AddSingleton<IFunctionArea, ZebedeeFunctions>()
        .AddSingleton<IFunctionArea, ReferralFunctions>()
        .AddSingleton(sp => new WheelTable(WheelTable.Default, sp.GetRequiredService<WheelOptions>().WheelSeed))
        .AddSingleton<IFunctionArea, WheelFunctions>()
        .AddSingleton<IFunctionArea, LevelRunFunctions>()
        .AddSingleton<LevelRunHousekeeping>()
        .AddHostedService(sp => sp.GetRequiredService<LevelRunHousekeeping>())
        .AddSingleton<FunctionTable>();
}
