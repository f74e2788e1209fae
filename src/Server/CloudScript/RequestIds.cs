using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using VornBlast.Server.Storage;
using VornBlast.Server.Wire;

namespace VornBlast.Server.CloudScript;

/// <summary>
/// Calls that move money or book an outcome may carry a request id (the
/// <see cref="Header"/> header). The first call's answer is written in the same transaction
/// as the change it made, so the change and its answer commit or vanish together; the same
/// id sent again is answered with that first answer and changes nothing, whatever happened in
/// between. A client that lost an answer (a dropped connection, a 503 whose outcome is
/// unknown) therefore sends the same request again until it hears back, and is paid once.
/// </summary>
public static class RequestIds
{
    public const string Header = "Idempotency-Key";
    public const int MaxLength = 100;

    /// <summary>How long an answer is kept for a repeat; older rows are removed.</summary>
    public static readonly TimeSpan Kept = TimeSpan.FromDays(7);

    /// <summary>The request's id: null without the header; a malformed one is refused.</summary>
    public static string? Read(HttpRequest request)
    {
        if (!request.Headers.TryGetValue(Header, out var values)) return null;
        var id = values.Count == 1 ? values[0] : null;
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength || !id.All(ch => ch is > ' ' and < (char)127))
            throw ApiException.InvalidParams(Header, $"{Header} must be 1 to {MaxLength} printable ASCII characters, sent once.");
        return id;
    }

    /// <summary>What a repeat must match: the function and its arguments as sent.</summary>
    public static string Fingerprint(string function, RequestBody args)
    {
        var text = function + "\n" + args.Root.GetRawText();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The answer recorded for the call's request id, or null (also without an id).
    /// An id already used for another function or other arguments is refused.</summary>
    public static JsonElement? Recorded(DbConnection c, DbTransaction? tx, FunctionCall call)
    {
        if (call.RequestId is null) return null;
        var row = c.Query(tx, "SELECT fingerprint, answer FROM request_ids WHERE player_id=$p AND request_id=$r",
            r => (Fingerprint: r.GetString(0), Answer: r.GetString(1)), ("$p", call.PlayerId), ("$r", call.RequestId)).FirstOrDefault();
        if (row.Answer is null) return null;
        if (row.Fingerprint != call.Fingerprint) throw Reused();
        using var doc = JsonDocument.Parse(row.Answer);
        return doc.RootElement.Clone();
    }

    /// <summary>Writes the call's answer under its request id (nothing without an id).</summary>
    public static void Record(DbConnection c, DbTransaction tx, FunctionCall call, string function, object answer)
    {
        if (call.RequestId is null) return;
        c.Exec(tx, "INSERT INTO request_ids(player_id, request_id, function, fingerprint, answer, at) VALUES($p, $r, $f, $x, $a, $t)",
            ("$p", call.PlayerId), ("$r", call.RequestId), ("$f", function), ("$x", call.Fingerprint),
            ("$a", JsonSerializer.Serialize(answer, answer.GetType(), WireJson.Options)), ("$t", Stamp.Db(call.Now)));
    }

    /// <summary>
    /// Runs a write that books an outcome and answers it. With a request id the answer is
    /// recorded in the same transaction, and a repeat gets the recorded answer without running
    /// <paramref name="work"/>. A <see cref="DomainRefusal"/> rolls back what the work wrote and
    /// is answered through <paramref name="refused"/>; that refusal is recorded too, so a
    /// repeat cannot turn a refusal into a payment later. <paramref name="keyed"/>: the work
    /// keeps its rules statement by statement (see <see cref="Database.WriteKeyedAsync{T}"/>);
    /// the recorded answer's unique key keeps a repeat from running twice either way.
    /// </summary>
    public static async Task<object> WriteOnceAsync(this Database db, FunctionCall call, string function,
        Func<DbConnection, DbTransaction, object> work, Func<DomainRefusal, object> refused, bool keyed = false)
    {
        Task<T> Write<T>(Func<DbConnection, DbTransaction, T> w) => keyed ? db.WriteKeyedAsync(w) : db.WriteAsync(w);
        if (call.RequestId is null)
        {
            try { return await Write(work); }
            catch (DomainRefusal r) { return refused(r); }
        }
        return await Write<object>((c, tx) =>
        {
            if (Recorded(c, tx, call) is { } first) return first;
            object answer;
            c.Exec(tx, "SAVEPOINT once");
            try
            {
                answer = work(c, tx);
                c.Exec(tx, "RELEASE once");
            }
            catch (DomainRefusal r)
            {
                c.Exec(tx, "ROLLBACK TO once");
                c.Exec(tx, "RELEASE once");
                answer = refused(r);
            }
            Record(c, tx, call, function, answer);
            return answer;
        });
    }

    /// <summary>Drops answers older than <see cref="Kept"/>.</summary>
    public static Task<int> PruneAsync(Database db, DateTimeOffset now) => db.WriteAsync((c, tx) =>
        c.Exec(tx, "DELETE FROM request_ids WHERE at < $t", ("$t", Stamp.Db(now - Kept))));

    private static ApiException Reused() => ApiException.InvalidParams(Header,
        $"This {Header} was already used for another request; use a new id for a new request.");
}
