using VornBlast.Engine;
using VornBlast.Game.Shell;
namespace VornBlast.Game.Scenes;

/// <summary>The home scene's controller: the scene-controller steps (services, entry count, save, music).</summary>
public sealed class HomeController : BaseController
{
    public static HomeController? instance { get => HostSlot<HomeController>.Value; private set => HostSlot<HomeController>.Value = value; }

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
