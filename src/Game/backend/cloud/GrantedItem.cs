/*
 * Turns one JSON object of a referral answer into a typed item. Response.TryFromJson calls Read
 * for each object in the answer's "MyArray" and collects the results, skipping elements of another
 * kind.
 */
using System.Globalization;
using System.Text.Json;

namespace VornBlast.Game.Backend.Cloud;

/// <summary>An item the server reports as granted by a referral redemption.</summary>
public sealed class GrantedItem
{
    public string PlayFabId = "";
    public bool Result;
    public string ItemId = "";
    public string ItemInstanceId = "";
    public string ItemClass = "";
    public DateTime PurchaseDate;
    public string Annotation = "";
    public string CatalogVersion = "";
    public string DisplayName = "";
    public int UnitPrice;

    internal static GrantedItem Read(JsonElement o)
    {
        // Taken as text first so that a missing or unreadable date gives the default DateTime
        // instead of an exception. A time without an offset counts as UTC and one with an offset
        // is converted: 12:00+02:00 becomes 10:00 UTC.
        var date = CloudResultReader.Text(o, "PurchaseDate");
        return new GrantedItem
        {
            PlayFabId = CloudResultReader.Text(o, "PlayFabId"),
            Result = CloudResultReader.Flag(o, "Result"),
            ItemId = CloudResultReader.Text(o, "ItemId"),
            ItemInstanceId = CloudResultReader.Text(o, "ItemInstanceId"),
            ItemClass = CloudResultReader.Text(o, "ItemClass"),
            PurchaseDate = DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d) ? d : default,
            Annotation = CloudResultReader.Text(o, "Annotation"),
            CatalogVersion = CloudResultReader.Text(o, "CatalogVersion"),
            DisplayName = CloudResultReader.Text(o, "DisplayName"),
            UnitPrice = CloudResultReader.Int(o, "UnitPrice"),
        };
    }
}
