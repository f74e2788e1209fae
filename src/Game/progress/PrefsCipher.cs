using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace VornBlast.Game.Progress;

/// <summary>
/// Per-key value encryption of <see cref="CPrefs"/>. Each key has its own password
/// (key text + salt in decimal, digested, 32 lowercase hex characters); the AES-GCM key
/// is stretched from that password with HKDF. GCM authenticates the value and binds it
/// to its key name, so an edited or moved value fails to open and the caller falls back
/// to its default.
/// </summary>
internal sealed class PrefsCipher
{
    private const byte FORMAT_VERSION = 1;
    private const int NONCE_SIZE = 12;
    private const int TAG_SIZE = 16;
    private static readonly byte[] HKDF_INFO = Encoding.UTF8.GetBytes("vorn-blast/prefs/aes-gcm/v1");

    // Derived keys by key name for one salt; dropped when the salt changes.
    private readonly Dictionary<string, byte[]> derived = new(StringComparer.Ordinal);
    private int derivedSalt;

    /// <summary>The per-key password: a 128-bit digest of key + salt, as 32 lowercase hex characters.</summary>
    public static string Password(string key, int salt)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(key + salt.ToString(CultureInfo.InvariantCulture)));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16)).PadLeft(32, '0');
    }

    public string Encrypt(string key, int salt, string plain)
    {
        var plainBytes = Encoding.UTF8.GetBytes(plain);
        var blob = new byte[1 + NONCE_SIZE + plainBytes.Length + TAG_SIZE];
        blob[0] = FORMAT_VERSION;
        var nonce = blob.AsSpan(1, NONCE_SIZE);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(KeyFor(key, salt), TAG_SIZE);
        aes.Encrypt(nonce, plainBytes, blob.AsSpan(1 + NONCE_SIZE, plainBytes.Length),
            blob.AsSpan(1 + NONCE_SIZE + plainBytes.Length, TAG_SIZE), Encoding.UTF8.GetBytes(key));
        return Convert.ToBase64String(blob);
    }

    /// <summary>The plain text, or null when the stored text is not a value sealed under this key and salt.</summary>
    public string? Decrypt(string key, int salt, string stored)
    {
        byte[] blob;
        try { blob = Convert.FromBase64String(stored); }
        catch (FormatException) { return null; }
        if (blob.Length < 1 + NONCE_SIZE + TAG_SIZE || blob[0] != FORMAT_VERSION) return null;

        int cipherLength = blob.Length - 1 - NONCE_SIZE - TAG_SIZE;
        var plain = new byte[cipherLength];
        try
        {
            using var aes = new AesGcm(KeyFor(key, salt), TAG_SIZE);
            aes.Decrypt(blob.AsSpan(1, NONCE_SIZE), blob.AsSpan(1 + NONCE_SIZE, cipherLength),
                blob.AsSpan(1 + NONCE_SIZE + cipherLength, TAG_SIZE), plain, Encoding.UTF8.GetBytes(key));
        }
        catch (CryptographicException) { return null; }

        try { return new UTF8Encoding(false, true).GetString(plain); }
        catch (ArgumentException) { return null; }
    }

    public void Forget() => derived.Clear();

    private byte[] KeyFor(string key, int salt)
    {
        if (salt != derivedSalt) { derived.Clear(); derivedSalt = salt; }
        if (!derived.TryGetValue(key, out var aesKey))
        {
            aesKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(Password(key, salt)), 32, [], HKDF_INFO);
            derived[key] = aesKey;
        }
        return aesKey;
    }
}
