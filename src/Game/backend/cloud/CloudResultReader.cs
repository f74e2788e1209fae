using System.Globalization;
using System.Text.Json;

namespace VornBlast.Game.Backend.Cloud;

/// <summary>
/// Reads a cloud function's result into the game's records by key name. A missing key,
/// or one of another JSON type, leaves the field empty (empty text, false, 0); a number
/// or flag read as text keeps its JSON spelling.
/// </summary>
internal static class CloudResultReader
{
    /// <summary>The result as a JSON object, or null when it is not one (or not JSON).</summary>
    public static JsonElement? Object(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Text(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var el)) return "";
        return el.ValueKind switch
        {
            JsonValueKind.String => el.GetString()!,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
            _ => "",
        };
    }

    public static bool Flag(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var el) && el.ValueKind == JsonValueKind.True;

    public static int Int(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var v) ? v : 0;

    /// <summary>A finite 32-bit float, or null when the key holds no such number.</summary>
    public static float? Float(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var el) || el.ValueKind != JsonValueKind.Number) return null;
        var value = (float)el.GetDouble();
        return float.IsFinite(value) ? value : null;
    }

    public static JsonElement? Child(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var el) && el.ValueKind == JsonValueKind.Object ? el : null;

    /// <summary>The type / success / data envelope both answer records carry; empty fields when the result is not an object.</summary>
    public static (string type, bool success, string data) Envelope(string json) =>
        Object(json) is { } o ? (Text(o, "type"), Flag(o, "success"), Text(o, "data")) : ("", false, "");

    /// <summary>A decimal integer written as text ("150", "-3"); null for anything else.</summary>
    public static int? DecimalInt(string text) =>
        text.Length > 0 && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
}
