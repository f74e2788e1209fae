using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Backend;
using VornBlast.Game.Tests.Map;

namespace VornBlast.Game.Tests.Account;

/// <summary>
/// The game started through <see cref="GameApp"/> at the home screen against a scripted
/// backend: each operation (or cloud function, by name) answers from <see cref="ops"/>, and
/// a missing entry answers a plain success. <see cref="down"/> makes every call fail as an
/// unreachable backend does.
/// </summary>
public abstract class AccountTestBase : MapTestBase
{
    public const string INSTALLATION = "0f1e2d3c4b5a69788796a5b4c3d2e1f00f1e2d3c4b5a69788796a5b4c3d2e1f0";

    protected readonly Dictionary<string, Func<RecordedRequest, HttpAnswer>> ops = [];
    protected volatile bool down;
    protected RecordingTransport transport = null!;

    protected AccountTestBase()
    {
        ops["GetAccountInfo"] = _ => Answers.Ok("""{"AccountInfo":{"PlayFabId":"P1","TitleInfo":{}}}""");
        ops["createUser"] = _ => Answers.Cloud("createUser", """{"type":"createUser","success":true,"data":"Player ready"}""");
        ops["GetBalance"] = r => Answers.Cloud("GetBalance", """{"type":"GetBalance","success":true,"data":0}""");
        // The world-time service the cool-down reads.
        ops["ip"] = _ => new HttpAnswer(200, "{\"datetime\":\"" + clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'+00:00'", System.Globalization.CultureInfo.InvariantCulture) + "\"}");
    }

    /// <summary>A named player past the wallet's tutorial at the home screen, then each button
    /// pressed in turn with a moment between, as the panel tests reach their panel.</summary>
    protected void StartNamedAndPress(params string[] presses)
    {
        ops["GetAccountInfo"] = _ => Backend.Answers.Ok("""{"AccountInfo":{"PlayFabId":"P1","TitleInfo":{"DisplayName":"Marble"}}}""");
        store.SetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 2);
        Start();
        foreach (var press in presses)
        {
            host.ClickButton(press);
            Watch(0.3f);
        }
    }

    protected void Start(string? installationId = INSTALLATION, bool settle = true)
    {
        transport = RecordingTransport.Scripted(Respond);
        GameApp.Start(host, new GamePlatform
        {
            store = store,
            clock = clock,
            browser = browser,
            splash = false,
            http = transport,
            backend = new PlayFabSettings { TitleId = "T1", BaseUrl = new Uri("http://127.0.0.1:9/") },
            installationId = installationId,
        });
        host.Tick();
        if (settle) Settle();
    }

    HttpAnswer Respond(RecordedRequest r)
    {
        if (down) throw new HttpRequestException("Connection refused");
        var key = r.Operation == "ExecuteCloudScript" ? r.FunctionName()! : r.Operation;
        if (ops.TryGetValue(key, out var answer)) return answer(r);
        return r.Operation switch
        {
            "LoginWithCustomID" => Answers.Login(),
            "ExecuteCloudScript" => Answers.Cloud(key, """{"type":"x","success":true,"data":""}"""),
            _ => Answers.Ok("{}"),
        };
    }

    /// <summary>Steps the host in real time until no call is open.</summary>
    protected void Settle()
    {
        if (PlayFabClientAPI.Client is { } client) Pump.Settle(host, client);
        else host.Tick();
    }

    protected PlayfabGameController Controller => PlayfabGameController.Instance ?? throw new InvalidOperationException("no backend controller");

    protected string TextOf(string name) => host.Find(name)!.GetComponent<Text>()!.text;

    protected bool Shown(string name) => host.Find(name) is { activeInHierarchy: true };

    /// <summary>The backend calls sent (operations, cloud functions by name), in order; the configuration fetch aside.</summary>
    protected string[] Sent() => transport.Requests.Where(r => r.Method == "POST").Select(r => r.Operation == "ExecuteCloudScript" ? r.FunctionName()! : r.Operation).ToArray();

    protected void TypeName(string name)
    {
        var field = host.Find(AccountPanels.NAME_FIELD)!.GetComponent<InputField>()!;
        field.ActivateInputField();
        host.TypeText(name);
        host.Tick();
    }

    /// <summary>Toasts that appeared while <see cref="Watch"/> stepped, in order.</summary>
    protected readonly List<string> toasts = [];
    string? lastToast;

    /// <summary>Steps <paramref name="seconds"/> of game time in frames, in real time for the answers, noting each toast that appears.</summary>
    protected void Watch(float seconds)
    {
        int frames = (int)(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Tick();
            Note();
            if (transport.InFlight > 0 || (PlayFabClientAPI.Client?.OpenCalls ?? 0) > 0) Settle();
            Note();
        }
    }

    void Note()
    {
        var now = Toast.instance?.currentMessage;
        if (now != null && now != lastToast) toasts.Add(now);
        lastToast = now;
    }
}
