using VornBlast.Server.Storage;

namespace VornBlast.Server.WalletService;

/// <summary>Tokens of the wallet-service login: random, kept only as hashes, expiring.</summary>
public sealed class WalletTokens(Database db, TimeProvider clock, WalletServiceOptions options)
{
    public async Task<string> IssueAsync(string email)
    {
        var token = Secrets.NewToken();
        var now = clock.GetUtcNow();
        await db.WriteAsync((c, tx) =>
        {
            // Expired rows go only when a new token is issued, so Resolve tests the expiry itself;
            // both treat a token expiring exactly now as expired.
            c.Exec(tx, "DELETE FROM wallet_tokens WHERE expires <= $now", ("$now", Stamp.Db(now)));
            c.Exec(tx, "INSERT INTO wallet_tokens(token_hash, email, expires) VALUES($h, $e, $x)",
                ("$h", Secrets.Hash(token)), ("$e", email), ("$x", Stamp.Db(now.AddHours(options.TokenHours))));
        });
        return token;
    }

    /// <returns>The wallet account (its e-mail) of a valid token, otherwise null.</returns>
    public string? Resolve(string token)
    {
        // Empty or overlong input is answered before any hashing or database read.
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        return db.Read(c => c.Scalar<string>(null, "SELECT email FROM wallet_tokens WHERE token_hash=$h AND expires > $now",
            ("$h", Secrets.Hash(token)), ("$now", Stamp.Db(clock.GetUtcNow()))));
    }
}
