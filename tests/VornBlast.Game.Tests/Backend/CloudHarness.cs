using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

/// <summary>
/// A logged-in client on a headless host whose cloud functions answer from a script:
/// each function name maps to the result JSON its next call returns (default: null).
/// </summary>
public sealed class CloudHarness
{
    public static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

    public readonly HeadlessHost Host = new HeadlessHost().MadeCurrent();
    public readonly Dictionary<string, Func<RecordedRequest, HttpAnswer>> Functions = [];
    /// <summary>Answers of client operations other than the login and cloud functions, by operation name.</summary>
    public readonly Dictionary<string, Func<RecordedRequest, HttpAnswer>> Operations = [];
    public readonly RecordingTransport Transport;
    public readonly PlayFabClient Client;
    public readonly CloudScript Cloud;
    public readonly MemorySettingsStore Store = new();
    public readonly FakeLedger Ledger = new();
    public readonly FakeZebedee Zebedee = new();

    public CloudHarness(bool login = true)
    {
        Transport = RecordingTransport.Scripted(Respond);
        Client = new PlayFabClient(Transport, Host.MainThread, new PlayFabSettings { TitleId = "T1", BaseUrl = new Uri("http://127.0.0.1:9/"), FirstRetryDelay = TimeSpan.FromMilliseconds(5) });
        Cloud = new CloudScript(Client, Store, new FixedClock(Now)) { ledger = Ledger, zebedee = Zebedee };
        if (login)
        {
            Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "device-1", CreateAccount = true }, null, null);
            Settle();
        }
    }

    /// <summary>Scripts the result of a function for every later call.</summary>
    public void Answer(string function, string resultJson) => Functions[function] = _ => Answers.Cloud(function, resultJson);

    public void Settle() => Pump.Settle(Host, Client);

    /// <summary>Cloud calls sent after login, by function name, in order.</summary>
    public string[] Sent() => Transport.Functions();

    HttpAnswer Respond(RecordedRequest r)
    {
        if (r.Operation == "LoginWithCustomID") return Operations.TryGetValue(r.Operation, out var login) ? login(r) : Answers.Login();
        if (r.Operation != "ExecuteCloudScript") return Operations.TryGetValue(r.Operation, out var op) ? op(r) : Answers.Ok("{}");
        var name = r.FunctionName()!;
        return Functions.TryGetValue(name, out var f) ? f(r) : Answers.Cloud(name, "null");
    }

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
