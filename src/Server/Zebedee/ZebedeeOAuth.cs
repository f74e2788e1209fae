using System.Text.RegularExpressions;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.Zebedee;

/// <summary>
/// The authorisation-code flow of the ZEBEDEE stand-in, with PKCE S256. Codes are 256 random
/// bits, stored hashed, valid for a few minutes and burnt by the first exchange that presents
/// them, whether or not it succeeds.
/// </summary>
public sealed partial class ZebedeeOAuth(Database db, TimeProvider clock, ZebedeeOptions options)
{
    [GeneratedRegex("^[A-Za-z0-9._~-]{43,128}$")]
    private static partial Regex VerifierForm();

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex ChallengeForm();

    public bool ClientKnown(string? clientId) => clientId is not null && Secrets.SameText(clientId, options.ClientId);

    public bool RedirectAllowed(string? redirectUri) => RedirectMatcher.Matches(options.RedirectUris, redirectUri);

    public static bool ChallengeValid(string? challenge) => challenge is not null && ChallengeForm().IsMatch(challenge);

    /// <summary>Signs the player in at the stand-in (finding the account by gamer tag) and
    /// issues a code bound to the client, the redirect address and the challenge. An existing
    /// account keeps its e-mail: a sign-in with another one is refused, since the e-mail is all
    /// that tells its owner from someone who knows the gamer tag. A gamer tag not signed up yet
    /// gets its account only when the code is exchanged, which takes the client's secret (the
    /// game's server, for a player signed in there): a form posted by anyone leaves nothing
    /// behind but a code that expires.</summary>
    /// <returns>The code, or null when the gamer tag belongs to another e-mail.</returns>
    public async Task<string?> IssueCodeAsync(string clientId, string redirectUri, string challenge, string gamertag, string email)
    {
        var code = Secrets.NewToken();
        var now = clock.GetUtcNow();
        return await db.WriteAsync((c, tx) =>
        {
            var known = Account(c, tx, gamertag);
            if (known.Id is not null && !string.Equals(known.Email, email, StringComparison.OrdinalIgnoreCase)) return null;
            c.Exec(tx, "DELETE FROM zbd_codes WHERE expires <= $now", ("$now", Stamp.Db(now)));
            c.Exec(tx, "DELETE FROM zbd_signups WHERE expires <= $now", ("$now", Stamp.Db(now)));
            var expires = Stamp.Db(now.AddMinutes(options.CodeMinutes));
            if (known.Id is null)
                c.Exec(tx,
                    "INSERT INTO zbd_signups(code_hash, client_id, redirect_uri, challenge, gamertag, email, expires) VALUES($h, $c, $r, $ch, $g, $e, $x)",
                    ("$h", Secrets.Hash(code)), ("$c", clientId), ("$r", redirectUri), ("$ch", challenge), ("$g", gamertag), ("$e", email), ("$x", expires));
            else
                c.Exec(tx,
                    "INSERT INTO zbd_codes(code_hash, client_id, redirect_uri, challenge, account_id, expires) VALUES($h, $c, $r, $ch, $a, $x)",
                    ("$h", Secrets.Hash(code)), ("$c", clientId), ("$r", redirectUri), ("$ch", challenge), ("$a", known.Id), ("$x", expires));
            return (string?)code;
        });
    }

    private static (string? Id, string? Email) Account(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string gamertag) =>
        c.Query(tx, "SELECT id, email FROM zbd_accounts WHERE lower(gamertag)=lower($g)",
            r => ((string?)r.GetString(0), (string?)r.GetString(1)), ("$g", gamertag)).FirstOrDefault();

