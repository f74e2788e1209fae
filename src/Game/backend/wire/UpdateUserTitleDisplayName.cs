/*
 * Sends a new display name and carries the one the answer returns.
 */
namespace VornBlast.Game.Backend.Wire;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; set; }
}
