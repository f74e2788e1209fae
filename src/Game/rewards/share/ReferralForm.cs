using System.Text;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Share;

/// <summary>
/// The referral form. A player's code is their player id; a player types a friend's code once.
/// Locked until the inventory has arrived after login; then either the redeem form, or, with
/// the "referralBadge" in the inventory, who referred them. The badge's annotation is shown as
/// typed (never used as a format). The server answers every redemption with an object: a
/// granted badge in it is the success, anything else a refusal with its message.
/// </summary>
public sealed class ReferralForm : Component
{
    public const string BADGE_NAME = "referralBadge";
    public const string REFERRAL_KEY = "referral";
    public const float MESSAGE_SECONDS = 3f;

    public static ReferralForm? instance { get => HostSlot<ReferralForm>.Value; private set => HostSlot<ReferralForm>.Value = value; }
    sealed class LastLogin { public LoginResult? value; }

    /// <summary>The host's last login answer, for a form built after it arrived.</summary>
    public static LoginResult? lastLogin
    {
        get => HostSlot<LastLogin>.Value?.value;
        private set => HostSlot<LastLogin>.Get(static () => new LastLogin()).value = value;
    }

    public Button redeem { get; set; } = null!;
    public GameObject redeemedReferralPanel { get; set; } = null!;
    public InputField inputReferralCode { get; set; } = null!;
    public Text myReferralCode { get; set; } = null!;
    public Text referredBy { get; set; } = null!;
    public GameObject redeemGroup { get; set; } = null!;
    public GameObject referredGroup { get; set; } = null!;
    public Text errorMsg { get; set; } = null!;
    public string referralCode { get; private set; } = "";
    public string badgeName => BADGE_NAME;
    public List<ItemInstance> inventory { get; } = [];
    public bool wasReferralBadgeFound { get; private set; }

    TimerHandle? clearMessage;

    public override void Awake()
    {
        instance = this;
        redeemGroup.SetActive(false);
        referredGroup.SetActive(false);
        redeem.interactable = false;
        // a login of this run's client that came before the form was built
        if (lastLogin is { } login && PlayFabClientAPI.Client is { } client && client.IsClientLoggedIn() && client.PlayFabId == login.PlayFabId)
            OnLoginCallback(login);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The login session's hook after each successful login.</summary>
    public static void OnLogin(LoginResult result)
    {
        lastLogin = result;
        if (instance is { IsAlive: true } form) form.OnLoginCallback(result);
    }

    /// <summary>Back to no login (tests, a new run).</summary>
    public static void Forget() => lastLogin = null;

    public void OnLoginCallback(LoginResult result)
    {
        Log.Info(string.Format("Login Successful. Welcome Player:{0}!", result.PlayFabId));
        Log.Info(string.Format("Your friend referral code is: {0}", result.PlayFabId));
        referralCode = result.PlayFabId ?? "";
        myReferralCode.text = referralCode;
        Log.Info("Getting the player inventory...");
        PlayFabClientAPI.GetUserInventory(new GetUserInventoryRequest(), OnInventory,
            e => Log.Error("HTTP:" + e.HttpCode + "\nERROR:" + e.Error + " -- " + e.ErrorMessage));
    }

    void OnInventory(GetUserInventoryResult result)
    {
        if (!IsAlive) return;
        Log.Info(string.Format("Inventory retrieved. You have {0} items.", result.Inventory.Count));
        inventory.Clear();
        inventory.AddRange(result.Inventory);
        Log.Info(string.Format("You have {0} Points.", result.VirtualCurrency.GetValueOrDefault("PT")));
        Unlock();
    }

    void Unlock()
    {
        SearchForBadge();
        redeemGroup.SetActive(!wasReferralBadgeFound);
        referredGroup.SetActive(wasReferralBadgeFound);
        redeem.interactable = true;
    }

    void SearchForBadge()
    {
        foreach (var item in inventory)
        {
            if (item.ItemId != BADGE_NAME) continue;
            wasReferralBadgeFound = true;
            referredBy.text = item.Annotation ?? "";
        }
    }

    public void OnRedeemClicked()
    {
        if (CloudScript.instance is not { } cloud)
        {
            Show("Connect to the game server to redeem a code.");
            return;
        }
        Log.Info("REDEEMING...");
        redeem.interactable = false;
        cloud.RedeemReferral(inputReferralCode.text, OnOutcome, OnItemList, OnError);
    }

    void OnOutcome(Response response)
    {
        if (!IsAlive) return;
        redeem.interactable = true;
        var granted = response.grantedItems.Where(i => i.ItemId == BADGE_NAME).ToList();
        if (granted.Count > 0)
            Granted(granted.Select(i => new ItemInstance { ItemId = i.ItemId, ItemInstanceId = i.ItemInstanceId, DisplayName = i.DisplayName, Annotation = i.Annotation }).ToList());
        Show(response.errorDetails);
    }

    /// <summary>A reply that is a list of granted items (the hosted form of the function).</summary>
    void OnItemList(ExecuteCloudScriptResult result)
    {
        if (!IsAlive) return;
        redeem.interactable = true;
        List<ItemInstance>? items;
        try { items = System.Text.Json.JsonSerializer.Deserialize<List<ItemInstance>>(result.FunctionResultText(), GameJson.Defaults); }
        catch (System.Text.Json.JsonException) { items = null; }
        if (items == null) Log.Error("An error occured when attemtpting to deserialize the granted items.");
        else if (items.Count == 0) Log.Info("No items granted.");
        else Granted(items);
    }

    void Granted(List<ItemInstance> items)
    {
        Log.Info("SUCCESS!...\nYou Just Recieved:");
        var text = new StringBuilder();
        foreach (var item in items) text.Append("\t ").Append(item.DisplayName).Append(" \n");
        inventory.AddRange(items);
        SearchForBadge();
        redeemGroup.SetActive(false);
        referredGroup.SetActive(true);
        redeemedReferralPanel.SetActive(true);
        Log.Info(text.ToString());
        CPrefs.Store.SetInt(REFERRAL_KEY, 1);
        CPrefs.Store.Save();
    }

    void OnError(PlayFabError e)
    {
        if (!IsAlive) return;
        redeem.interactable = true;
        Log.Error(string.Format("{0}\n {1}\n {2}", "HTTP:" + e.HttpCode, "ERROR:" + e.Error + " -- " + e.ErrorMessage, e.GenerateErrorReport()));
        Show("The code could not be redeemed now.");
    }

    void Show(string message)
    {
        errorMsg.text = message;
        clearMessage?.Cancel();
        clearMessage = Timer.ScheduleRealtime(this, MESSAGE_SECONDS, () => errorMsg.text = "");
    }

    /// <summary>Puts the invitation with the player's code on the clipboard.</summary>
    public void CopyToClipBoard()
    {
        if (DeviceServices.clipboard is not { } clipboard)
        {
            Toast.ShowMessage("No clipboard here.");
            return;
        }
        clipboard.text = ShareTexts.CopperHollowInvite(referralCode);
        Toast.ShowMessage("Invitation copied");
    }
}
