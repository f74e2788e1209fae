/*
 * Parses a wheel answer into a refusal or a spin plus the table of pieces. CloudScript passes the
 * result to its callback, and on a call error DrawWheelSpin builds one holding only a message, so
 * callers must expect a null spin.
 */
using System.Text.Json;

namespace VornBlast.Game.Backend.Cloud;

/// <summary>The answer of "DrawWheelSpin": the server's spin (absent when refused) and the wheel's table.</summary>
public sealed class WheelDraw
{
    public sealed record Spin(string spinId, int piece, string kind, int amount);
    public sealed record Piece(string kind, int amount);

    public bool success;
    public string data = "";
    public Spin? spin;
    public List<Piece> pieces = [];

    public static WheelDraw FromJson(string json)
    {
        var r = new WheelDraw();
        if (CloudResultReader.Object(json) is not { } o) return r;
        r.success = o.TryGetProperty("success", out var s) && s.ValueKind == JsonValueKind.True;
        r.data = CloudResultReader.Text(o, "data");
        // The spin is kept only when both piece and amount fit an int; a piece of 2.5 leaves it
        // null.
        if (o.TryGetProperty("spin", out var sp) && sp.ValueKind == JsonValueKind.Object
            && sp.TryGetProperty("piece", out var piece) && piece.TryGetInt32(out int p)
            && sp.TryGetProperty("amount", out var amount) && amount.TryGetInt32(out int a))
            r.spin = new Spin(CloudResultReader.Text(sp, "spinId"), p, CloudResultReader.Text(sp, "kind"), a);
        if (o.TryGetProperty("pieces", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("amount", out var pa) && pa.TryGetInt32(out int n))
                    r.pieces.Add(new Piece(CloudResultReader.Text(item, "kind"), n));
        // Piece indexes run from 0 to 7, so 8 or -1 drops the spin while success, data and pieces
        // stay as read.
        if (r.spin is { } x && (x.piece < 0 || x.piece > 7)) r.spin = null;
        return r;
    }
}
