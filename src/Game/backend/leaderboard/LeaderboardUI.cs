using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>One row of the standings: rank, name, score, the sats the place wins, a badge
/// for the leader and a highlight for the player's own row.</summary>
public sealed class LeaderboardUI : Component
{
    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Text? satsText;
    public Image? dataBG;
    public GameObject? selectedState;
    public Image? badgeImage;
    public List<string> badgeSprites = [];

    public string rank { get => rankText?.text ?? ""; set { if (rankText != null) rankText.text = value; } }
    public string userName { get => nameText?.text ?? ""; set { if (nameText != null) nameText.text = value; } }
    public string score { get => scoreText?.text ?? ""; set { if (scoreText != null) scoreText.text = value; } }
    public string sats { get => satsText?.text ?? ""; set { if (satsText != null) satsText.text = value; } }

    public Color bg_color
    {
        get => dataBG?.color ?? Color.clear;
        set { if (dataBG != null) dataBG.color = value; }
    }

    /// <summary>Shows <c>badgeSprites[value]</c>; a value outside the list hides the badge.</summary>
    public int badge
    {
        set
        {
            if (badgeImage == null) return;
            bool known = value >= 0 && value < badgeSprites.Count;
            badgeImage.gameObject.SetActive(known);
            if (known) badgeImage.sprite = badgeSprites[value];
        }
    }

    public bool state { set => selectedState?.SetActive(value); }

    /// <summary>Whether the highlight shows (for tests and the screen's own checks).</summary>
    public bool isSelected => selectedState is { activeSelf: true };
}
