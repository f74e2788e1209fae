using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Scenes;

/// <summary>
/// The level scene's tutorial hints on their own canvas, with the scene's
/// <see cref="GuideController"/>: the swap hint pointing at the cannon (it stays until the
/// player presses the cannon) and the two level tips under the score bar (they go by themselves).
/// </summary>
public static class LevelGuides
{
    public const int SORTING_ORDER = 60;
    public const float TIP_TIME = 5f;
    static readonly Vector2 TipPosition = new(0, 430);

    public static GuideController Build(GameHost host)
    {
        var canvas = UiFactory.Canvas("Guides", SORTING_ORDER, host);
        var controller = canvas.AddComponent<GuideController>();
        var swap = Hints.Build(canvas.transform, Guide.Type.SwitchBalls, Vector2.Zero);
        swap.gameObject.AddComponent<GuideOverCannon>();
        Hints.Build(canvas.transform, Guide.Type.TipSkipBall, TipPosition, TIP_TIME, pointDown: false);
        Hints.Build(canvas.transform, Guide.Type.TipSwitchBalls, TipPosition, TIP_TIME, pointDown: false);
        return controller;
    }
}

/// <summary>Keeps a hint above the cannon, its hand pointing down at it, wherever the level puts the cannon.</summary>
public sealed class GuideOverCannon : Component
{
    /// <summary>From the cannon's centre to the hint's, in reference pixels: the hand lands just above the cannon.</summary>
    public static readonly Vector2 OFFSET = new(0, 150);

    RectTransform? rect;

    public override void Awake() => rect = GetComponent<RectTransform>();

    public override void Update()
    {
        if (rect == null || BallShooter.instance is not { IsAlive: true } shooter) return;
        var screen = Host.Camera.WorldToScreenPoint(shooter.pivot.position);
        var centre = new Vector2(screen.X - UiFactory.WIDTH / 2, screen.Y - UiFactory.HEIGHT / 2) + OFFSET;
        // the bubble stays on screen when the cannon is near an edge
        float halfWidth = rect.sizeDelta.X / 2, halfHeight = rect.sizeDelta.Y / 2;
        centre.X = Math.Clamp(centre.X, -UiFactory.WIDTH / 2 + halfWidth, UiFactory.WIDTH / 2 - halfWidth);
        centre.Y = Math.Clamp(centre.Y, -UiFactory.HEIGHT / 2 + halfHeight, UiFactory.HEIGHT / 2 - halfHeight);
        rect.anchoredPosition = centre;
    }
}
