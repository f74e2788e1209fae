using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>
/// When no browser opened a page the player asked for (a sign-in, the wallet, a page to
/// follow): the address itself, to copy and open by hand, instead of nothing happening.
/// </summary>
public sealed class OpenAddressDialog : OkDialog
{
    public const string TITLE = "Open this page yourself";
    public const string MESSAGE = "No browser could be opened here. Copy the address and open it in a browser:";
    public const string ADDRESS = "OpenAddressText";
    static readonly Vector2 Size = new(640, 860);

    public Text? address { get; set; }

    public static readonly Template template = new("OpenAddressDialog", go =>
    {
        var d = DialogTemplates.Frame<OpenAddressDialog>(go, TITLE, MESSAGE, Size);
        var panel = d.panel!.transform;
        d.message!.rectTransform.anchoredPosition = new Vector2(0, 250);
        d.message.rectTransform.sizeDelta = new Vector2(Size.X - 60, 100);
        // a sign-in address runs to some 300 characters: room for ten lines of it
        var box = UiFactory.Panel(panel, "AddressBox", new Vector2(0, 10), new Vector2(Size.X - 60, 340), UiSprites.BUTTON_FLAT);
        box.raycastTarget = false;
        d.address = UiFactory.Label(box.transform, ADDRESS, "", Vector2.Zero, new Vector2(Size.X - 90, 320), 24, UiFactory.TitleColor);
        float y = -Size.Y / 2 + 80;
        UiFactory.Button(panel, "ButtonCopyAddress", "Copy", new Vector2(-140, y), sprite: UiSprites.BUTTON_GREEN).onClick.AddListener(d.Copy);
        UiFactory.Button(panel, "ButtonOk", "OK", new Vector2(140, y)).onClick.AddListener(d.OnOkClick);
    });

    /// <summary>Shows <paramref name="url"/> over whatever is open.</summary>
    public static void Show(string url)
    {
        if (DialogController.instance is not { IsAlive: true } dialogs) return;
        var d = (OpenAddressDialog)dialogs.GetDialog(DialogType.OpenAddress);
        if (d.address != null) d.address.text = url;
        dialogs.ShowDialog(d, dialogs.IsDialogShowing() ? DialogShow.STACK : DialogShow.REPLACE_CURRENT);
    }

    void Copy()
    {
        Sound.instance?.PlayButton(Sound.Button.Default);
        if (DeviceServices.clipboard is { } clipboard && address != null)
        {
            clipboard.text = address.text;
            Toast.ShowMessage("Address copied: paste it into your browser");
        }
        else Toast.ShowMessage("No clipboard here: type the address into your browser");
    }
}
