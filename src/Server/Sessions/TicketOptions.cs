namespace VornBlast.Server.Sessions;

/// <summary>How long a login's ticket lasts (section "Backend").</summary>
public sealed class TicketOptions
{
    public int SessionHours { get; set; } = 24;
}
