namespace VornBlast.Server.Zebedee;

/// <summary>The game's registration at the ZEBEDEE authorisation service (section "Zebedee").</summary>
public sealed class ZebedeeOptions
{
    public string ClientId { get; set; } = "vornblast-desktop";

    /// <summary>Empty means: make a random one at start. The in-process exchange uses the same
    /// running value, so only an outside caller of the token endpoint needs it configured.</summary>
    public string ClientSecret { get; set; } = "";

    /// <summary>Registered redirect addresses. A loopback http address matches on any port.</summary>
    public string[] RedirectUris { get; set; } = [];
    public int CodeMinutes { get; set; } = 10;
    public int AccessTokenMinutes { get; set; } = 60;
}
