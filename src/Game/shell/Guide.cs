using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// One tutorial hint in a scene: its <see cref="content"/> stays hidden until
/// <see cref="GuideController.Show"/>; once done (by the player or after
/// <see cref="autoHideAfterTime"/>) it is remembered as "is_guide_" + name + "_done".
/// </summary>
public sealed class Guide : Component
{
    public enum Type { SwitchBalls = 0, TipSkipBall = 1, TipSwitchBalls = 2 }

    public const float STAY = -1.0f;

    public Type type { get; set; }
    public GameObject? content { get; set; }
    /// <summary>Seconds until the hint marks itself done; <see cref="STAY"/> keeps it until done.</summary>
    public float autoHideAfterTime { get; set; } = STAY;

    public override void Awake() => content?.SetActive(false);

    public static bool IsDone(Type type) => CPrefs.GetBool(PrefKeys.GuideDone(type.ToString()), false);
    public static void SetDone(Type type, bool isDone) => CPrefs.SetBool(PrefKeys.GuideDone(type.ToString()), isDone);
}
