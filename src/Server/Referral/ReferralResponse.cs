namespace VornBlast.Server.Referral;

/// <summary>The answer of "RedeemReferral": granted items and the outcome text for the player.</summary>
public sealed record ReferralResponse(List<GrantedItemWire> MyArray, string errorDetails);

public sealed record GrantedItemWire(
    string PlayFabId, bool Result, string ItemId, string ItemInstanceId, string? ItemClass, string PurchaseDate,
    string? Annotation, string? CatalogVersion, string? DisplayName, long UnitPrice);
