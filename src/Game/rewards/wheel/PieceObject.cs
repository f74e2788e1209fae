using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Rewards.Wheel;

/// <summary>
/// One piece on the wheel: its sector, icon and amount. The interface does not rotate text, so
/// the icon and amount are placed each frame on the piece's centre line and stay upright.
/// </summary>
public sealed class PieceObject : Component
{
    /// <summary>How far out the icon and amount sit, as a share of the wheel's radius.</summary>
    public const float ICON_RADIUS = 0.66f, AMOUNT_RADIUS = 0.42f;

    public Image backgroundImage { get; set; } = null!;
    public Image rewardIcon { get; set; } = null!;
    public Text rewardAmount { get; set; } = null!;
    public WheelController.RewardEnum rewardCategory { get; private set; }
    public int index { get; private set; }

    public void SetValues(int p)
    {
        var wheel = WheelController.instance ?? throw new InvalidOperationException("no wheel");
        index = p;
        var piece = wheel.PiecesOfWheel[p];
        if (wheel.useCustomBackgrounds && p < wheel.CustomBackgrounds.Count)
        {
            backgroundImage.color = Color.white;
            backgroundImage.sprite = wheel.CustomBackgrounds[p];
        }
        else
        {
            backgroundImage.color = piece.backgroundColor;
            backgroundImage.sprite = piece.backgroundSprite;
        }
        rewardCategory = piece.rewardCategory;
        rewardAmount.text = WheelController.AmountText(piece);
        foreach (var icon in wheel.categoryIcons)
        {
            if (icon.category != piece.rewardCategory) continue;
            rewardIcon.sprite = icon.rewardIcon;
            piece.rewardIcon = icon.rewardIcon;
        }
        Place();
    }

    public override void Update() => Place();

    /// <summary>A piece at angle a (wheel turn plus 45° × its number) points at a + 180° on screen; the pointer is at −90°, the top.</summary>
    public static Vector2 Direction(float angle)
    {
        float rad = (angle + 180f) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    void Place()
    {
        var dir = Direction(transform.rotationZ);
        float radius = backgroundImage.rectTransform.sizeDelta.X / 2;
        rewardIcon.rectTransform.anchoredPosition = dir * radius * ICON_RADIUS;
        rewardAmount.rectTransform.anchoredPosition = dir * radius * AMOUNT_RADIUS;
    }
}
