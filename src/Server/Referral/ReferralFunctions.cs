/*
 * Redeems a player's referral code for sats and a badge. An empty code or the player's own is
 * refused before the database is touched. Otherwise one write transaction finds the referrer,
 * claims the redemption, records the pair, books the rewards and grants the badge. A refusal
 * raised in there goes to the last lambda, which gives it the same answer shape with no items.
 */
using VornBlast.Server.Accounts;
using VornBlast.Server.CloudScript;
using VornBlast.Server.Inventory;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Referral;

/// <summary>A player's referral code is their PlayFabId; each player may redeem one other
/// player's code, once, for a sats reward and the "referralBadge" item.</summary>
public sealed class ReferralFunctions(Database db, Ledger ledger, InventoryStore inventory, ReferralOptions rewards) : IFunctionArea
{
    public const string BadgeId = "referralBadge";

    public void Register(FunctionTable t) => t.Add("RedeemReferral", Redeem);

    private async Task<object> Redeem(FunctionCall call)
    {
        var code = (call.Args.OptionalString("referralCode") ?? "").Trim();
        if (code.Length == 0) return Refused("Enter a referral code.");
        if (string.Equals(code, call.PlayerId, StringComparison.OrdinalIgnoreCase)) return Refused("You cannot use your own referral code.");
        var answer = await db.WriteOnceAsync(call, "RedeemReferral", (c, tx) =>
        {
            // Both dialects ignore case, as the own-code check does: "ab12" finds player "AB12",
            // and the rows below store the id as the table has it, not as typed.
            var referrer = c.Query(tx, c.IsPostgres()
                    ? "SELECT id, display_name FROM players WHERE lower(id)=lower($id)"
                    : "SELECT id, display_name FROM players WHERE id=$id COLLATE NOCASE",
                r => (Id: r.GetString(0), Name: r.StringOrNull(1)), ("$id", code)).FirstOrDefault();
            // The row is a value tuple, so no match gives a default one whose Id is null.
            if (referrer.Id is null) throw new DomainRefusal("Unknown referral code.");
            // The claim key names no referrer, so a second redemption is refused whichever code it
            // brings, before any sats are booked.
            ledger.Claim(c, tx, call.PlayerId, "referral");
            c.Exec(tx, "INSERT INTO referrals(redeemer_id, referrer_id, at) VALUES($me, $them, $t)",
                ("$me", call.PlayerId), ("$them", referrer.Id), ("$t", Stamp.Db(call.Now)));
            if (rewards.ReferralReward > 0)
                ledger.Apply(c, tx, call.PlayerId, Currencies.Sats, rewards.ReferralReward, "RedeemReferral", "referred-by:" + referrer.Id);
            // At the default of 0 the referrer gets no ledger entry.
            if (rewards.ReferrerReward > 0)
                ledger.Apply(c, tx, referrer.Id, Currencies.Sats, rewards.ReferrerReward, "Referral", "referred:" + call.PlayerId);
            var item = inventory.Grant(c, tx, call.PlayerId, BadgeId, "badge", "Referral Badge",
                "Referred by " + (referrer.Name ?? referrer.Id), "1");
            var granted = new GrantedItemWire(call.PlayerId, true, item.ItemId, item.ItemInstanceId, item.ItemClass, item.PurchaseDate,
                item.Annotation, item.CatalogVersion, item.DisplayName, item.UnitPrice);
            return new ReferralResponse([granted], $"Referral code redeemed: you earned {rewards.ReferralReward} sats!");
        }, r => Refused(r.Kind == Ledger.AlreadyClaimed ? "You have already redeemed a referral code." : r.Message));
        // A refusal's empty list fails this pattern, so only a grant is logged.
        if (answer is ReferralResponse { MyArray: [var item, ..] }) call.Log($"Granted {item.ItemId} ({item.ItemInstanceId})");
        return answer;
    }

    private static ReferralResponse Refused(string message) => new([], message);
}
