using VornBlast.Engine;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Rewards.Wheel;

namespace VornBlast.Game.Scenes.Home;

// The reward features' home-screen panels: the wheel (with the treasure hunt), the share
// panel with the referral code, the redeem form and the follow panel.
public static partial class FeaturePanels
{
    static partial void BuildLuckyWheelPanel(Transform parent, ref GameObject? panel) =>
        panel = WheelPanel.Build(parent).gameObject;

    static partial void BuildSharePanel(Transform parent, ref GameObject? panel) => panel = SharePanels.Share(parent);

    static partial void BuildReferralPanel(Transform parent, ref GameObject? panel) => panel = SharePanels.Redeem(parent);

    static partial void BuildReferralCodePanel(Transform parent, ref GameObject? panel) => panel = SharePanels.Redeem(parent);

    static partial void BuildFollowPanel(Transform parent, ref GameObject? panel) => panel = SharePanels.Follow(parent);
}
