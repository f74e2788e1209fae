using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Shell;

/// <summary>
/// A headless host with scenes 0–2 registered (each spawns the persistent services and a
/// dialog controller), a fresh store and recording platform fakes; statics are put back after.
/// </summary>
public abstract class ShellTestBase : IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly RecordingAudio audio = new();
    protected readonly RecordingBrowser browser = new();
    protected readonly RecordingLifetime lifetime = new();
    protected readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    protected readonly List<int> builds = [];

    protected ShellTestBase()
    {
        ResetAll();
        CPrefs.Use(store);
        ShellServices.Configure(audio, browser, lifetime);
        host.MakeCurrent();
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            host.Scenes.Register(index, "scene" + index, h =>
            {
                builds.Add(index);
                ShellServices.Spawn(h);
                DialogTemplates.SpawnController(h, withBackKeyQuit: index != 2);
                BuildScene(index, h);
            });
        }
    }

    /// <summary>Extra objects of a scene, for a test that needs them.</summary>
    protected virtual void BuildScene(int index, GameHost h) { }

    protected void Start(int scene = 0)
    {
        host.Scenes.LoadScene(scene);
        host.Tick();
    }

    protected static DialogController Dialogs => DialogController.instance!;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => ResetAll();

    static void ResetAll()
    {
        CommonStatics.Reset();
        DialogController.ResetTemplates();
        ShellServices.Reset();
    }
}
