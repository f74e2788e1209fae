using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Base of the scene controllers: makes sure the persistent services exist, counts scene
/// entries, saves the store when the scene starts and when the app is paused, starts the music.
/// </summary>
public abstract class BaseController : Component
{
    /// <summary>The persistent services object, created once per run when missing.</summary>
    public Template? keepAcrossScenes;
    public string sceneName = "";
    public Music.Type music = Music.Type.None;
    public int enterSceneCount;

    public override void Awake()
    {
        if (keepAcrossScenes != null && !ServicesExist()) Instantiate(keepAcrossScenes);
        CPrefs.useRijndael(true);
        enterSceneCount = CUtils.IncreaseEnterSceneCount(sceneName);
    }

    public override void Start()
    {
        CPrefs.Save();
        JobWorker.instance?.onEnterScene?.Invoke(sceneName);
        if (music != Music.Type.None) Music.instance?.Play(music);
    }

    bool ServicesExist() => KeepAcrossScenes.instance is { IsAlive: true } services && services.Host == Host;

    public override void OnApplicationPause(bool paused) => CPrefs.Save();
}
