using VornBlast.Engine;

namespace VornBlast.Game.Shell;

/// <summary>
/// Marks the persistent services object: the first one survives every scene change, any
/// later one is destroyed at once. Put it first on its object so a duplicate goes before
/// its other components wake.
/// </summary>
public sealed class KeepAcrossScenes : Component
{
    public static KeepAcrossScenes? instance { get => HostSlot<KeepAcrossScenes>.Value; private set => HostSlot<KeepAcrossScenes>.Value = value; }

    public bool isDuplicate { get; private set; }

    public override void Awake()
    {
        if (instance is { IsAlive: true } first && first.Host == Host && first != this)
        {
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
