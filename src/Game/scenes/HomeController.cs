namespace VornBlast.Game;

/// <summary>The home scene's controller: the scene-controller steps (services, entry count, save, music).</summary>
public sealed class HomeController : BaseController
{
    public static HomeController? instance { get; private set; }

    public override void Awake()
    {
        base.Awake();
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
