using VornBlast.Engine;

namespace VornBlast.Game.Shell;

/// <summary>Shows, hides and remembers the scene's tutorial hints by type.</summary>
public sealed class GuideController : Component
{
    public static GuideController? instance { get => HostSlot<GuideController>.Value; private set => HostSlot<GuideController>.Value = value; }

    public List<Guide> guides { get; } = [];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(Guide.Type type)
    {
        Collect();
        foreach (var guide in guides)
        {
            if (guide.type != type) continue;
            guide.content?.SetActive(true);
            if (guide.autoHideAfterTime != Guide.STAY)
                Timer.Schedule(guide, guide.autoHideAfterTime, () => Done(type));
        }
    }

    /// <summary>Shows the hint only if the player has not done it yet and it is not up already.</summary>
    public void ShowOnce(Guide.Type type)
    {
        if (!Guide.IsDone(type) && !IsShowing(type)) Show(type);
    }

    /// <summary>From the list as last collected: whether the first hint of this type is visible.</summary>
    public bool IsShowing(Guide.Type type)
    {
        foreach (var guide in guides)
            if (guide.IsAlive && guide.type == type) return guide.content is { activeSelf: true };
        return false;
    }

    public void Done(Guide.Type type)
    {
        Collect();
        foreach (var guide in guides)
        {
            if (guide.type != type) continue;
            guide.content?.SetActive(false);
            Guide.SetDone(type, true);
        }
    }

    void Collect()
    {
        guides.Clear();
        guides.AddRange(Host.FindObjectsOfType<Guide>(includeInactive: true));
    }
}
