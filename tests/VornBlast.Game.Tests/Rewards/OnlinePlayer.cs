/*
 * Gives online tests an embedded backend of their own and players that each log in on a separate
 * headless host. xUnit awaits InitializeAsync before the test body and DisposeAsync after it, so
 * the backend is running whenever NewPlayer is called. Building a player configures the game's
 * statics for it, so the player made last is the current one until Use puts another's host, store,
 * client and cloud back. Answers arrive through callbacks, which the helpers wait for by pumping
 * the player's host.
 */
using VornBlast.Engine;
using VornBlast.Game.Ads;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards.Share;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.Tests.Shell;
using VornBlast.Game.UI;
using VornBlast.Server;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>
/// The real service on loopback with a seeded wheel, and players on headless hosts. Only one
/// player's client is the configured one at a time (<see cref="Player.Use"/>): the game
/// reaches its backend through statics.
/// </summary>
public abstract class OnlineTestBase : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("rewards");
    protected EmbeddedBackend backend = null!;
    protected readonly HttpClientTransport http = new();
    /// <summary>
    /// Read once, when InitializeAsync starts the server, so an override cannot depend on anything
    /// the test body sets later.
    /// </summary>
    protected virtual Dictionary<string, string?> Settings => new()
    {
        ["Rewards:WheelSeed"] = "11",
        ["Rewards:WheelClaimsPerDay"] = "100",
        ["Backend:RateLimitRequests"] = "10000",
    };

    // every player's host is its own and starts fresh
    public async Task InitializeAsync() => backend = await EmbeddedBackend.StartAsync(dbPath, Settings);

    public async Task DisposeAsync()
    {
        // Each player's own host, never whichever one an await left current on this thread
        // (another test's, running beside this one).
        foreach (var player in players)
            using (player.host.Enter())
            {
                BackendClient.Reset();
                DeviceServices.Reset();
                AdServices.Configure(null, on: false);
                ReferralForm.Forget();
                ShareManager.sheet = null;
                CommonStatics.Reset();
                ShellServices.Reset();
            }
        // Stopped after the clients are reset and before the file is deleted, since a running
        // server could still hold the database open.
        await backend.DisposeAsync();
        http.Dispose();
        TempDatabase.Delete(dbPath);
    }

    /// <summary>
    /// Filled by NewPlayer, so that DisposeAsync can reset the services of each host the test made.
    /// </summary>
    readonly List<Player> players = [];

    /// <summary>
    /// The new player is left current, so a test that makes two must call Use on the first before
    /// acting as it.
    /// </summary>
    protected Player NewPlayer(string customId, ulong seed = 1)
    {
        var player = new Player(this, customId, seed);
        players.Add(player);
        return player;
    }

    public sealed class Player
    {
        public readonly HeadlessHost host;
        public readonly MemorySettingsStore store = new();
        public readonly Shell.RecordingBrowser browser = new();
        public readonly PlayFabClient client;
        public readonly CloudScript cloud;
        public readonly LoginResult login;
        readonly OnlineTestBase test;

        internal Player(OnlineTestBase t, string customId, ulong seed)
        {
            test = t;
            // The host is made current first because the services configured below belong to
            // whichever host is current on this thread.
            host = new HeadlessHost(seed: seed).MadeCurrent();
            CPrefs.Use(store);
            ShellServices.Configure(null, browser, null);
            ShellServices.Spawn(host);
            DialogTemplates.SpawnController(host, withBackKeyQuit: false);
            cloud = BackendClient.Configure(t.http, host.MainThread, new PlayFabSettings { TitleId = t.backend.TitleId, BaseUrl = t.backend.BaseUrl }, store, TimeProvider.System);
            // Configure has just set the static client. Keeping it beside the cloud lets Use
            // restore this logged-in pair without a second login.
            client = PlayFabClientAPI.Client!;
            DeviceServices.Configure(null, new MemoryClipboard(), new OutsideServices().OrServedBy(t.backend.BaseUrl));
            LoginResult? result = null;
            PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true }, r => result = r, e => throw new InvalidOperationException(e.ErrorMessage));
            Pump.Until(host, () => result != null);
            login = result!;
        }

        /// <summary>Makes this player's client, store and host the game's current ones.</summary>
        public Player Use()
        {
            // The host has to come first here too, or the store and clients would be put on the
            // previous player's host.
            host.MakeCurrent();
            CPrefs.Use(store);
            PlayFabClientAPI.Configure(client);
            CloudScript.Configure(cloud);
            return this;
        }

        public void Settle() => Pump.Settle(host, client);

        public void Until(Func<bool> condition) => Pump.Until(host, condition);

        /// <summary>
        /// Starts the call, then pumps until its callback hands over a value. Null means "not
        /// answered yet", hence the class constraint, and a callback given null never ends the wait
        /// normally. Value results need a wrapper, such as the Tuple in the wheel tests.
        /// </summary>
        public T Await<T>(Action<Action<T>> call) where T : class
        {
            T? value = null;
            call(v => value = v);
            Pump.Until(host, () => value != null);
            return value!;
        }

        public string SetName(string name) => Await<UpdateUserTitleDisplayNameResult>(ok =>
            PlayFabClientAPI.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, e => throw new InvalidOperationException(e.ErrorMessage))).DisplayName ?? name;

        /// <summary>
        /// The balance is not taken from the call but from the player's own store after settling,
        /// where 0 also stands for nothing stored.
        /// </summary>
        public float Sats()
        {
            cloud.GetBalance(CryptoSymbol.BTC);
            Settle();
            return store.GetFloat(CryptoSymbol.BTC, 0);
        }

        /// <summary>A canvas to build a home-screen panel on.</summary>
        public Transform Canvas() => UiFactory.Canvas("TestPanels", 90, host).transform;
    }
}

internal sealed class MemoryClipboard : IClipboard
{
    public string text { get; set; } = "";
}
