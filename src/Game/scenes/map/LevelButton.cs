using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes.Map;

/// <summary>
/// One level's node on the map. Its level is its position among its siblings plus one.
/// Won levels show their best stars, the highest unlocked level carries the
/// <see cref="starEffect"/>, locked levels and levels whose file did not load cannot be pressed.
/// </summary>
public sealed class LevelButton : Component
{
    public GameObject? stars;
    public GameObject? star1;
    public GameObject? star2;
    public GameObject? star3;
    public Template? starEffect;
    public int level;
    public Text? levelText;

    /// <summary>False when the level's file is missing or invalid: the node is shown as unavailable.</summary>
    public bool available = true;
    /// <summary>Why the level's file did not load (the loader's message), for the player who presses it.</summary>
    public string? problem;

    /// <summary>The effect made for the current level, if this is it.</summary>
    public GameObject? effect { get; private set; }

    LevelButtonLook? look;
    Button? button;

    public bool IsLocked => look is { isActive: false };

    public override void Awake()
    {
        look = GetComponent<LevelButtonLook>();
        button = GetComponent<Button>();
        stars?.SetActive(false);
    }

    public override void Start()
    {
        level = transform.GetSiblingIndex() + 1;
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        button?.onClick.AddListener(OnClick);

        int unlockLevel = LevelController.GetUnlockLevel();
        if (level > unlockLevel || !available) look?.SetActiveSprite(false);
        // a broken level looks unavailable but answers a press with the reason
        if (!available && button != null) button.interactable = true;
        if (level < unlockLevel) ShowStars(LevelController.GetNumStar(level, 1));
        else if (level == unlockLevel)
        {
            stars?.SetActive(false);
            if (starEffect != null && available)
            {
                effect = Instantiate(starEffect, transform.position + new Vector3(0, 0, -1), transform);
                // over the node's face, under its number and stars
                effect.transform.SetAsFirstSibling();
            }
        }
    }

    public override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    void ShowStars(int n)
    {
        stars?.SetActive(true);
        star1?.SetActive(n is >= 1 and <= 3);
        star2?.SetActive(n is >= 2 and <= 3);
        star3?.SetActive(n == 3);
    }

    public void OnClick()
    {
        // A locked node's button is not interactable; the check also covers callers wired by hand.
        if (!available)
        {
            Sound.instance?.PlayButton(Sound.Button.Default);
            UnplayableLevel.Show(level, problem);
            return;
        }
        if (IsLocked || level > LevelController.GetUnlockLevel()) return;
        Sound.instance?.PlayButton(Sound.Button.Default);
        LevelController.SetCurrentLevel(level);
        SceneLoader.LoadScene(2, true);
    }
}
