using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Shooter;

/// <summary>
/// The shell and level services the shooter asks before and after a shot, in one place: the
/// switch-balls hint, the dialog stack, the bomb rain and the shot sound. Each is optional in
/// a scene (a bare test scene has none), and an absent one neither blocks nor shows anything.
/// </summary>
static class ShooterShell
{
    public static bool IsHintDone() => Guide.IsDone(Guide.Type.SwitchBalls);

    public static bool IsHintShowing() => GuideController.instance?.IsShowing(Guide.Type.SwitchBalls) ?? false;

    public static void ShowHint() => GuideController.instance?.Show(Guide.Type.SwitchBalls);

    public static void MarkHintDone() => GuideController.instance?.Done(Guide.Type.SwitchBalls);

    public static bool IsDialogShowing() => DialogController.instance is { IsAlive: true } d && d.Host == VornBlast.Engine.GameHost.Current && d.IsDialogShowing();

    public static bool IsBombRainDropping() => PlayUtils.instance is { } p && p.numDroppingBomb > 0;

    public static void PlayShoot(float volume) => Sound.instance?.Play(Sound.Others.Shoot, volume);
}
