using VornBlast.Server.CloudScript;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.LevelRuns;

/// <summary>
/// "startLevelRun": the game opens a run when a level starts. The level-end credits of
/// "UpdateBalance" are paid once per run that lasted at least the level's minimum, so a
/// credit needs a level actually played (<see cref="LevelRunStore"/>).
/// </summary>
public sealed class LevelRunFunctions(Database db, LevelRunOptions options) : IFunctionArea
{
    public const string StartLevelRun = "startLevelRun";

    public void Register(FunctionTable t) => t.Add(StartLevelRun, Start);

    private async Task<object> Start(FunctionCall call)
    {
        var level = call.Args.RequiredInt("level");
        if (level < 1 || level > options.MaxLevel)
            throw ApiException.InvalidParams(call.Args.Field("level"), $"{call.Args.Field("level")} must be between 1 and {options.MaxLevel}.");
        var tournament = call.Args.OptionalBool("tournament") ?? false;
        return await db.WriteOnceAsync(call, StartLevelRun,
            (c, tx) => new Envelope(StartLevelRun, true, LevelRunStore.Open(c, tx, call.PlayerId, level, tournament, call.Now)),
            r => new Envelope(StartLevelRun, false, r.Message));
    }
}
