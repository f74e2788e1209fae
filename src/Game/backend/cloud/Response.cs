using System.Text.Json;

namespace VornBlast.Game.Backend.Cloud;

/// <summary>The answer of "RedeemReferral" when it is an object; only `errorDetails` is used.</summary>
public sealed class Response
{
    public List<GrantedItem> grantedItems = [];
    /// <summary>The outcome message shown to the player.</summary>
    public string errorDetails = "";

    /// <summary>False when the result is not a JSON object (a list of granted items, for example).</summary>
    public static bool TryFromJson(string json, out Response result)
    {
        result = new Response();
        if (CloudResultReader.Object(json) is not { } o) return false;
        result.errorDetails = CloudResultReader.Text(o, "errorDetails");
        if (o.TryGetProperty("MyArray", out var items) && items.ValueKind == JsonValueKind.Array)
            foreach (var item in items.EnumerateArray())
                if (item.ValueKind == JsonValueKind.Object) result.grantedItems.Add(global::VornBlast.Game.Backend.Cloud.GrantedItem.Read(item));
        return true;
    }
}
