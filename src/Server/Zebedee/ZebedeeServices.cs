/*
 * Registers singletons, so the gateway and the endpoints share one ZebedeeOAuth.
 */
namespace VornBlast.Server.Zebedee;

public static class ZebedeeServices
{
    public static IServiceCollection AddZebedee(this IServiceCollection s) => s
        .AddSingleton<ZebedeeOAuth>()
        .AddSingleton<IZebedeeGateway, LocalZebedeeGateway>();
}
