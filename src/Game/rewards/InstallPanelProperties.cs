/*
 * Copies four colours from the wallet manager onto the panel's images on every update, so a colour
 * changed there later still shows.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Rewards;

/// <summary>Colours the wallet app's install panel from the <see cref="ZuvoWalletManager"/> above it.</summary>
public sealed class InstallPanelProperties : Component
{
    public ZuvoWalletManager? walletManager;
    public Image? BG, One, OuterBtn, CenterBtn;

    /// <summary>
    /// A manager assigned beforehand wins; the search is not repeated, so finding none leaves
    /// Update idle until one is assigned.
    /// </summary>
    public override void Awake() => walletManager ??= GetComponentInParent<ZuvoWalletManager>();

    public override void Update()
    {
        if (walletManager is not { } m) return;
        if (BG != null) BG.color = m.BGColor;
        if (One != null) One.color = m.OneColor;
        if (OuterBtn != null) OuterBtn.color = m.BtnOuterColor;
        if (CenterBtn != null) CenterBtn.color = m.BtnCenterColor;
    }
}
