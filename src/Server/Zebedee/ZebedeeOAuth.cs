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

    /// <summary>Signs the player in at the stand-in (finding or creating the account by gamer
    /// tag) and issues a code bound to the client, the redirect address and the challenge.
    /// An existing account keeps its e-mail: a sign-in with another one is refused, since the
    /// e-mail is all that tells its owner from someone who knows the gamer tag.</summary>
    /// <returns>The code, or null when the gamer tag belongs to another e-mail.</returns>
    public async Task<string?> IssueCodeAsync(string clientId, string redirectUri, string challenge, string gamertag, string email)
    {
        var code = Secrets.NewToken();
        var now = clock.GetUtcNow();
        return await db.WriteAsync((c, tx) =>
        {
            var known = c.Query(tx, "SELECT id, email FROM zbd_accounts WHERE lower(gamertag)=lower($g)",
                r => (Id: r.GetString(0), Email: r.GetString(1)), ("$g", gamertag)).FirstOrDefault();
            var id = known.Id;
            if (id is null)
            {
                id = Guid.NewGuid().ToString();
                c.Exec(tx, "INSERT INTO zbd_accounts(id, gamertag, email, created) VALUES($id, $g, $e, $t)",
                    ("$id", id), ("$g", gamertag), ("$e", email), ("$t", Stamp.Db(now)));
            }
            else if (!string.Equals(known.Email, email, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }
            c.Exec(tx, "DELETE FROM zbd_codes WHERE expires <= $now", ("$now", Stamp.Db(now)));
            c.Exec(tx,
                "INSERT INTO zbd_codes(code_hash, client_id, redirect_uri, challenge, account_id, expires) VALUES($h, $c, $r, $ch, $a, $x)",
                ("$h", Secrets.Hash(code)), ("$c", clientId), ("$r", redirectUri), ("$ch", challenge), ("$a", id),
                ("$x", Stamp.Db(now.AddMinutes(options.CodeMinutes))));
            return (string?)code;
        });
    }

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
                r => (Client: r.GetString(0), Redirect: r.GetString(1), Challenge: r.GetString(2), Account: r.GetString(3),
                      Expires: r.GetString(4), Used: r.GetInt64(5) != 0),
                ("$h", Secrets.Hash(code))).FirstOrDefault();
            if (row.Client is null) return TokenOutcome.Fail("invalid_grant", "Unknown authorization code.");
            if (row.Used) return TokenOutcome.Fail("invalid_grant", "The authorization code was already used.");
            // Burnt before any further check, and committed even when a check below fails.
            c.Exec(tx, "UPDATE zbd_codes SET used=1 WHERE code_hash=$h", ("$h", Secrets.Hash(code)));
            if (Stamp.FromDb(row.Expires) <= now) return TokenOutcome.Fail("invalid_grant", "The authorization code has expired.");
            if (row.Client != clientId) return TokenOutcome.Fail("invalid_grant", "The code was issued to another client.");
            if (row.Redirect != redirectUri) return TokenOutcome.Fail("invalid_grant", "redirect_uri differs from the authorization request.");
            if (!Secrets.SameText(Secrets.S256(verifier), row.Challenge)) return TokenOutcome.Fail("invalid_grant", "code_verifier does not match the challenge.");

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
