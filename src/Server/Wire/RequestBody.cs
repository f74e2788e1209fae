using System.Buffers;
using System.Text.Json;

namespace VornBlast.Server.Wire;

/// <summary>A parsed JSON request object with typed getters. Every refusal names the field
/// (with its path, e.g. "FunctionParameter.amount") as InvalidParams.</summary>
public sealed class RequestBody
{
    /// <summary>
    /// Is an object in every instance, since each place that constructs one has checked the kind or
    /// parsed "{}"; TryGetProperty would throw on any other kind.
    /// </summary>
    private readonly JsonElement _root;
    /// <summary>
    /// Empty for the body itself, otherwise a path ending in a dot, because Field simply joins it
    /// to the name.
    /// </summary>
    private readonly string _prefix;

    private RequestBody(JsonElement root, string prefix)
    {
        _root = root;
        _prefix = prefix;
    }

    public JsonElement Root => _root;

    public static async Task<RequestBody> ReadAsync(HttpRequest request, int maxBytes)
    {
        // Read into a pooled buffer and parse from it; the parsed body is a copy of its own.
        var first = request.ContentLength is long n && n >= 0 && n < 16 * 1024 ? (int)n + 1 : 16 * 1024;
        // A declared length of 100 asks for 101 bytes, so the whole body fits and the final read,
        // the one that returns 0, still has room without growing the buffer.
        var buffer = ArrayPool<byte>.Shared.Rent(first);
        try
        {
            var total = 0;
            while (true)
            {
                // The buffer must grow before the next read: reading into zero free bytes would
                // return 0 and look like the end of the body.
                if (total == buffer.Length)
                {
                    // A chunked body has no Content-Length, so the limit is also kept while reading.
                    if (total > maxBytes) throw ApiException.TooLarge(maxBytes);
                    // One byte past the limit is enough to notice an oversized body. With a limit
                    // of 20000, a full 16384-byte buffer asks for 20001 bytes rather than 32768.
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBytes + 1));
                    buffer.AsSpan(0, total).CopyTo(bigger);
                    // The old array goes back only after its bytes are copied; from here on the
                    // finally block returns the bigger one instead.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(total), request.HttpContext.RequestAborted);
                if (read == 0) break;
                total += read;
                if (total > maxBytes) throw ApiException.TooLarge(maxBytes);
            }
            return Parse(buffer.AsMemory(0, total));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static RequestBody Parse(ReadOnlyMemory<byte> bytes)
    {
        // An empty or whitespace-only body counts as an object without fields, so required getters
        // name what is missing. The nested call ends at once, as "{}" is not blank.
        if (bytes.Length == 0 || IsBlank(bytes.Span)) return Parse("{}"u8.ToArray());
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 32 });
            // The clone outlives both the disposed document and the pooled buffer that ReadAsync
            // gives back.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from zero, hence the added ones.
            throw ApiException.InvalidParams("body", $"Request body is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw ApiException.InvalidParams("body", "Request body must be a JSON object.");
        Check(root, "");
        return new RequestBody(root, "");
    }

    /// <summary>Every key and text of the body is read once here, so that invalid UTF-8, a lone
    /// surrogate, a NUL character or a key given twice is answered naming its field before any code sees the
    /// value (the parser itself lets all three through, and the last duplicate would win).</summary>
    private static void Check(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        var at = path.Length == 0 ? "body" : path.TrimEnd('.');
                        throw ApiException.InvalidParams(at, $"A key in {at} is not valid Unicode text.");
                    }
                    if (name.Contains('\0'))
                    {
                        var at = path.Length == 0 ? "body" : path.TrimEnd('.');
                        throw ApiException.InvalidParams(at, $"A key in {at} holds a NUL character.");
                    }
                    if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(name))
                        throw ApiException.InvalidParams(path + name, $"{path + name} is given more than once.");
                    Check(p.Value, path + name + ".");
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) Check(item, $"{path.TrimEnd('.')}[{i++}].");
                break;
            case JsonValueKind.String:
                string text;
                try { text = e.GetString()!; }
                catch (InvalidOperationException)
                {
                    var field = path.TrimEnd('.');
                    throw ApiException.InvalidParams(field, $"{field} is not valid Unicode text.");
                }
                // No text of the game holds one, and PostgreSQL cannot keep it at all.
                if (text.Contains('\0'))
                {
                    var field = path.TrimEnd('.');
                    throw ApiException.InvalidParams(field, $"{field} holds a NUL character.");
                }
                break;
        }
    }

    /// <summary>An object without keys whose fields are named under <paramref name="prefix"/>.</summary>
    public static RequestBody EmptyObject(string prefix)
    {
        using var doc = JsonDocument.Parse("{}");
        return new RequestBody(doc.RootElement.Clone(), prefix);
    }

    public string Field(string name) => _prefix + name;

    public string? OptionalString(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be a string.");
        return v.GetString();
    }

    /// <summary>
    /// Refuses an absent or null field, but an empty string passes.
    /// </summary>
    public string RequiredString(string name) =>
        OptionalString(name) ?? throw ApiException.InvalidParams(Field(name), $"{Field(name)} is required.");

    public int? OptionalInt(string name)
    {
        if (!TryGet(name, out var v)) return null;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 2147483648, so neither is rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be a 32-bit integer.");
        return i;
    }

    public int RequiredInt(string name) =>
        OptionalInt(name) ?? throw ApiException.InvalidParams(Field(name), $"{Field(name)} is required.");

    public long? OptionalLong(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var i))
            throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be a 64-bit integer.");
        return i;
    }

    public bool? OptionalBool(string name)
    {
        if (!TryGet(name, out var v)) return null;
        // Nothing is converted: the text "true" and the number 1 are both refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be true or false.");
        return v.GetBoolean();
    }

    public RequestBody? OptionalObject(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be an object.");
        // A field "amount" inside "FunctionParameter" is thereby reported as
        // "FunctionParameter.amount".
        return new RequestBody(v, Field(name) + ".");
    }

    /// <summary>
    /// Checks every element before returning, so one bad entry refuses the whole array. An empty
    /// array gives an empty list, while a null element is refused as not being an object.
    /// </summary>
    public IReadOnlyList<RequestBody> RequiredObjectArray(string name)
    {
        if (!TryGet(name, out var v)) throw ApiException.InvalidParams(Field(name), $"{Field(name)} is required.");
        if (v.ValueKind != JsonValueKind.Array) throw ApiException.InvalidParams(Field(name), $"{Field(name)} must be an array.");
        var list = new List<RequestBody>();
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var path = $"{Field(name)}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw ApiException.InvalidParams(path, $"{path} must be an object.");
            list.Add(new RequestBody(e, path + "."));
        }
        return list;
    }

    /// <summary>A JSON null counts as absent, as the hosted backend treats it.</summary>
    private bool TryGet(string name, out JsonElement value)
    {
        if (_root.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        value = default;
        return false;
    }

    /// <summary>
    /// These four bytes are the whitespace JSON allows; any other byte leaves the decision to the
    /// parser.
    /// </summary>
    private static bool IsBlank(ReadOnlySpan<byte> s)
    {
        foreach (var b in s) if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
