namespace VornBlast.Server.Wire;

/// <summary>
/// Redirect addresses must equal a registered one exactly, with one allowance for native
/// apps: a registered loopback http address (127.0.0.1 or [::1]) matches on any port, as the
/// app's listener picks a free port at run time. Same scheme, host, path and query still.
/// Only the canonical form of an address is accepted: one with dot segments, escaped
/// letters, upper-case scheme or host or a spelled-out default port would be compared in its
/// parsed form but redirected to as written, and the two must not differ.
/// </summary>
public static class RedirectMatcher
{
    public static bool Matches(IEnumerable<string> registered, string? candidate)
    {
        if (string.IsNullOrEmpty(candidate) || !Uri.TryCreate(candidate, UriKind.Absolute, out var c) || c.Fragment.Length > 0
            || !string.Equals(c.AbsoluteUri, candidate, StringComparison.Ordinal))
            return false;
        foreach (var r in registered)
        {
            if (string.Equals(r, candidate, StringComparison.Ordinal)) return true;
            if (!Uri.TryCreate(r, UriKind.Absolute, out var reg)) continue;
            if (reg.Scheme == Uri.UriSchemeHttp && c.Scheme == Uri.UriSchemeHttp && IsLoopbackLiteral(reg) && IsLoopbackLiteral(c)
                && string.Equals(reg.Host, c.Host, StringComparison.OrdinalIgnoreCase)
                && reg.AbsolutePath == c.AbsolutePath && reg.Query == c.Query
                && c.UserInfo.Length == 0)
                return true;
        }
        return false;
    }

    private static bool IsLoopbackLiteral(Uri u) => u.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && u.IsLoopback
        && (u.Host == "127.0.0.1" || u.Host == "[::1]");
}
