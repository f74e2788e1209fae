using Microsoft.Extensions.Configuration;
using VornBlast.Desktop.Audio;
using VornBlast.Desktop.Host;
using VornBlast.Desktop.Platform;
using VornBlast.Desktop.Services;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Desktop.App;

/// <summary>
/// The game inside the window: the platform services the desktop provides (settings
/// store, backend, deep links, clipboard, browser, audio) and the first scene.
/// Disposing it saves the store and stops the services.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DesktopHost _host;
    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly RaylibAudio _audio;
    private ISettingsStore? _store;
    private BackendConnection? _backend;
    private DeepLinkListener? _listener;

    public GameSession(DesktopHost host, DesktopOptions options, string dataFolder, RaylibAudio audio, IDisplayMode? display = null)
    {
        _display = display;
        _host = host;
        _options = options;
        _dataFolder = dataFolder;
        _audio = audio;
    }

    private readonly DesktopLifetime _lifetime = new();
    private readonly IDisplayMode? _display;
    private HttpClientTransport? _http;
    public BackendConnection? Backend => _backend;
    public DesktopDeepLinks? DeepLinks { get; private set; }
    public DesktopClipboard Clipboard { get; } = new(new RaylibClipboard());
    public XdgBrowser Browser { get; } = new();

    private string? _installationId;
    private readonly List<StartupNotice> _notices = [];

    /// <summary>Opens the store and applies the development switches; throws ArgumentException for a bad switch value.</summary>
    public void OpenStore()
    {
        try
        {
            _installationId = InstallationId.LoadOrCreate(_dataFolder, out var idAside);
            if (idAside != null)
                _notices.Add(new StartupNotice("Damaged file set aside",
                    $"Your installation identity could not be read, so this computer now plays with a new account. The old file is kept as {idAside}."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("No installation identity can be kept in " + _dataFolder + " (" + e.Message + "); playing offline");
            _notices.Add(new StartupNotice("Playing offline",
                $"Your installation identity in {_dataFolder} cannot be read or written ({e.Message}). The levels play as usual; rewards need it."));
        }
        _store = DataFolder.OpenSettings(_dataFolder);
        switch (_store)
        {
            case SqliteSettingsStore { SetAsidePath: { } aside }:
                _notices.Add(new StartupNotice("Damaged file set aside",
                    $"Your saved progress could not be read, so the game starts afresh. The old file is kept as {aside}."));
                break;
            case SqliteSettingsStore { IsReadOnly: true }:
            case MemorySettingsStore:
                _notices.Add(new StartupNotice("Progress not saved",
                    $"Your progress is not being saved: the data folder {_dataFolder} cannot be written (the disk is full or the folder is read-only). You can play on, but nothing from this run is kept."));
                break;
        }
        CPrefs.Use(_store);
        if (DevelopmentOnly.Apply([.. _options.Args])) Log.Info("Development switches applied");
    }

    /// <summary>Takes the backend (embedded unless --backend; started by the caller, or here when
    /// <paramref name="started"/> is null) and starts the deep-link listener; a failure leaves the game offline, not stopped.</summary>
    public async Task StartServicesAsync(Task<BackendConnection>? started = null)
    {
        try
        {
            _backend = await (started ?? BackendConnection.ConnectAsync(_options.Configuration, _options.Backend, _dataFolder)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            Log.Error("The backend could not be started; playing offline: " + e.Message);
            _notices.Add(new StartupNotice("Playing offline",
                (_options.Backend is null ? $"The game's own server could not start with its files in {_dataFolder}" : "The game server at " + _options.Backend + " cannot be used")
                + $" ({e.Message.TrimEnd('.')}). The levels play as usual; rewards, ranks and withdrawals wait until it works again."));
        }
        try
        {
            DesktopDeepLinks? links = null;
            _listener = DeepLinkListener.Start(link => links?.Receive(link));
            links = DeepLinks = new DesktopDeepLinks(_host, _options.Link ?? "", _listener.BaseAddress);
        }
        catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException)
        {
            Log.Warn("No deep-link listener: " + e.Message);
        }
    }

    /// <summary>
    /// Hands the services to the game and opens the first scene: the home screen, or the
    /// scene of --scene, or level N directly with --level N.
    /// </summary>
    public void StartFirstScene()
    {
        if (_options.Showcase)
        {
            Showcase.Build(_host);
            return;
        }
        var platform = new GamePlatform
        {
            store = _store ?? throw new InvalidOperationException("the store is opened first"),
            audio = new RaylibAudioOut(_audio),
            browser = Browser,
            lifetime = _lifetime,
            notices = _notices,
            display = _display,
            dataFolder = _dataFolder,
            installationId = _installationId,
            deepLinks = DeepLinks,
            clipboard = Clipboard,
            services = OutsideServicesFrom(_options.Configuration.GetSection("Services")),
            http = _backend is null ? null : _http ??= new HttpClientTransport(),
            backend = _backend is null ? null : new PlayFabSettings { TitleId = _backend.TitleId, BaseUrl = _backend.BaseUrl },
            ads = AdSettingsFrom(_options.Configuration.GetSection("Ads")),
            eventLog = new FileEventLog(Path.Combine(_dataFolder, "logs", "analytics.log")),
            // A screenshot run shows the screen itself, not the launch splash over it.
            splash = _options.Screenshot is null,
            storeAddress = _options.RateAddress,
        };
        // the settings' fullscreen choice, unless this run was started with --fullscreen anyway
        if (_display is { fullscreen: false } && CPrefs.GetInt(PrefKeys.FULLSCREEN, 0) == 1) _display.fullscreen = true;
        int scene = _options.Scene ?? (_options.LevelGiven ? GameApp.LEVEL_SCENE : GameApp.HOME_SCENE);
        _host.MakeCurrent();
        if (_options.LevelGiven) LevelController.SetCurrentLevel(_options.Level);
        GameApp.Configure(_host, platform);
        GameApp.RegisterScenes(_host, platform);
        AdServices.Attach(_host);
        if (!_host.Scenes.Contains(scene))
        {
            Log.Warn($"Scene {scene} is not part of this build; opening the home screen");
            scene = GameApp.HOME_SCENE;
        }
        _host.Scenes.LoadScene(scene);
    }

    /// <summary>Addresses from the "Services" section; the backend serves the ones left empty.</summary>
    internal static OutsideServices OutsideServicesFrom(Microsoft.Extensions.Configuration.IConfiguration section)
    {
        static Uri? Address(string? text) => Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;
        return new OutsideServices
        {
            worldTime = Address(section["WorldTime"]),
            makerTime = Address(section["MakerTime"]),
            walletAppStore = Address(section["WalletAppStore"])?.AbsoluteUri,
            walletService = Address(section["WalletService"]),
            zebedee = Address(section["Zebedee"]),
            realtimeDb = Address(section["RealtimeDb"]),
            gameConfig = Address(section["GameConfig"]),
        };
    }

    public bool QuitRequested => _lifetime.QuitRequested;

    /// <summary>Ends the game as the quit dialog would (Ctrl+C, a terminating signal): the loop stops, the tear-down saves.</summary>
    public void RequestQuit() => _lifetime.Quit();

    public void Dispose()
    {
        try
        {
            _store?.Save();
        }
        finally
        {
            (_store as IDisposable)?.Dispose();
            _http?.Dispose();
            _listener?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
            _backend?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            _ = _audio;
        }
    }

    /// <summary>The house ads' behaviour from the "Ads" section; "Enabled": false turns ads off.</summary>
    private AdSettings? AdSettingsFrom(IConfigurationSection section)
    {
        // the values were checked with the other settings: true, false, 1 or 0
        if (section["Enabled"]?.Trim() is string on && (on.Equals("false", StringComparison.OrdinalIgnoreCase) || on == "0")) return null;
        float Rate(string key, float fallback) =>
            float.TryParse(section[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 0f, 1f) : fallback;
        var defaults = new AdSettings();
        return new AdSettings
        {
            loadFailureRate = Rate("LoadFailureRate", defaults.loadFailureRate),
            displayFailureRate = Rate("DisplayFailureRate", defaults.displayFailureRate),
            seed = (ulong)(_options.Seed ?? Environment.TickCount),
        };
    }
}
