using System.Data.Common;
using VornBlast.Server.Storage;

namespace VornBlast.Server.LevelRuns;

/// <summary>Removes level runs that ended more than <see cref="LevelRunOptions.KeepDays"/> ago,
/// with their replays, once at start-up and then every hour. A run still open is kept.</summary>
public sealed class LevelRunHousekeeping(Database db, LevelRunOptions options, TimeProvider clock, ILogger<LevelRunHousekeeping> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromHours(1);

    /// <returns>The runs deleted.</returns>
    public Task<int> RunOnceAsync() =>
        db.WriteAsync((c, tx) => LevelRunStore.DeleteEndedBefore(c, tx, clock.GetUtcNow() - TimeSpan.FromDays(Math.Max(1, options.KeepDays))));

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, clock);
        do
        {
            try
            {
                var n = await RunOnceAsync();
                if (n > 0) log.LogInformation("Housekeeping: {Runs} level runs older than {Days} days deleted with their replays", n, options.KeepDays);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException)
            {
                log.LogWarning(e, "Housekeeping of level runs failed; trying again in an hour");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
