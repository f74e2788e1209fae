using VornBlast.Engine;

namespace VornBlast.Game.Tests.Backend;

/// <summary>
/// Steps a headless host in real time while network answers arrive: the host's frames
/// are instant, the answers are not.
/// </summary>
public static class Pump
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static void Until(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The expected answer did not arrive.");
            host.Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs until no request is open and no answer waits for delivery, follow-ups included.</summary>
    public static void Settle(HeadlessHost host, PlayFabClient client)
    {
        host.Tick();
        Until(host, () => client.OpenCalls == 0);
    }
}
