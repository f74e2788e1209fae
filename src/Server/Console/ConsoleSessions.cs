using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>Operator sessions: a random token in an HttpOnly, SameSite=Strict cookie, kept in
/// the database only as its hash, with the session's CSRF token beside it. Kept apart from
/// players' sessions, so no player ticket can ever name an operator. Signing out deletes the row.</summary>
public sealed class ConsoleSessions(Database db, TimeProvider clock, ConsoleOptions options)
{
    public const string Cookie = "vb_console";

    public sealed record Session(string Operator, string Csrf);

    public async Task<string> StartAsync(string name)
    {
        var token = Secrets.NewToken();
        var now = clock.GetUtcNow();
        await db.WriteAsync((c, tx) =>
        {
            c.Exec(tx, "DELETE FROM operator_sessions WHERE expires <= $now", ("$now", Stamp.Db(now)));
            c.Exec(tx, "INSERT INTO operator_sessions(token_hash, operator, csrf, created, expires) VALUES($h, $o, $x, $t, $e)",
                ("$h", Secrets.Hash(token)), ("$o", name), ("$x", Secrets.NewToken()), ("$t", Stamp.Db(now)), ("$e", Stamp.Db(now.AddHours(options.SessionHours))));
        });
        return token;
    }

    public Session? Resolve(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        var now = Stamp.Db(clock.GetUtcNow());
        var found = db.Read(c => c.Query(null, "SELECT operator, csrf FROM operator_sessions WHERE token_hash=$h AND expires > $now",
            r => new Session(r.GetString(0), r.GetString(1)), ("$h", Secrets.Hash(token)), ("$now", now)).FirstOrDefault());
        // An operator taken out of the configuration loses the sessions it had.
        return found is not null && options.Operators.ContainsKey(found.Operator) ? found : null;
    }

    public Task EndAsync(string token, string name) => db.WriteAsync((c, tx) =>
    {
        c.Exec(tx, "DELETE FROM operator_sessions WHERE token_hash=$h", ("$h", Secrets.Hash(token)));
        Audit.Write(c, tx, clock.GetUtcNow(), name, "sign-out");
    });

    public TimeSpan Lifetime => TimeSpan.FromHours(options.SessionHours);
}
