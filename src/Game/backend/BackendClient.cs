using VornBlast.Engine;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Backend;

/// <summary>
/// The backend subsystem's configuration point: one client and one cloud-function
/// contract over it, reachable through <see cref="PlayFabClientAPI"/> and
/// <see cref="CloudScript.instance"/>.
/// </summary>
public static class BackendClient
{
    /// <summary>The installation's identity the login sends; the only credential, never logged.</summary>
    internal static string? installationId { get => HostSlot<Installation>.Value?.id; private set => HostSlot<Installation>.Value = new Installation(value); }

    sealed record Installation(string? id);

    public static void UseInstallationId(string? id) => installationId = id;

    /// <summary>The transport the client was configured with, for the game's other servers (configuration).</summary>
    public static IHttpTransport? http { get => HostSlot<IHttpTransport>.Value; private set => HostSlot<IHttpTransport>.Value = value; }

    public static CloudScript Configure(IHttpTransport transport, MainThread mainThread, PlayFabSettings settings,
        ISettingsStore store, TimeProvider clock)
    {
        http = transport;
        var client = new PlayFabClient(transport, mainThread, settings);
        var cloud = new CloudScript(client, store, clock);
        PlayFabClientAPI.Configure(client);
        CloudScript.Configure(cloud);
        return cloud;
    }

    /// <summary>Back to the unconfigured state, for tests.</summary>
    public static void Reset()
    {
        PlayFabClientAPI.Configure(null);
        CloudScript.Configure(null);
        installationId = null;
        http = null;
    }
}
