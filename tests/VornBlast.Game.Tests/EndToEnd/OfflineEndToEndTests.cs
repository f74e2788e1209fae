using VornBlast.Server;
using VornBlast.Game.Backend;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.EndToEnd;

/// <summary>
/// A start with the backend unreachable: the game plays, says it is offline once, and logs
/// in by itself once the backend answers, without a restart.
/// </summary>
public sealed class OfflineEndToEndTests : IAsyncLifetime
{
    readonly string dbPath = TempDatabase.NewPath("offline");
    readonly HostClock serverClock = new(DateTimeOffset.UtcNow);
    readonly HttpClientTransport http = new();
    /// <summary>
    /// Null until the level has been played, so DisposeAsync must allow for a test that failed
    /// before then.
    /// </summary>
    EmbeddedBackend? backend;

    /// <summary>Refuses every connection until <see cref="target"/> is set, then forwards there.</summary>
    sealed class Unplugged(IHttpTransport inner) : IHttpTransport
    {
        public volatile Uri? target;

        /// <summary>
        /// Keeps only the path and query: "/Client/X?a=1" becomes "Client/X?a=1", resolved against
        /// target. The slash is trimmed because a rooted path would discard any path in target's
        /// own address.
        /// </summary>
        Uri To(Uri url) => target is { } t ? new Uri(t, url.PathAndQuery.TrimStart('/')) : throw new HttpRequestException("Connection refused");

        /// <summary>
        /// To runs before a task exists, so a refusal is thrown directly at the caller, not
        /// delivered through a faulted task.
        /// </summary>
        public Task<HttpAnswer> PostJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default) =>
            inner.PostJsonAsync(To(url), json, headers, ct);
        public Task<HttpAnswer> GetAsync(Uri url, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default) =>
            inner.GetAsync(To(url), headers, ct);
        public Task<HttpAnswer> PutJsonAsync(Uri url, string json, IReadOnlyDictionary<string, string> headers, CancellationToken ct = default) =>
            inner.PutJsonAsync(To(url), json, headers, ct);
    }

    public Task InitializeAsync()
    {
        CommonStatics.Reset();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (backend != null) await backend.DisposeAsync();
        http.Dispose();
        // Nothing to reset: each start's host is its own and ends with the test (the host an
        // await left current here may be another test's, running beside this one).
        TempDatabase.Delete(dbPath);
    }

    [Fact]
    public async Task An_unreachable_backend_leaves_the_game_playable_with_one_notice_and_the_login_follows_when_it_answers()
    {
        var cable = new Unplugged(http);
        var game = new GameInstall(cable, new Uri("http://127.0.0.1:9/"), "VB01");
        serverClock.Follow(game.Launch());
        var toasts = new List<string>();
        string? last = null;
        void Watch()
        {
            var now = Toast.instance?.currentMessage;
            if (now != null && now != last) toasts.Add(now);
            last = now;
        }

        game.host.RunFor(0.5f);
        Watch();
        Assert.Equal(LoginState.Offline, game.Controller.session.state);
        game.host.ClickButton("ButtonPlay");
        game.Until(() => game.host.Scenes.activeSceneIndex == GameApp.MAP_SCENE, "the map");
        game.host.RunFor(0.5f);
        game.host.ClickButton(MapScene.LEVEL_BUTTON_PREFIX + 1);
        var end = game.PlayLevel(Watch);
        Assert.NotNull(end);
        Assert.Equal(LoginState.Offline, game.Controller.session.state);

        backend = await EmbeddedBackend.StartAsync(dbPath, null, serverClock, CancellationToken.None);
        cable.target = backend.BaseUrl;
        game.Until(() =>
        {
            Watch();
            return game.Controller.session.isLoggedIn;
        }, "the login once the backend answers");
        game.Settle();

        Assert.Equal([LoginSession.OFFLINE_NOTICE], toasts.Where(t => t == LoginSession.OFFLINE_NOTICE));
        Assert.True(game.Controller.session.failedLogins == 0);
    }
}
