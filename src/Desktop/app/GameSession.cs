using VornBlast.Engine;
using VornBlast.Game;

namespace VornBlast.Desktop;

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

    public GameSession(DesktopHost host, DesktopOptions options, string dataFolder, RaylibAudio audio)
    {
        _host = host;
        _options = options;
        _dataFolder = dataFolder;
        _audio = audio;
    }

    public bool QuitRequested { get; private set; }
    public BackendConnection? Backend => _backend;
    public DesktopDeepLinks? DeepLinks { get; private set; }
    public DesktopClipboard Clipboard { get; } = new(new RaylibClipboard());
    public XdgBrowser Browser { get; } = new();

    /// <summary>Opens the store and applies the development switches; throws ArgumentException for a bad switch value.</summary>
    public void OpenStore()
    {
        _store = DataFolder.OpenSettings(_dataFolder);
        CPrefs.Use(_store);
        if (DevelopmentOnly.Apply([.. _options.Args])) Log.Info("Development switches applied");
    }

    /// <summary>Starts the backend (embedded unless --backend) and the deep-link listener; a failure leaves the game offline, not stopped.</summary>
    public async Task StartServicesAsync()
    {
        try
        {
            _backend = await BackendConnection.ConnectAsync(_options, _dataFolder).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            Log.Error("The backend could not be started; playing offline: " + e.Message);
        }
        try
        {
            DesktopDeepLinks? links = null;
            _listener = DeepLinkListener.Start(link => links?.Receive(link));
            links = DeepLinks = new DesktopDeepLinks(_host, "", _listener.BaseAddress);
        }
        catch (Exception e) when (e is System.Net.HttpListenerException or System.Net.Sockets.SocketException)
        {
            Log.Warn("No deep-link listener: " + e.Message);
        }
    }

    public void StartFirstScene()
    {
        Showcase.Build(_host);
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        try
        {
            _store?.Save();
        }
        finally
        {
            (_store as IDisposable)?.Dispose();
            _listener?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
            _backend?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            _ = _audio;
        }
    }
}
