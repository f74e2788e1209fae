namespace VornBlast.Game.Rewards;

/// <summary>
/// Deep links compared the way a redirect must be: same scheme, host, port and path, never
/// as substrings (a link that merely contains the redirect address belongs to someone
/// else). Query values are read decoded; <see cref="ForLog"/> is the only form that may
/// be logged: the path without its query, which carries codes and tokens.
/// </summary>
public static class DeepLink
{
    public static bool SameEndpoint(string? link, string? expected)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var a) || !Uri.TryCreate(expected, UriKind.Absolute, out var b)) return false;
        return string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase)
            && a.Port == b.Port
            && a.UserInfo.Length == 0
            && string.Equals(a.AbsolutePath, b.AbsolutePath, StringComparison.Ordinal);
    }

    /// <summary>The first value of <paramref name="name"/> in the link's query (names compared
    /// without letter case), decoded; null when absent.</summary>
    public static string? Param(string? link, string name)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var u)) return null;
        var q = u.Query;
        if (q.Length <= 1) return null;
        foreach (var pair in q[1..].Split('&'))
        {
            int eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            if (!string.Equals(Uri.UnescapeDataString(key.Replace('+', ' ')), name, StringComparison.OrdinalIgnoreCase)) continue;
            return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
        }
        return null;
    }

    public static string ForLog(string? link)
    {
        if (string.IsNullOrEmpty(link)) return "";
        if (Uri.TryCreate(link, UriKind.Absolute, out var u))
            return u.Scheme + "://" + u.Authority + u.AbsolutePath;
        int cut = link.IndexOfAny(['?', '#']);
        return cut < 0 ? link : link[..cut];
    }
}
