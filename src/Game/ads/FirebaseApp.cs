using VornBlast.Engine;

namespace VornBlast.Game.Ads;

/// <summary>The analytics start-up check: always available here, reported on the next frame as the SDK's would be.</summary>
public static class FirebaseApp
{
    public static void CheckAndFixDependencies(GameHost host, Action onDone) => host.MainThread.Post(onDone);
}
