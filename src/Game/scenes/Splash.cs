using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Scenes;

/// <summary>
/// The launch splash: the name on a dark screen for a moment, then it fades away and is gone.
/// While it shows it takes every press, so nothing behind it is pressed by accident.
/// </summary>
public sealed class Splash : Component
{
    public const int SORTING_ORDER = 900;
    public const float HOLD = 1.0f, FADE = 0.4f;

    public CanvasGroup? group;
    float age;

    public static GameObject Spawn(GameHost host)
    {
        var canvas = UiFactory.Canvas("Splash", SORTING_ORDER, host);
        UiFactory.Cover(canvas.transform, "SplashCover", UiSprites.FADER, new Color(0.05f, 0.06f, 0.12f));
        UiFactory.Label(canvas.transform, "SplashTitle", "Vorn-Blast", new Vector2(0, 40), new Vector2(600, 120), 84,
            new Color(1f, 0.85f, 0.35f), bold: true);
        var group = canvas.AddComponent<CanvasGroup>();
        canvas.AddComponent<Splash>(s => s.group = group);
        return canvas;
    }

    public override void Update()
    {
        // unscaled: the first frames of a launch can be long, and the splash should not be skipped
        age += Math.Min(Time.unscaledDeltaTime, 0.1f);
        if (age <= HOLD) return;
        float t = (age - HOLD) / FADE;
        if (group != null) group.alpha = Math.Clamp(1 - t, 0, 1);
        if (t >= 1) Destroy(gameObject);
    }
}
