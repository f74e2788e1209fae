using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Ads;

/// <summary>
/// A full-screen house ad on the ad canvas: the promotion, its button, a countdown on the
/// real clock and the close button. A rewarded ad pays once its countdown has run out; closed
/// before that it pays nothing. While a dialog waits for the player's answer the ad steps
/// aside (hidden, countdown stopped) and comes back after. The ad's jingle plays only with
/// sound on.
/// </summary>
public sealed class HouseAdView : Component
{
    public HouseAdCreative creative { get; set; } = null!;
    public MaxAdFormat format { get; set; }
    /// <summary>Seconds before a rewarded ad pays, or before an interstitial can be closed.</summary>
    public float countdown { get; set; }
    public Action? onClick { get; set; }
    public Action? onEarned { get; set; }
    /// <summary>Once, when the ad goes: whether its reward was earned.</summary>
    public Action<bool>? onClosed { get; set; }

    public GameObject card { get; set; } = null!;
    public Text timerText { get; set; } = null!;
    public Button closeButton { get; set; } = null!;
    public Text closeLabel { get; set; } = null!;

    public float elapsed { get; private set; }
    public bool earned { get; private set; }
    bool closed;

    bool rewarded => format is MaxAdFormat.Rewarded or MaxAdFormat.RewardedInterstitial;

    public override void Start()
    {
        if (Sound.IsEnabled()) ShellServices.audio.PlayOnce(SoundClips.Others[(int)Sound.Others.Win], 0.5f);
        Refresh();
    }

    public override void Update()
    {
        bool aside = AdGate.IsAnswerPending(Host);
        if (card.activeSelf == aside) card.SetActive(!aside);
        if (aside) return;
        elapsed += Time.unscaledDeltaTime;
        if (!earned && elapsed >= countdown)
        {
            earned = true;
            if (rewarded) onEarned?.Invoke();
        }
        Refresh();
    }

    void Refresh()
    {
        int left = (int)MathF.Ceiling(Math.Max(0, countdown - elapsed));
        if (rewarded)
        {
            timerText.text = earned ? "Reward earned" : $"Reward in {left} s";
            closeLabel.text = earned ? "Close" : "Skip";
            closeButton.interactable = true;
        }
        else
        {
            timerText.text = earned ? "" : $"Close in {left} s";
            closeLabel.text = "Close";
            closeButton.interactable = earned;
        }
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        Destroy(gameObject);
        onClosed?.Invoke(earned && rewarded);
    }

    public override void OnDestroy()
    {
        // Gone with its canvas (a new run): still report the end, so the game unfreezes.
        if (closed) return;
        closed = true;
        onClosed?.Invoke(earned && rewarded);
    }

    public static HouseAdView Build(Transform canvas, MaxAdFormat format, HouseAdCreative creative, float countdown)
    {
        var root = UiFactory.Fill(canvas, "HouseAd");
        var content = UiFactory.Fill(root.transform, "Content");
        UiFactory.Cover(content.transform, "Shade", UiSprites.OVERLAY, new Color(0.02f, 0.03f, 0.08f, 0.88f));
        var card = UiFactory.Panel(content.transform, "Card", new Vector2(0, 20), new Vector2(640, 940));
        var c = card.transform;
        UiFactory.Panel(c, "Accent", new Vector2(0, 400), new Vector2(640, 140), UiSprites.BUTTON_FLAT).color = creative.accent;
        UiFactory.Label(c, "AdBadge", "AD", new Vector2(-270, 430), new Vector2(80, 44), UiFactory.SMALL_SIZE, Color.white, bold: true);
        var timer = UiFactory.Label(c, "Timer", "", new Vector2(-40, 430), new Vector2(300, 44), UiFactory.SMALL_SIZE, Color.white);
        var close = UiFactory.Button(c, "ButtonCloseAd", "Close", new Vector2(250, 430), new Vector2(130, 64), UiSprites.BUTTON_RED);
        var closeLabel = close.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        closeLabel.fontSize = UiFactory.SMALL_SIZE;
        UiFactory.Label(c, "Headline", creative.headline, new Vector2(0, 360), new Vector2(600, 70), UiFactory.TITLE_SIZE, Color.white, bold: true);
        UiFactory.Panel(c, "Picture", new Vector2(0, 110), new Vector2(300, 280), creative.sprite).raycastTarget = false;
        UiFactory.Label(c, "Body", creative.body, new Vector2(0, -140), new Vector2(560, 170), UiFactory.BODY_SIZE, UiFactory.BodyColor);
        var cta = UiFactory.Button(c, "ButtonAdAction", creative.action, new Vector2(0, -330), new Vector2(420, 110), UiSprites.BUTTON_GREEN);
        UiFactory.Label(c, "Sponsor", "Vorn-Blast house ad", new Vector2(0, -430), new Vector2(560, 40), UiFactory.SMALL_SIZE,
            new Color(0.5f, 0.5f, 0.56f));

        var view = root.gameObject.AddComponent<HouseAdView>(v =>
        {
            v.creative = creative;
            v.format = format;
            v.countdown = countdown;
            v.card = content.gameObject;
            v.timerText = timer;
            v.closeButton = close;
            v.closeLabel = closeLabel;
        });
        close.onClick.AddListener(view.Close);
        cta.onClick.AddListener(() => view.onClick?.Invoke());
        return view;
    }
}
