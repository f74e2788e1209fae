using VornBlast.Server.Storage;

namespace VornBlast.Server.RealtimeDb;

/// <summary>JSON values by path, as the realtime database's REST interface keeps them.</summary>
public sealed class RealtimeStore(Database db, TimeProvider clock)
{
    public Task PutAsync(string path, string json) => db.WriteAsync((c, tx) =>
        c.Exec(tx, "INSERT INTO rtdb(path, json, updated) VALUES($p, $j, $t) ON CONFLICT(path) DO UPDATE SET json=$j, updated=$t",
            ("$p", path), ("$j", json), ("$t", Stamp.Db(clock.GetUtcNow()))));

    public string? Get(string path) => db.Read(c => c.Scalar<string>(null, "SELECT json FROM rtdb WHERE path=$p", ("$p", path)));
}
