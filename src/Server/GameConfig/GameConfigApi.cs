namespace VornBlast.Server.GameConfig;

/// <summary>The game's configuration server: GET /config/{version} answers the configuration of that API version.</summary>
public static class GameConfigApi
{
    public const string Version = "1";

    public static void MapGameConfig(this WebApplication app) => app.MapGet("/config/{version}", Get);

    private static IResult Get(string version, GameConfigOptions options) =>
        version == Version ? Results.Json(options) : Results.NotFound();
}
