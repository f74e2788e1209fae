using System.Globalization;
using System.Security.Cryptography;
using VornBlast.Engine;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.LevelRuns;

/// <summary>
/// "startLevelRun": the server opens a run and issues its start: the seed (and the random
/// state it gives), time scale 1, and for a tournament run the tournament's level and booster
/// stock. The game builds the level from that start; its replay must begin there to earn
/// anything (see <see cref="Replays.RunScreening"/>).
/// </summary>
public sealed class LevelRunFunctions(Database db, LevelRunOptions options, LevelTable levels, ITournamentRuns tournaments) : IFunctionArea
{
    public const string StartLevelRun = "startLevelRun";

    public void Register(FunctionTable t) => t.Add(StartLevelRun, Start);

    /// <summary>The start of a run as the game needs it to build the level.</summary>
    /// <param name="seed">the seed, decimal (it needs all 64 bits)</param>
    /// <param name="rng">the random sequence's state the seed gives: its four 32-bit words, 8 hex digits each</param>
    public sealed record RunStartWire(string runId, int level, bool tournament, string seed, string rng, float timeScale, int[]? boosters);

    /// <summary>The envelope with the run's id in <c>data</c> (as before) and its start.</summary>
    public sealed record LevelRunStartWire(string type, bool success, string data, RunStartWire? start);

    private async Task<object> Start(FunctionCall call)
    {
        var level = call.Args.RequiredInt("level");
        if (level < 1 || level > options.MaxLevel)
            throw ApiException.InvalidParams(call.Args.Field("level"), $"{call.Args.Field("level")} must be between 1 and {options.MaxLevel}.");
        var tournament = call.Args.OptionalBool("tournament") ?? false;
        if (tournament && level != tournaments.Level)
            return Refused($"The tournament is played on level {tournaments.Level}.");
        if (!levels.Contains(level)) return Refused($"Level {level} does not exist.");
        var seed = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        var boosters = tournament ? tournaments.BoosterStock() : null;
        return await db.WriteOnceAsync(call, StartLevelRun, (c, tx) =>
        {
            if (tournament) tournaments.CheckMayOpen(c, tx, call.PlayerId, call.Now);
            var id = LevelRunStore.Open(c, tx, call.PlayerId, level, tournament, call.Now, seed, boosters);
            var (a, b, s2, s3) = new Rng(seed).State;
            return new LevelRunStartWire(StartLevelRun, true, id,
                new RunStartWire(id, level, tournament, seed.ToString(CultureInfo.InvariantCulture), $"{a:x8}{b:x8}{s2:x8}{s3:x8}", 1f, boosters));
        }, r => Refused(r.Message));
    }

    private static LevelRunStartWire Refused(string message) => new(StartLevelRun, false, message, null);
}
