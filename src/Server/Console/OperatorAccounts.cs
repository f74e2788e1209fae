using Microsoft.AspNetCore.Identity;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Console;

/// <summary>
/// Operators come from configuration as name → salted password hash (the framework's
/// <see cref="PasswordHasher{TUser}"/>). Wrong passwords in a row are counted in the database,
/// for every instance at once; the one that reaches the limit locks the name out for a while,
/// during which even the right password is refused. Every attempt is audited.
/// </summary>
public sealed class OperatorAccounts(ConsoleOptions options, Database db, TimeProvider clock)
{
    public enum Outcome { SignedIn, Wrong, Locked }

    private static readonly PasswordHasher<string> Hasher = new();

    // Verified against when the name is unknown, so a wrong name costs what a wrong password does.
    private static readonly string Decoy = Hasher.HashPassword("", Secrets.NewToken());

    public static string Hash(string name, string password) => Hasher.HashPassword(name, password);

    /// <summary>Letters, digits, dot, dash and underscore: a name is also a settings key.</summary>
    public static bool IsValidName(string name) =>
        name.Length is >= 1 and <= 40 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_');

    public async Task<Outcome> CheckAsync(string name, string password)
    {
        var now = clock.GetUtcNow();
        var known = options.Operators.TryGetValue(name, out var hash) && IsValidName(name);
        var locked = known && db.Read(c => c.Scalar<string>(null, "SELECT locked_until FROM operator_sign_ins WHERE operator=$o", ("$o", name))) is { } until
            && Stamp.FromDb(until) > now;
        if (locked)
        {
            await db.WriteAsync((c, tx) => Audit.Write(c, tx, now, name, "sign-in-refused", reason: "locked out"));
            return Outcome.Locked;
        }
        var right = Hasher.VerifyHashedPassword(name, known ? hash! : Decoy, password) != PasswordVerificationResult.Failed && known;
        if (!known)
        {
            // Unknown names leave no row of their own (anyone could make them up), only the audit line.
            await db.WriteAsync((c, tx) => Audit.Write(c, tx, now, Truncate(name), "sign-in-failed", reason: "unknown operator"));
            return Outcome.Wrong;
        }
        return await db.WriteAsync((c, tx) =>
        {
            if (right)
            {
                c.Exec(tx, "DELETE FROM operator_sign_ins WHERE operator=$o", ("$o", name));
                Audit.Write(c, tx, now, name, "sign-in");
                return Outcome.SignedIn;
            }
            var failures = (c.Scalar<long?>(tx, "SELECT failures FROM operator_sign_ins WHERE operator=$o", ("$o", name)) ?? 0) + 1;
            var lockNow = failures >= options.LockoutFailures;
            c.Exec(tx, "INSERT INTO operator_sign_ins(operator, failures, locked_until) VALUES($o, $f, $u) " +
                       "ON CONFLICT(operator) DO UPDATE SET failures=$f, locked_until=$u",
                ("$o", name), ("$f", lockNow ? 0 : failures), ("$u", lockNow ? Stamp.Db(now.AddMinutes(options.LockoutMinutes)) : null));
            Audit.Write(c, tx, now, name, lockNow ? "locked-out" : "sign-in-failed", reason: "wrong password",
                detail: lockNow ? $"{options.LockoutFailures} wrong passwords in a row; locked for {options.LockoutMinutes} minutes" : $"{failures} in a row");
            return lockNow ? Outcome.Locked : Outcome.Wrong;
        });
    }

    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40];
}
