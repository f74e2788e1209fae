using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Rewards.Share;

/// <summary>
/// Sharing through the platform's share sheet; on the desktop the game's own share panel
/// (<see cref="SharePanels"/>) stands in for it, with copy and open-link buttons.
/// </summary>
public sealed class ShareManager : Component
{
    public const string CHOOSER_TITLE = "Share via";

    sealed class Sheet { public IShareSheet? value; }

    /// <summary>The host's share sheet: the platform's when it has one, else the game's panel.</summary>
    public static IShareSheet? sheet
    {
        get => HostSlot<Sheet>.Value?.value;
        set => HostSlot<Sheet>.Get(static () => new Sheet()).value = value;
    }

    public void ShareBtn() => ShareTextAndURL("Hello, This is " + ShareTexts.PRODUCT_NAME, ShareTexts.GameStore);

    public static void ShareTextAndURL(string text, string url)
    {
        Log.Info(text + " " + url);
        Send(text + "\n\n" + url);
    }

    internal static void Send(string text)
    {
        if (sheet is { } s) s.Share(text, CHOOSER_TITLE);
        else Toast.ShowMessage("Sharing is not available here.");
    }
}

/// <summary>The second share button set: the game in one text, and the invitation with the player's code.</summary>
public sealed class InviteShareButtons : Component
{
    public void ShareBtn() => ShareTextAndURL(ShareTexts.Hello);

    /// <summary>Copies the player's code, then shares the invitation that carries it.</summary>
    public void ShareCode()
    {
        var code = ReferralForm.instance?.referralCode ?? "";
        if (code.Length == 0)
        {
            Toast.ShowMessage("Your code arrives once you are signed in.");
            return;
        }
        if (DeviceServices.clipboard is { } clipboard) clipboard.text = code;
        ShareTextAndURL(ShareTexts.VornBlastInvite(code));
    }

    public static void ShareTextAndURL(string? text)
    {
        Log.Info(text ?? "");
        ShareManager.Send(text ?? "");
    }
}
