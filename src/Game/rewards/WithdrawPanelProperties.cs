/*
 * Mirrors a parent manager into the withdraw panel by polling: Update overwrites the assigned
 * widgets and the three strings on each run, so lasting changes belong on the manager.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Rewards;

/// <summary>Colours the withdraw panel from the <see cref="ZuvoWalletManager"/> above it, every
/// frame, and copies its wallet-service settings for the panel's flows.</summary>
public sealed class WithdrawPanelProperties : Component
{
    public static WithdrawPanelProperties? instance { get => HostSlot<WithdrawPanelProperties>.Value; private set => HostSlot<WithdrawPanelProperties>.Value = value; }

    public ZuvoWalletManager? walletManager;
    public Image? BG, One, OuterBtn, CenterBtn;
    public Text? PanelTitle, BodyText, ButtonText;
    public string zuvoUrl = "", clientId = "", appName = "";

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        // An older panel destroyed after a newer one's Awake must not clear the newer one's slot.
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        // The parent search repeats each frame until it finds a manager; one assigned beforehand
        // is kept and skips the search.
        walletManager ??= GetComponentInParent<ZuvoWalletManager>();
        if (walletManager is not { } m) return;
        if (BG != null) BG.color = m.BGColor;
        if (One != null) One.color = m.OneColor;
        if (OuterBtn != null) OuterBtn.color = m.BtnOuterColor;
        if (CenterBtn != null) CenterBtn.color = m.BtnCenterColor;
        // Until a manager is found, these strings keep their initial values, empty by default.
        zuvoUrl = m.ZuvoUrl;
        clientId = m.ClientId;
        appName = m.AppName;
        if (PanelTitle != null) { PanelTitle.color = m.PanelTitleTextColor; PanelTitle.bold = m.PanelBold; }
        if (BodyText != null) BodyText.color = m.PanelBodyTextColor;
        if (ButtonText != null) { ButtonText.color = m.ButtonTextColor; ButtonText.bold = m.ButtonBold; }
    }
}
