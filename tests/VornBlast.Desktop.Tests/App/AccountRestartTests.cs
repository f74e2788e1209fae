using VornBlast.Desktop.Platform;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes.Home;
using VornBlast.Server;

namespace VornBlast.Desktop.Tests.App;

/// <summary>
/// Two starts of the game from one data folder, as the desktop opens it, with the settings
/// store made unreadable between them: the installation's identity is its own file, so the
/// second start logs in to the same account and reads the same balances from the server.
/// </summary>
public sealed class AccountRestartTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly HttpClientTransport http = new();

    /// <summary>
    /// Time for the backend that moves only when the test sets it.
    /// </summary>
    sealed class Clock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset now = now;
        public override DateTimeOffset GetUtcNow() => now;
    }

    public void Dispose()
    {
        http.Dispose();
        // Nothing to reset: each start's host is its own and ends with the test (the host an
        // await left current here may be another test's, running beside this one).
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    (HeadlessHost host, ISettingsStore store) Start(EmbeddedBackend backend)
    {
        var store = DataFolder.OpenSettings(folder.Path);
        var host = new HeadlessHost().MadeCurrent();
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            splash = false,
            http = http,
            backend = new PlayFabSettings { TitleId = backend.TitleId, BaseUrl = backend.BaseUrl },
            installationId = InstallationId.LoadOrCreate(folder.Path),
        });
        Until(host, () => PlayfabGameController.Instance is { session.isLoggedIn: true } && PlayFabClientAPI.Client!.OpenCalls == 0);
        return (host, store);
    }

    static void Until(HeadlessHost host, Func<bool> condition)
    {
        // Real time, not the test clock, which stands still while waiting.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer in time");
            host.Tick();
            Thread.Sleep(1);
        }
        // One more frame, so that code run per frame has seen the new state before the test
        // asserts.
        host.Tick();
    }

    static string Zuvo(HeadlessHost host) => host.Find(FirstSceneController.ZUVO_TEXT_DISPLAY)!.GetComponent<VornBlast.Engine.UI.Text>()!.text;

    [Fact]
    public async Task A_settings_store_made_unreadable_between_two_starts_keeps_the_account_and_its_balances()
    {
        var clock = new Clock(DateTimeOffset.UtcNow);
        // the credit stands for a level played; the replay check of level credits has its own tests
        await using var backend = await EmbeddedBackend.StartAsync(Path.Combine(folder.Path, "backend.db"),
            new Dictionary<string, string?> { ["Replays:TrustLevelOutcomes"] = "true" }, clock, CancellationToken.None);

        var (host, store) = Start(backend);
        string account = PlayFabClientAPI.Client!.PlayFabId!;
        CloudScript.instance!.StartLevelRun(1, tournament: false);
        Until(host, () => PlayFabClientAPI.Client.OpenCalls == 0);
        clock.now += TimeSpan.FromMinutes(1); // the level played
        LevelEndSeams.UpdateBalance(CryptoSymbol.ZVO, 1, BalanceUpdateType.ON_COMPLETE);
        Until(host, () => PlayFabClientAPI.Client.OpenCalls == 0);
        Assert.Equal("1", Zuvo(host));
        store.SetInt(PrefKeys.TOTAL_COINS, 500);
        (store as IDisposable)?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        File.WriteAllText(Path.Combine(folder.Path, SqliteSettingsStore.FILE_NAME), "not a database any more");

        var (again, fresh) = Start(backend);
        Assert.NotNull((fresh as SqliteSettingsStore)?.SetAsidePath);
        Assert.Equal(0, fresh.GetInt(PrefKeys.TOTAL_COINS, 0)); // the local progress went with the store
        Assert.Equal(account, PlayFabClientAPI.Client!.PlayFabId);
        Assert.Equal("1", Zuvo(again));
        Assert.Equal(1f, fresh.GetFloat(CryptoSymbol.ZVO));
        (fresh as IDisposable)?.Dispose();
    }
}
