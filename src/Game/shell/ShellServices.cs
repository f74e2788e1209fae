using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>
/// Configuration point of the shell: the platform's audio output, browser and application
/// lifetime. The composition root calls <see cref="Configure"/> once; tests call it with fakes.
/// </summary>
public static class ShellServices
{
    public static IAudioOut audio { get; private set; } = NullAudioOut.instance;
    public static IBrowser? browser { get; private set; }
    public static IAppLifetime? lifetime { get; private set; }

    public static void Configure(IAudioOut? audioOut, IBrowser? browserService, IAppLifetime? appLifetime)
    {
        audio = audioOut ?? NullAudioOut.instance;
        browser = browserService;
        lifetime = appLifetime;
        // the rate dialog opens the store page through CUtils.RateGame
        CUtils.urlOpener = browserService == null ? null : browserService.OpenUrl;
    }

    /// <summary>Silent output, no browser, no lifetime: the start of a test.</summary>
    public static void Reset() => Configure(null, null, null);

    /// <summary>
    /// The persistent services object (sound, music, fader, toast, job worker): the one that
    /// already lives on <paramref name="host"/>, or a new one. Every scene build calls this.
    /// </summary>
    public static GameObject Spawn(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (DonotDestroyOnLoad.instance is { IsAlive: true } keep && keep.Host == host) return keep.gameObject;
        return host.Instantiate(PersistentServices.template);
    }
}
