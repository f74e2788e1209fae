using System.Security.Cryptography;
using System.Text;

namespace VornBlast.Server.Storage;

/// <summary>Random tokens and their stored form. Only hashes of tickets, codes and tokens
/// reach the database, so a copy of the file grants no session.</summary>
public static class Secrets
{
    /// <summary>256 random bits, base64url without padding (43 characters).</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    /// <summary>Compares without leaking where the first difference is.</summary>
    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>PKCE S256: base64url(SHA-256(ASCII verifier)).</summary>
    public static string S256(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static long _lastPlayerId;

    /// <summary>16 hex digits: the time in milliseconds (43 bits), then 20 random bits; never
    /// the same or a smaller value twice in a process. New ids therefore land at one end of every
    /// index keyed by player, so a batch of registrations dirties a few pages, not one per
    /// account. An id names a player publicly (referral codes); it grants nothing.</summary>
    public static string NewPlayerId(DateTimeOffset now)
    {
        var ms = Math.Clamp(now.ToUnixTimeMilliseconds(), 0, (1L << 43) - 1);
        var wanted = (ms << 20) | (long)RandomNumberGenerator.GetInt32(1 << 20);
        while (true)
        {
            var last = Interlocked.Read(ref _lastPlayerId);
            var next = Math.Max(wanted, last + 1);
            if (Interlocked.CompareExchange(ref _lastPlayerId, next, last) == last)
                return next.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