    public Task<TokenOutcome> ExchangeAsync(string? clientId, string? clientSecret, string? grantType, string? code, string? verifier, string? redirectUri)
    {
        if (grantType != "authorization_code") return Task.FromResult(TokenOutcome.Fail("unsupported_grant_type", "grant_type must be authorization_code."));
        if (!ClientKnown(clientId) || clientSecret is null || !Secrets.SameText(clientSecret, options.ClientSecret))
            return Task.FromResult(TokenOutcome.Fail("invalid_client", "Unknown client or wrong secret."));
        if (string.IsNullOrEmpty(code)) return Task.FromResult(TokenOutcome.Fail("invalid_request", "code is required."));
        if (verifier is null || !VerifierForm().IsMatch(verifier))
            return Task.FromResult(TokenOutcome.Fail("invalid_request", "code_verifier must be 43 to 128 unreserved characters."));

        var now = clock.GetUtcNow();
        return db.WriteAsync((c, tx) =>
        {
            var row = c.Query(tx, "SELECT client_id, redirect_uri, challenge, account_id, expires, used FROM zbd_codes WHERE code_hash=$h",
                r => (Client: r.GetString(0), Redirect: r.GetString(1), Challenge: r.GetString(2), Account: (string?)r.GetString(3),
                      Expires: r.GetString(4), Used: r.GetInt64(5) != 0, Gamertag: (string?)null, Email: (string?)null),
                ("$h", Secrets.Hash(code))).FirstOrDefault();
            var table = "zbd_codes";
            if (row.Client is null)
            {
                table = "zbd_signups";
                row = c.Query(tx, "SELECT client_id, redirect_uri, challenge, gamertag, email, expires, used FROM zbd_signups WHERE code_hash=$h",
                    r => (Client: r.GetString(0), Redirect: r.GetString(1), Challenge: r.GetString(2), Account: (string?)null,
                          Expires: r.GetString(5), Used: r.GetInt64(6) != 0, Gamertag: (string?)r.GetString(3), Email: (string?)r.GetString(4)),
                    ("$h", Secrets.Hash(code))).FirstOrDefault();
            }
            if (row.Client is null) return TokenOutcome.Fail("invalid_grant", "Unknown authorization code.");
            if (row.Used) return TokenOutcome.Fail("invalid_grant", "The authorization code was already used.");
            // Burnt before any further check, and committed even when a check below fails.
            c.Exec(tx, $"UPDATE {table} SET used=1 WHERE code_hash=$h", ("$h", Secrets.Hash(code)));
            if (Stamp.FromDb(row.Expires) <= now) return TokenOutcome.Fail("invalid_grant", "The authorization code has expired.");
            if (row.Client != clientId) return TokenOutcome.Fail("invalid_grant", "The code was issued to another client.");
            if (row.Redirect != redirectUri) return TokenOutcome.Fail("invalid_grant", "redirect_uri differs from the authorization request.");
            if (!Secrets.SameText(Secrets.S256(verifier), row.Challenge)) return TokenOutcome.Fail("invalid_grant", "code_verifier does not match the challenge.");
            if (row.Account is null)
            {
                // the sign-up's account, made now that the code came back through the client's secret
                var known = Account(c, tx, row.Gamertag!);
                if (known.Id is not null && !string.Equals(known.Email, row.Email, StringComparison.OrdinalIgnoreCase))
                    return TokenOutcome.Fail("invalid_grant", "This gamer tag was registered with another e-mail meanwhile.");
                row.Account = known.Id;
                if (row.Account is null)
                {
                    row.Account = Guid.NewGuid().ToString();
                    c.Exec(tx, "INSERT INTO zbd_accounts(id, gamertag, email, created) VALUES($id, $g, $e, $t)",
                        ("$id", row.Account), ("$g", row.Gamertag), ("$e", row.Email), ("$t", Stamp.Db(now)));
                }
            }

            var token = Secrets.NewToken();
            var seconds = options.AccessTokenMinutes * 60;
            c.Exec(tx, "INSERT INTO zbd_tokens(token_hash, account_id, client_id, expires) VALUES($h, $a, $c, $x)",
                ("$h", Secrets.Hash(token)), ("$a", row.Account), ("$c", row.Client), ("$x", Stamp.Db(now.AddSeconds(seconds))));
            return new TokenOutcome(token, seconds, null, null);
        });
    }

    public ZbdAccount? UserOf(string? accessToken)
    {
        if (string.IsNullOrEmpty(accessToken)) return null;
        return db.Read(c => c.Query(null,
            """
            SELECT a.id, a.gamertag, a.email FROM zbd_tokens t JOIN zbd_accounts a ON a.id = t.account_id
            WHERE t.token_hash=$h AND t.expires > $now
            """,
            r => new ZbdAccount(r.GetString(0), r.GetString(1), r.GetString(2)),
            ("$h", Secrets.Hash(accessToken)), ("$now", Stamp.Db(clock.GetUtcNow()))).FirstOrDefault());
    }
}
