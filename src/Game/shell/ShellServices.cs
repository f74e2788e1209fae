using VornBlast.Engine;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Configuration point of the shell: the platform's audio output, browser and application
/// lifetime, for the current host. The composition root calls <see cref="Configure"/> once; tests call it with fakes.
/// </summary>
public static class ShellServices
{
    // Each game host has its platform's services.
    sealed class Services
    {
        public IAudioOut audio = NullAudioOut.instance;
        public IBrowser? browser;
        public IAppLifetime? lifetime;
        public IDisplayMode? display;
        public Action<string>? onBrowserFailed;
        public string? dataFolder;
    }
    static Services S => HostSlot<Services>.Get(static () => new Services());

    // Kept apart from the services, which a reconfiguration replaces; the dialogs listen for the game's lifetime.
    sealed class AddressListeners { public Action<string>? notOpened; }
    static AddressListeners A => HostSlot<AddressListeners>.Get(static () => new AddressListeners());

    /// <summary>Raised on the game's thread with an address the browser could not open, so the
    /// player can be shown it to open by hand.</summary>
    public static event Action<string>? onAddressNotOpened { add => A.notOpened += value; remove => A.notOpened -= value; }

    public static IAudioOut audio => S.audio;
    public static IBrowser? browser => S.browser;
    public static IAppLifetime? lifetime => S.lifetime;
    /// <summary>The window's mode, where the platform has one to switch.</summary>
    public static IDisplayMode? display => S.display;
    /// <summary>Where the platform keeps the player's progress, shown in the settings.</summary>
    public static string? dataFolder => S.dataFolder;

    public static void ConfigureDevice(IDisplayMode? displayMode, string? dataFolderPath)
    {
        var s = S;
        s.display = displayMode;
        s.dataFolder = dataFolderPath;
    }

    public static void Configure(IAudioOut? audioOut, IBrowser? browserService, IAppLifetime? appLifetime)
    {
        var s = S;
        if (s.browser != null && s.onBrowserFailed != null) s.browser.Failed -= s.onBrowserFailed;
        s.onBrowserFailed = null;
        if (browserService != null && GameHost.Current is { } host)
        {
            // the browser may report from its own thread; the address is shown on the game's
            var listeners = A;
            s.onBrowserFailed = url => host.MainThread.Post(() => listeners.notOpened?.Invoke(url));
            browserService.Failed += s.onBrowserFailed;
        }
        s.audio = audioOut ?? NullAudioOut.instance;
        s.browser = browserService;
        s.lifetime = appLifetime;
        // the rate dialog opens the store page through CUtils.RateGame
        CUtils.urlOpener = browserService == null ? null : browserService.OpenUrl;
    }

    /// <summary>Silent output, no browser, no lifetime: the start of a test.</summary>
    public static void Reset()
    {
        Configure(null, null, null);
        ConfigureDevice(null, null);
    }

    /// <summary>
    /// The persistent services object (sound, music, fader, toast, job worker): the one that
    /// already lives on <paramref name="host"/>, or a new one. Every scene build calls this.
    /// </summary>
    public static GameObject Spawn(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (KeepAcrossScenes.instance is { IsAlive: true } keep && keep.Host == host) return keep.gameObject;
        return host.Instantiate(PersistentServices.template);
    }
}
