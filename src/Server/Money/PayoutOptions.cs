namespace VornBlast.Server.Money;

/// <summary>The payout worker and the payment stand-ins (section "Payouts").</summary>
public sealed class PayoutOptions
{
    /// <summary>Off: payouts stay requested until a worker runs (a test of the booking alone).</summary>
    public bool WorkerEnabled { get; set; } = true;

    /// <summary>Pause between two looks for payouts to send when the last found none.</summary>
    public int PollMilliseconds { get; set; } = 500;

    /// <summary>Payouts one worker takes at a time.</summary>
    public int BatchSize { get; set; } = 32;

    /// <summary>How long a taken payout is this worker's alone; a worker that died lets it go
    /// after this, and another sends it again (the provider knows it by its id).</summary>
    public int LeaseSeconds { get; set; } = 30;

    /// <summary>Where the payments go: empty for this service's own stand-ins.</summary>
    public string ZebedeeUrl { get; set; } = "";
    public string WalletUrl { get; set; } = "";

    /// <summary>The stand-ins' share of payments they refuse for good (0 to 1), and their answer time.</summary>
    public double ProviderFailureRate { get; set; }
    public int ProviderLatencyMilliseconds { get; set; }
}
