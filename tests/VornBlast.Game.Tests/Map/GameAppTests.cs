/*
 * Checks what GameApp.Start wires up from the platform settings it is given. With a backend
 * configured, a scripted transport stands in for the network, and the level-end calls must arrive
 * there as cloud function requests. Without one, the same call must only leave lines in the log.
 * The last test checks that the platform can choose the first scene and level.
 */
using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Map;

/// <summary>What the composition root connects: the level's end reaches the backend only when one is configured.</summary>
public sealed class GameAppTests : MapTestBase
{
    [Fact]
    public void With_a_backend_the_level_end_asks_it_for_the_zuvo_credit_and_the_high_score()
    {
        // GET requests get a 404, the login gets a canned success, and anything else is answered
        // as a successful cloud function call.
        var transport = RecordingTransport.Scripted(r => r.Method == "GET" ? new HttpAnswer(404, "")
            : r.Operation == "LoginWithCustomID" ? Answers.Login()
            : Answers.Cloud(r.FunctionName()!, "{\"type\":\"x\",\"success\":true,\"data\":\"\"}"));
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            clock = clock,
            splash = false,
            http = transport,
            backend = new PlayFabSettings { TitleId = "T1", BaseUrl = new Uri("http://127.0.0.1:9/") },
        });
        bool loggedIn = false;
        // The login has to finish before the level-end calls, because the credit request is
        // expected to carry its session ticket. A login error throws, so it is not mistaken for a
        // slow answer.
        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "device-1", CreateAccount = true },
            _ => loggedIn = true, e => throw new InvalidOperationException(e.ErrorMessage));
        Pump.Until(host, () => loggedIn);

        LevelEndSeams.UpdateBalance("ZVO", 1, "Adding Zuvo On Complete");
        LevelEndSeams.CheckHighScore(500);
        // Requests go out while the host is pumped, so wait for both. More may follow, hence at
        // least two here and Take(2) below.
        Pump.Until(host, () => transport.Functions().Length >= 2);

        Assert.Equal(["UpdateBalance", "UpdateHighScore"], transport.Functions().Take(2));
        var credit = transport.Requests.First(r => r.FunctionName() == "UpdateBalance");
        using var body = JsonDocument.Parse(credit.Body);
        var args = body.RootElement.GetProperty("FunctionParameter");
        Assert.Equal("ZVO", args.GetProperty("symbol").GetString());
        Assert.Equal("ticket-abc", credit.Headers["X-Authorization"]);
    }

    [Fact]
    public void Without_a_backend_the_game_plays_offline_and_says_so()
    {
        // Capturing starts before the launch so that lines logged during start-up are caught too.
        using var log = Log.Capture();
        Launch();

        LevelEndSeams.UpdateBalance("ZVO", 1, "Adding Zuvo On Complete");

        Assert.Contains(log.Lines, l => l.Contains("playing offline"));
        Assert.Contains(log.Lines, l => l.Contains("Wallet not connected"));
        Assert.Null(CloudScript.instance);
    }

    [Theory]
    [InlineData(GameApp.MAP_SCENE)]
    [InlineData(GameApp.LEVEL_SCENE)]
    public void The_platform_can_open_another_scene_first(int scene)
    {
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, startScene = scene, level = 3 });
        host.Tick();

        // Both values are checked for both scenes, so the level is set even when the map opens
        // first.
        Assert.Equal(scene, host.Scenes.activeSceneIndex);
        Assert.Equal(3, LevelController.GetCurrentLevel());
    }
}
