using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// A won level's moment before the complete dialog: the stars the run earned fly in from the
/// star bar to the middle of the screen one after another, each with a chime, confetti bursts
/// and "Level complete!" shows. It lasts <see cref="LENGTH"/> seconds; a press anywhere ends it
/// at once. Then the dialog opens. The level is over by then, so nothing here touches play.
/// </summary>
public sealed class WinCelebration : Component
{
    public const string NAME = "WinCelebration";
    public const float LENGTH = 1.8f;
    /// <summary>Seconds each star takes to fly in, and between two stars' starts.</summary>
    public const float STAR_FLIGHT = 0.45f, STAR_GAP = 0.25f;
    const float STAR_SIZE = 40, STAR_LANDED = 120;
    static readonly Vector2 StarsCentre = new(0, 120);

    public static WinCelebration? instance { get => HostSlot<WinCelebration>.Value; private set => HostSlot<WinCelebration>.Value = value; }

    public int stars { get; private set; }
    public bool finished { get; private set; }

    readonly List<(RectTransform rt, Vector2 from, Vector2 to, float start)> flights = [];
    Action? then;
    float age;
    int chimed;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the celebration of a win with <paramref name="earned"/> stars; <paramref name="done"/> runs once when it ends.</summary>
    public static WinCelebration Play(GameHost host, int earned, IReadOnlyList<Vector2> starBar, Action done)
    {
        var canvas = UiFactory.Canvas(NAME, DialogOverlayOrder, host);
        var c = canvas.transform;
        // a press anywhere skips; the cover takes it so no shot or button under it reacts
        var skip = UiFactory.Button(c, "ButtonSkipCelebration", "", Vector2.Zero, new Vector2(UiFactory.WIDTH, UiFactory.HEIGHT), UiSprites.OVERLAY);
        skip.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.5f);
        var title = UiFactory.Label(c, "CelebrationTitle", "Level complete!", new Vector2(0, 300), new Vector2(640, 110), 64, Color.white, bold: true);
        title.raycastTarget = false;
        var confetti = UiFactory.Node(c, "CelebrationConfetti", StarsCentre, new Vector2(10, 10)).gameObject.AddComponent<Confetti>();
        var celebration = canvas.AddComponent<WinCelebration>(w => { w.then = done; w.stars = Math.Clamp(earned, 0, 3); });
        for (int i = 0; i < 3; i++)
        {
            var to = StarsCentre + new Vector2((i - 1) * (STAR_LANDED + 16), i == 1 ? 24 : 0);
            var slot = UiFactory.Panel(c, "CelebrationSlot" + (i + 1), to, new Vector2(STAR_LANDED, STAR_LANDED), "star_empty");
            slot.raycastTarget = false;
            if (i >= celebration.stars) continue;
            var from = i < starBar.Count ? starBar[i] : new Vector2(0, UiFactory.HEIGHT / 2);
            var star = UiFactory.Panel(c, "CelebrationStar" + (i + 1), from, new Vector2(STAR_SIZE, STAR_SIZE), "star");
            star.raycastTarget = false;
            celebration.flights.Add((star.rectTransform, from, to, i * STAR_GAP));
        }
        skip.onClick.AddListener(celebration.Finish);
        confetti.Play();
        return celebration;
    }

    // over the level and its HUD, under the dialogs it hands over to
    const int DialogOverlayOrder = 90;

    public override void Update()
    {
        if (finished) return;
        age += Time.unscaledDeltaTime;
        foreach (var (rt, from, to, start) in flights)
        {
            float t = Math.Clamp((age - start) / STAR_FLIGHT, 0, 1);
            // ease out: fast from the bar, settling into place
            float e = 1 - (1 - t) * (1 - t);
            rt.anchoredPosition = Vector2.Lerp(from, to, e);
            float size = STAR_SIZE + (STAR_LANDED - STAR_SIZE) * e;
            rt.sizeDelta = new Vector2(size, size);
        }
        while (chimed < flights.Count && age >= flights[chimed].start + STAR_FLIGHT)
        {
            chimed++;
            Sound.instance?.Play(Sound.Others.Match, 0.4f + 0.15f * chimed);
        }
        if (age >= LENGTH) Finish();
    }

    /// <summary>Ends the celebration (its time is up, or a press skipped it) and hands over, once.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        Destroy(gameObject);
        var next = then;
        then = null;
        next?.Invoke();
    }
}
