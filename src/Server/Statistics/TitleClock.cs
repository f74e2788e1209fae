using VornBlast.Server.Storage;

namespace VornBlast.Server.Statistics;

/// <summary>When the title began: the anchor from which statistic versions are counted.
/// Written once, at the first start of a fresh database.</summary>
public sealed class TitleClock
{
    public TitleClock(Database db, TimeProvider clock)
    {
        var now = Stamp.Db(clock.GetUtcNow());
        var stored = db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "INSERT INTO meta(key, value) VALUES('title_start', $v) ON CONFLICT DO NOTHING", ("$v", now));
            return c.Scalar<string>(tx, "SELECT value FROM meta WHERE key='title_start'")!;
        }).GetAwaiter().GetResult();
        Start = Stamp.FromDb(stored);
    }

    public DateTimeOffset Start { get; }
}
