using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;
using VornBlast.Sim;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Level state, settings, the home screen, the backend client and events belong to the
/// game host: two hosts running at the same time on two threads do not reach into each other.</summary>
public sealed class HostsSideBySideTests
{
    static string Report(int level, ulong seed) =>
        LevelRun.Run(level, seed, 240, autoplay: true) with { wallMs = 0 } is var r ? r.ToJson() : "";

    [Theory]
    // two different levels each time; 18 runs two paths
    [InlineData(3, 2UL, 8, 1UL)]
    [InlineData(18, 4UL, 27, 3UL)]
    public void Two_level_hosts_on_two_threads_finish_as_they_do_alone(int levelA, ulong seedA, int levelB, ulong seedB)
    {
        string aloneA = Report(levelA, seedA);
        string aloneB = Report(levelB, seedB);

        using var start = new Barrier(2);
        string? sideA = null, sideB = null;
        var a = new Thread(() => { start.SignalAndWait(); sideA = Report(levelA, seedA); });
        var b = new Thread(() => { start.SignalAndWait(); sideB = Report(levelB, seedB); });
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.DoesNotContain("\"running\"", aloneA + aloneB); // both play to the end
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
    }

    /// <summary>One installation: its own store, installation id and scripted backend, which
    /// knows the player by <paramref name="name"/> and holds <paramref name="zuvo"/> Zuvo.</summary>
    sealed class Game(string id, string name, int zuvo, int rubies)
    {
        public readonly HeadlessHost host = new();
        public readonly MemorySettingsStore store = new();
        public readonly string id = id, name = name;
        public readonly int rubies = rubies;
        public readonly RecordingTransport transport = RecordingTransport.Scripted(r => r.Operation switch
        {
            "LoginWithCustomID" => Answers.Login("ticket-" + id, "P-" + id),
            "GetAccountInfo" => Answers.Ok("{\"AccountInfo\":{\"PlayFabId\":\"P-" + id + "\",\"TitleInfo\":{\"DisplayName\":\"" + name + "\"}}}"),
            "ExecuteCloudScript" when r.FunctionName() == "GetBalance" =>
                Answers.Cloud("GetBalance", "{\"type\":\"GetBalance\",\"success\":true,\"data\":" + zuvo + "}"),
            "ExecuteCloudScript" => Answers.Cloud(r.FunctionName()!, "{\"type\":\"x\",\"success\":true,\"data\":\"\"}"),
            _ => Answers.Ok("{}"),
        });

        public string Text(string name) => host.Find(name)!.GetComponent<Text>()!.text;

        // on the game's own thread: start at home, greet the player, then spend frames beside the other game
        public void Run(Barrier beside)
        {
            host.MakeCurrent();
            GameApp.Start(host, new GamePlatform
            {
                store = store,
                splash = false,
                http = transport,
                backend = new PlayFabSettings { TitleId = "T1", BaseUrl = new Uri("http://127.0.0.1:9/") },
                installationId = id,
            });
            beside.SignalAndWait();
            Pump.Until(host, () => host.Find("PlayerName")?.GetComponent<Text>()?.text == "Hi, " + name + "!");
            CurrencyController.CreditBalance(rubies); // the home's ruby label hears of it through the game's own events
            beside.SignalAndWait();
            for (int i = 0; i < 30; i++) { host.Tick(); Thread.Yield(); }
            Pump.Settle(host, PlayFabClientAPI.Client!);
        }
    }

    [Fact]
    public void Two_games_on_two_threads_keep_their_own_settings_home_screen_and_backend_client()
    {
        var a = new Game("a1a1", "Alice", 3, 11);
        var b = new Game("b2b2", "Bob", 7, 22);
        using var beside = new Barrier(2);
        Exception? failedA = null, failedB = null;
        var ta = new Thread(() => { try { a.Run(beside); } catch (Exception e) { failedA = e; beside.RemoveParticipant(); } });
        var tb = new Thread(() => { try { b.Run(beside); } catch (Exception e) { failedB = e; beside.RemoveParticipant(); } });
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();
        Assert.Null(failedA);
        Assert.Null(failedB);

        foreach (var (game, other) in new[] { (a, b), (b, a) })
        {
            using var _ = game.host.Enter();
            // settings: each game reads and wrote its own store
            int rubies = CurrencyController.DEFAULT_CURRENCY + game.rubies;
            Assert.Equal(rubies, CurrencyController.GetBalance());
            Assert.Equal(rubies.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("RubyText"));
            Assert.Same(game.store, CPrefs.Store);
            // the home screen: its controllers are the game's, showing the game's player
            Assert.Same(game.host, HomeController.instance?.Host);
            Assert.Same(game.host, FirstSceneController.instance?.Host);
            Assert.Equal("Hi, " + game.name + "!", game.Text("PlayerName"));
            // the backend client: the game's transport and login, and only the game's requests on it
            Assert.Same(game.transport, BackendClient.http);
            Assert.Equal("P-" + game.id, PlayFabClientAPI.Client!.PlayFabId);
            var logins = game.transport.Requests.Where(r => r.Operation == "LoginWithCustomID").ToList();
            Assert.NotEmpty(logins);
            Assert.All(logins, r => Assert.Contains(game.id, r.Body));
            Assert.DoesNotContain(game.transport.Requests, r => r.Body.Contains(other.id) || r.Headers.Values.Contains("ticket-" + other.id));
        }
    }
}
