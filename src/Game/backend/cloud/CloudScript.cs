using System.Text.Json;
using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Backend.Cloud;

/// <summary>
/// The cloud-function contract: one operation per function, each building its request
/// fresh and reacting to the answer as the game relies on. Balances are the server's;
/// this only asks, then stores and forwards what was answered. Reactions reach the
/// screens through the seams below (ledger, ZEBEDEE login, the balance event) and the
/// per-call callbacks. Main thread only.
/// </summary>
public sealed partial class CloudScript
{
    static readonly JsonSerializerOptions ArgsOptions = new() { PropertyNamingPolicy = null, TypeInfoResolver = GameJson.Resolver(GameJsonContext.Default) };

    readonly PlayFabClient client;
    readonly ISettingsStore store;
    readonly TimeProvider clock;

    public CloudScript(PlayFabClient client, ISettingsStore store, TimeProvider clock)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The configured instance the scene components use.</summary>
    public static CloudScript? instance { get => HostSlot<CloudScript>.Value; private set => HostSlot<CloudScript>.Value = value; }

    public static void Configure(CloudScript? configured) => instance = configured;

    /// <summary>The points ledger the answers adjust; null until the backend controller attaches.</summary>
    public IPointsLedger? ledger { get; set; }

    /// <summary>The ZEBEDEE login the answers drive; null until it attaches.</summary>
    public IZebedeeLogin? zebedee { get; set; }

    /// <summary>Raised once per "GetBalance" answer, after the balance was stored under its symbol.</summary>
    public event Action<string, float>? onBalanceReceived;

    /// <summary>
    /// Runs one function with the request the contract fixes for it (argument keys as
    /// declared, the PlayStream flag by name). <paramref name="secrets"/> never reach a log.
    /// </summary>
    public void Execute(string functionName, object? parameter, Action<ExecuteCloudScriptResult>? onSuccess,
        Action<PlayFabError>? onError, IReadOnlyList<string>? secrets = null, Resend? resend = null, Action? onPending = null)
    {
        var request = new ExecuteCloudScriptRequest
        {
            FunctionName = functionName,
            FunctionParameter = parameter == null ? null : JsonSerializer.SerializeToElement(parameter, parameter.GetType(), ArgsOptions),
            GeneratePlayStreamEvent = CloudFunctions.GeneratePlayStreamEvent(functionName),
        };
        var requestId = CloudFunctions.BooksOutcome(functionName) ? NewRequestId() : null;
        client.ExecuteCloudScript(request, onSuccess, onError, secrets, requestId, resend ?? CloudFunctions.ResendOf(functionName), onPending);
    }

    /// <summary>A fresh request id: 128 random bits as hex.</summary>
    public static string NewRequestId() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>The login to the game-finance server, then both balances.</summary>
    public void CreateUser() =>
        Execute(CloudFunctions.CREATE_USER, null,
            _ =>
            {
                GetBalance(CryptoSymbol.ZVO);
                GetBalance(CryptoSymbol.BTC);
            },
            _ => Log.Error("pellam: Error"));
}
