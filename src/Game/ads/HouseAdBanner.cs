/*
 * Draws a small house ad and decides on each Update whether it can be seen. Build lays out an
 * outer node with a Content child, hides the child and puts the component on the outer node, so
 * hiding the content leaves the node that runs Update active. The owner then sets wanted, loaded
 * and onClick, and Update turns the two flags and AdGate into the content's active state.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// A banner or MREC house ad. It shows while it is wanted and loaded, and steps aside during
/// play and under a dialog that waits for an answer.
/// </summary>
public sealed class HouseAdBanner : Component
{
    public bool wanted { get; set; }
    public bool loaded { get; set; }
    public Action? onClick { get; set; }
    public Image background { get; set; } = null!;
    public GameObject content { get; set; } = null!;

    public bool visible => content.activeSelf;

    public override void Update()
    {
        // A request made before the load finishes stays in wanted and takes effect on a later
        // Update.
        bool show = wanted && loaded && AdGate.CanShow(Host);
        if (content.activeSelf != show) content.SetActive(show);
    }

    public static HouseAdBanner Build(Transform canvas, MaxAdFormat format, HouseAdCreative creative, MaxAdViewPosition position)
    {
        var size = HouseAds.ViewSize(format);
        var rt = UiFactory.Node(canvas, format == MaxAdFormat.Banner ? "HouseBanner" : "HouseMRec", Vector2.Zero, size);
        // Measured from the canvas centre, so half the view's height keeps it flush with the
        // screen edge: a banner 110 high sits at -HEIGHT / 2 + 55. Any position not named here
        // goes to the bottom.
        float y = position switch
        {
            MaxAdViewPosition.TopCenter => UiFactory.HEIGHT / 2 - size.Y / 2,
            MaxAdViewPosition.Centered => 0,
            _ => -UiFactory.HEIGHT / 2 + size.Y / 2,
        };
        rt.anchoredPosition = new Vector2(0, y);
        var content = UiFactory.Fill(rt.transform, "Content");
        var bg = content.gameObject.AddComponent<Image>(i => { i.sprite = UiSprites.BUTTON_FLAT; i.color = creative.accent; });
        var button = content.gameObject.AddComponent<Button>();
        var c = content.transform;
        UiFactory.Label(c, "AdBadge", "AD", new Vector2(-size.X / 2 + 36, size.Y / 2 - 22), new Vector2(60, 36), UiFactory.SMALL_SIZE, Color.white, bold: true);
        if (format == MaxAdFormat.Banner)
        {
            UiFactory.Label(c, "Headline", creative.headline, new Vector2(-40, 0), new Vector2(480, 90), UiFactory.BODY_SIZE, Color.white, bold: true);
            UiFactory.Label(c, "Action", creative.action, new Vector2(260, 0), new Vector2(180, 80), UiFactory.SMALL_SIZE, Color.white);
        }
        else
        {
            UiFactory.Label(c, "Headline", creative.headline, new Vector2(0, 170), new Vector2(540, 70), UiFactory.TITLE_SIZE, Color.white, bold: true);
            UiFactory.Panel(c, "Picture", new Vector2(0, 20), new Vector2(210, 210), creative.sprite).raycastTarget = false;
            UiFactory.Label(c, "Body", creative.body, new Vector2(0, -150), new Vector2(540, 130), UiFactory.SMALL_SIZE, Color.white);
        }
        // Hidden until Update allows it, so a new view does not appear before its ad has loaded.
        content.gameObject.SetActive(false);
        var view = rt.gameObject.AddComponent<HouseAdBanner>(v => { v.background = bg; v.content = content.gameObject; });
        // Looks up onClick at the moment of the click, because callers assign it only after Build
        // returns.
        button.onClick.AddListener(() => view.onClick?.Invoke());
        return view;
    }
}
