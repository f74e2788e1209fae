using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Scenes.Map;

/// <summary>
/// The two looks of a level button: active (pressable) and inactive (locked or unavailable).
/// <see cref="images"/>, <see cref="activeSprites"/> and <see cref="inactiveSprites"/> line up
/// one to one; an image without a sprite of its own keeps the one it has.
/// </summary>
public sealed class LevelButtonLook : Component
{
    public List<Image> images = [];
    public List<string> activeSprites = [];
    public List<string> inactiveSprites = [];
    public Color activeTextColor = Color.white;
    public Color inActiveTextColor = new(0.55f, 0.55f, 0.6f);
    public Button? button;
    public Text? buttonText;
    public bool isActive = true;

    public override void Awake() => button ??= GetComponent<Button>();

    public void SetActiveSprite(bool isActive)
    {
        this.isActive = isActive;
        if (button != null) button.interactable = isActive;
        if (buttonText != null) buttonText.color = isActive ? activeTextColor : inActiveTextColor;
        var sprites = isActive ? activeSprites : inactiveSprites;
        for (int i = 0; i < images.Count && i < sprites.Count; i++)
            images[i].sprite = sprites[i];
    }
}
