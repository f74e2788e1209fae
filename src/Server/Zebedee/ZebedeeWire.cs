namespace VornBlast.Server.Zebedee;

// The OAuth stand-in's answers, named (not anonymous) so the compiled JSON shapes can list
// them; keys and their order are the anonymous objects' own.

public sealed record ZbdTokenWire(string? access_token, string token_type, int expires_in, string scope);

public sealed record ZbdOAuthErrorWire(string? error, string? error_description);

public sealed record ZbdUserWire(bool success, ZbdUserWire.Account data)
{
    public sealed record Account(string id, string email, string gamertag);
}

public sealed record ZbdRefusalWire(bool success, string message);
