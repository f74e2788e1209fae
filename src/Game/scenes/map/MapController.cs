using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Scenes.Map;

/// <summary>
/// The map scene's controller: opens the map at the highest unlocked level, asks for a store
/// rating at the milestones and opens the booster shop. Progress is read once, when the map is
/// created; coming back to the map builds it again.
/// </summary>
public sealed class MapController : BaseController
{
    /// <summary>Where the map opens while the first levels are unlocked.</summary>
    public static readonly Vector2 OPENING_POSITION = new(-572, 320);
    /// <summary>The first unlock level the map scrolls for.</summary>
    public const int FIRST_SCROLLED_LEVEL = 9;
    /// <summary>Seconds after a refusal before the rating is asked for again.</summary>
    public const double ASK_RATE_INTERVAL = 1800;

    public static MapController? instance { get => HostSlot<MapController>.Value; private set => HostSlot<MapController>.Value = value; }

    /// <summary>Parent of the level buttons, in level order.</summary>
    public GameObject? levelButtons;
    /// <summary>The scrolling map rectangle; its x is the distance scrolled.</summary>
    public RectTransform? content;
    public int unlockLevel;

    public override void Awake()
    {
        base.Awake();
        instance = this;
        unlockLevel = LevelController.GetUnlockLevel();
        if (content != null) content.anchoredPosition = OpeningPosition();
    }

    public override void Start()
    {
        base.Start();
        AskForRate();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Up to level 8 the opening view; from 9 on the unlock level's button (or the last one)
    /// sits at 0.3 of the screen's width from the left, without scrolling past either end.
    /// </summary>
    public Vector2 OpeningPosition()
    {
        int count = levelButtons?.transform.childCount ?? 0;
        if (unlockLevel < FIRST_SCROLLED_LEVEL || count == 0 || content == null) return OPENING_POSITION;
        float W = Host.Camera.halfWidth * 100;
        float H = content.sizeDelta.X;
        var button = levelButtons!.transform.GetChild(Math.Min(unlockLevel - 1, count - 1));
        float y = button.gameObject.GetComponent<RectTransform>()?.anchoredPosition.X ?? button.localPosition.X;
        // a map shorter than the screen does not scroll at all
        float lo = Math.Min(2 * W - H, 0);
        return new Vector2(Math.Clamp(0.6f * W - y, lo, 0), OPENING_POSITION.Y);
    }

    /// <summary>Whether the rating is due: at unlock level 6, 10, 15, 20, ... and not within 30 minutes of a refusal.</summary>
    public static bool IsRateDue(int unlockLevel, double now, double lastRefusal) =>
        (unlockLevel == 6 || (unlockLevel >= 7 && unlockLevel % 5 == 0)) && now - lastRefusal > ASK_RATE_INTERVAL;

    void AskForRate()
    {
        if (CUtils.IsGameRated() || !CUtils.IsRateConfigured) return;
        if (!IsRateDue(unlockLevel, CUtils.GetCurrentTime(), Utils.GetAskRateTime())) return;
        if (DialogController.instance is not { IsAlive: true } dialogs)
        {
            Log.Warn("Map: no dialog controller to ask for a rating");
            return;
        }
        dialogs.ShowDialog(DialogType.Rate, DialogShow.REPLACE_CURRENT);
    }

    /// <summary>The map's shop button: the shop on its booster tab.</summary>
    public void OpenShop()
    {
        if (DialogController.instance is not { IsAlive: true } dialogs) return;
        if (dialogs.baseDialogs[(int)DialogType.Shop] == null)
        {
            Log.Warn("Map: the shop is not available");
            return;
        }
        var shop = dialogs.GetDialog(DialogType.Shop);
        shop.GetComponent<TabBehaviour>()?.SetCurrentTab(0);
        dialogs.ShowDialog(shop, DialogShow.REPLACE_CURRENT);
    }
}
