/*
 * Publishes two observable gauges whose callbacks query the replay verifier and the database at
 * each collection, so no value is kept between scrapes. The constructor does the registering,
 * which is why BackendHost.Build resolves this singleton once when metrics are enabled.
 */
using System.Diagnostics.Metrics;
using VornBlast.Server.Storage;
using VornBlast.Server.Telemetry;

namespace VornBlast.Server.Hosting;

/// <summary>Figures read when they are scraped: the replay queue and payouts by state.</summary>
public sealed class ServerGauges
{
    public ServerGauges(IMeterFactory meters, Database db, Replays.ReplayVerifier replays)
    {
        var meter = meters.Create(ServerMeter.Name);
        meter.CreateObservableGauge("vornblast.replay.queue.depth", () => replays.QueueDepth, "{replay}", "Replays waiting for a worker");
        meter.CreateObservableGauge("vornblast.payouts", () => PayoutsByState(db), "{payout}", "Payouts by state");
    }

    // Each payout's status (requested, sent, paid, failed); an operator's hold is a state of its own.
    private static IEnumerable<Measurement<long>> PayoutsByState(Database db)
    {
        // A payout with a hold is left out of its status count, so it is not counted twice.
        var (byStatus, held) = db.Read(c => (
            c.Query(null, "SELECT status, COUNT(*) FROM payouts WHERE id NOT IN (SELECT payout_id FROM payout_holds) GROUP BY status",
                r => (r.GetString(0), r.GetInt64(1))),
            c.Scalar<long>(null, "SELECT COUNT(*) FROM payout_holds")));
        var counts = byStatus.ToDictionary(x => x.Item1, x => x.Item2);
        // Starting from the fixed states reports 0 where GROUP BY returned no row: three requested
        // payouts, one of them held, give 2, 0, 0, 0 and held 1.
        return new[] { Money.Payouts.Requested, Money.Payouts.Sent, Money.Payouts.Paid, Money.Payouts.Failed }
            .Select(state => new Measurement<long>(counts.GetValueOrDefault(state), new KeyValuePair<string, object?>("state", state)))
            .Append(new Measurement<long>(held, new KeyValuePair<string, object?>("state", "held")))
            .ToList();
    }
}
