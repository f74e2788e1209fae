using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>
/// The fade between scenes: "fade_out" covers the screen in <see cref="DURATION"/>, the
/// scene loads under the cover, and "fade_in" uncovers it once the new scene has started.
/// The cover image also swallows the pointer while it is up. Fades run on the real clock, so
/// a scene change still completes while game time is frozen.
/// </summary>
public sealed class ScreenFader : Component
{
    public const float DURATION = 0.37f;
    public const string STATE_OUT = "ScreenFader_Out";
    public const string STATE_IN = "ScreenFader_In";
    public const string STATE_FADING_OUT = "ScreenFader_FadingOut";
    public const string STATE_FADING_IN = "ScreenFader_FadingIn";

    public static ScreenFader? instance { get => HostSlot<ScreenFader>.Value; private set => HostSlot<ScreenFader>.Value = value; }

    public Animator anim { get; set; } = null!;
    public Image cover { get; set; } = null!;

    int? targetScene;
    VornBlast.Engine.Scenes? scenes;
    double fadeStarted = double.NegativeInfinity;
    float fadeLength = DURATION;
    bool fadingOut;
    Color coverColor;

    public override void Awake()
    {
        instance = this;
        anim ??= GetComponent<Animator>() ?? throw new InvalidOperationException("ScreenFader needs an Animator");
        scenes = Host.Scenes;
        scenes.sceneLoaded += OnSceneLoaded;
        coverColor = cover.color;
    }

    public override void OnDestroy()
    {
        if (scenes != null) scenes.sceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    /// <summary>True from a fade-out until the fade-in after it has finished.</summary>
    public bool isCovered => cover.gameObject.activeSelf;

    public override void Update()
    {
        // opacity on the real clock, like the fade's own timers: a frozen game still fades
        float t = Math.Clamp((float)(Time.unscaledTimeAsDouble - fadeStarted) / fadeLength, 0f, 1f);
        cover.color = cover.color.WithAlpha(fadingOut ? t : 1f - t);
    }

    public void FadeOut(Action? onComplete) => FadeOut(onComplete, DURATION, coverColor);

    void FadeOut(Action? onComplete, float length, Color color)
    {
        anim.SetTrigger("fade_out");
        cover.gameObject.SetActive(true);
        cover.color = color.WithAlpha(0);
        fadingOut = true;
        fadeLength = length;
        fadeStarted = Time.unscaledTimeAsDouble;
        Timer.ScheduleRealtime(this, length, () =>
        {
            // settle on the covered state whatever frame the clip ends in
            anim.Play(STATE_OUT);
            onComplete?.Invoke();
        });
    }

    public void FadeIn(Action? onComplete)
    {
        anim.SetTrigger("fade_in");
        fadingOut = false;
        fadeLength = DURATION;
        fadeStarted = Time.unscaledTimeAsDouble;
        Timer.ScheduleRealtime(this, DURATION, () =>
        {
            anim.Play(STATE_IN);
            cover.gameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    /// <summary>Fades out, then loads the scene. A second request while covering only changes the target.</summary>
    public void GotoScene(int sceneIndex)
    {
        bool already = targetScene != null;
        targetScene = sceneIndex;
        if (already) return;
        FadeOut(() =>
        {
            int index = targetScene ?? sceneIndex;
            targetScene = null;
            SceneLoader.LoadScene(index, false);
        });
    }

    /// <summary>
    /// The splash screen's exit: covers the screen in <paramref name="color"/> over
    /// <paramref name="duration"/> seconds, loads the scene named <paramref name="sceneName"/>,
    /// then uncovers as after any fade.
    /// </summary>
    public void ColorFade(string sceneName, float duration, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (targetScene != null) return;
        targetScene = -1;
        FadeOut(() =>
        {
            targetScene = null;
            Host.Scenes.LoadScene(sceneName);
        }, Math.Max(duration, 0.01f), color);
    }

    void OnSceneLoaded(int index)
    {
        if (anim.IsInState(STATE_OUT)) FadeIn(null);
    }
}
