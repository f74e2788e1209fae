using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Rewards.Hunt;

/// <summary>One box: closed until tapped, then open with its reward on show. A box opens once.</summary>
public sealed class Lootbox : Component
{
    public Image background { get; set; } = null!;
    public Image rewardImage { get; set; } = null!;
    public Text rewardText { get; set; } = null!;
    public Animator anim { get; set; } = null!;
    public bool isOpen { get; private set; }

    public void Open(MultiDimensionalRewards reward)
    {
        isOpen = true;
        anim.Play("Loot Box Open");
        background.sprite = VornBlast.Game.Rewards.RewardSprites.LOOTBOX_OPEN;
        rewardImage.sprite = reward.icon;
        rewardImage.gameObject.SetActive(true);
        rewardText.text = reward.rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rewardText.gameObject.SetActive(true);
    }
}

/// <summary>One row of the result popup: a kind's icon and the amount collected.</summary>
public sealed class PopupRewardItem : Component
{
    public Image rewardIcon { get; set; } = null!;
    public Text rewardAmount { get; set; } = null!;
}
