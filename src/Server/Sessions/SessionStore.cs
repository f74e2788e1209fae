using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Data.Common;
using System.Security.Cryptography;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Sessions;

/// <summary>Session tickets: the issue time and 256 random bits handed to the client once;
/// only the time and the ticket's SHA-256 are kept, with an expiry. The time leads the stored
/// key so that a new session lands at the end of the key's index (one page per batch of
/// logins, not one random page per login). Tickets of the older form (the random bits alone,
/// keyed by their bare hash) still resolve. A ticket is withdrawn before it expires only by a ban,
/// so a ticket found once is kept in memory until then (or the ban) and later requests need no read.</summary>
public sealed class SessionStore(Database db, TimeProvider clock, TicketOptions options)
{
    /// <summary>Tickets kept in memory; past this the memory starts afresh.</summary>
    internal const int MaxKnown = 100_000;

    private readonly ConcurrentDictionary<HashKey, Known> _known = new();
    private long _nextPurgeTicks;

    /// <summary>A ticket drawn and hashed before its write: the random bits and the hash cost
    /// more than the insert, and on SQLite every write waits for the one writer thread.</summary>
    public sealed record Fresh(string Ticket, byte[] Key, string Created, string Expires);

    public Fresh Draw()
    {
        var now = clock.GetUtcNow();
        var bytes = NewTicketBytes(now);
        var ticket = Secrets.Base64Url(bytes);
        return new Fresh(ticket, Key(bytes.AsSpan(0, TimeBytes), Secrets.Hash(ticket)), Stamp.Db(now), Stamp.Db(now.AddHours(options.SessionHours)));
    }

    /// <summary>Stores a drawn ticket inside the caller's write transaction (the login's own),
    /// and now and then clears expired ones on the way.</summary>
    public string Issue(DbConnection c, DbTransaction tx, string playerId, Fresh fresh)
    {
        var now = clock.GetUtcNow();
        if (now.UtcTicks >= Interlocked.Read(ref _nextPurgeTicks))
        {
            Interlocked.Exchange(ref _nextPurgeTicks, now.AddMinutes(1).UtcTicks);
            c.Exec(tx, "DELETE FROM sessions WHERE expires <= $now", ("$now", Stamp.Db(now)));
        }
        c.Exec(tx, "INSERT INTO sessions(ticket_hash, player_id, created, expires) VALUES($h, $p, $now, $exp)",
            ("$h", fresh.Key), ("$p", playerId), ("$now", fresh.Created), ("$exp", fresh.Expires));
        return fresh.Ticket;
    }

    /// <returns>The player of a known, unexpired ticket; otherwise null.</returns>
    public async ValueTask<string?> ResolveAsync(string ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 256) return null;
        var now = Stamp.Db(clock.GetUtcNow());
        var hash = Secrets.Hash(ticket);
        var key = new HashKey(hash);
        if (_known.TryGetValue(key, out var known))
        {
            if (string.CompareOrdinal(known.Expires, now) > 0) return known.PlayerId;
            _known.TryRemove(key, out _);
            return null;
        }
        var stored = StoredKey(ticket, hash);
        var found = (await db.ReadAsync(c => c.QueryAsync(null,
            "SELECT player_id, expires FROM sessions WHERE ticket_hash=$h AND expires > $now",
            r => new Known(r.GetString(0), r.GetString(1)), ("$h", stored), ("$now", now)))).FirstOrDefault();
        if (found is null) return null;
        // Unknown tickets are not remembered: a flood of made-up ones cannot fill the memory.
        if (_known.Count >= MaxKnown) _known.Clear();
        _known[key] = found;
        return found.PlayerId;
    }

    /// <summary>Inside the caller's write: ends every session of the player (a ban).</summary>
    public static int Revoke(DbConnection c, DbTransaction tx, string playerId) =>
        c.Exec(tx, "DELETE FROM sessions WHERE player_id=$p", ("$p", playerId));

    /// <summary>After a committed <see cref="Revoke"/>: forgets the tickets this instance
    /// remembers for the player. (Another instance still remembers its own; the ban list
    /// refuses those.)</summary>
    public void Forget(string playerId)
    {
        foreach (var (key, known) in _known)
            if (known.PlayerId == playerId) _known.TryRemove(key, out _);
    }

    private const int TimeBytes = 8, RandomBytes = 32;
    /// <summary>Characters of a ticket of the current form (base64url of 40 bytes, no padding).</summary>
    internal const int TicketLength = ((TimeBytes + RandomBytes) * 4 + 2) / 3;

    /// <summary>Milliseconds since 1970 big-endian (so byte order is time order), then the random bits.</summary>
    private static byte[] NewTicketBytes(DateTimeOffset now)
    {
        var bytes = new byte[TimeBytes + RandomBytes];
        BinaryPrimitives.WriteInt64BigEndian(bytes, Math.Max(0, now.ToUnixTimeMilliseconds()));
        RandomNumberGenerator.Fill(bytes.AsSpan(TimeBytes));
        return bytes;
    }

    /// <summary>The key a ticket is stored under: its time then its hash; a ticket of the older
    /// form (or anything that does not decode as the current one) is looked up by its hash alone.</summary>
    internal static byte[] StoredKey(string ticket, byte[] hash)
    {
        if (ticket.Length != TicketLength) return hash;
        Span<byte> raw = stackalloc byte[TimeBytes + RandomBytes];
        // The form that answers a status: the Try form throws on a character, padding or unused
        // bits it refuses, and a ticket is outside input.
        if (Base64Url.DecodeFromChars(ticket, raw, out _, out var n) != OperationStatus.Done || n != raw.Length) return hash;
        return Key(raw[..TimeBytes], hash);
    }

    private static byte[] Key(ReadOnlySpan<byte> time, byte[] hash)
    {
        var key = new byte[TimeBytes + hash.Length];
        time.CopyTo(key);
        hash.CopyTo(key, TimeBytes);
        return key;
    }

    private sealed record Known(string PlayerId, string Expires);

    /// <summary>A SHA-256 as four words: equality and hashing without a string per request.</summary>
    private readonly record struct HashKey(ulong A, ulong B, ulong C, ulong D)
    {
        public HashKey(byte[] h) : this(BinaryPrimitives.ReadUInt64LittleEndian(h), BinaryPrimitives.ReadUInt64LittleEndian(h.AsSpan(8)),
            BinaryPrimitives.ReadUInt64LittleEndian(h.AsSpan(16)), BinaryPrimitives.ReadUInt64LittleEndian(h.AsSpan(24))) { }
    }
}
