using System.Text.RegularExpressions;

namespace VornBlast.Engine;

/// <summary>
/// What every log line goes through before a sink or capture sees it: the values of
/// secret-looking query and form keys (code, token, code_verifier, state, response, ...)
/// become "***", and so does any text registered with <see cref="Hide"/> (a token the game
/// holds, a verifier it generated). A link pasted whole into a line therefore loses its
/// secrets even when the caller forgot to cut it.
/// </summary>
public static partial class LogMask
{
    public const string MASK = "***";
    const int MAX_HIDDEN = 64;

    static readonly object gate = new();
    static string[] hidden = [];

    [GeneratedRegex(@"(?i)\b(code|code_verifier|verifier|code_challenge|token|access_token|refresh_token|id_token|client_secret|state|response|ticket|session_ticket|x-authorization)(=|%3D|"":\s*"")([^&\s""',;}]+)")]
    private static partial Regex SecretValue();

    /// <summary>Never shows <paramref name="secret"/> in a log line from now on. The newest
    /// <see cref="MAX_HIDDEN"/> are kept; texts under 6 characters are too short to hide safely.</summary>
    public static void Hide(string? secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 6) return;
        lock (gate)
        {
            if (Array.IndexOf(hidden, secret) >= 0) return;
            var next = hidden.Length >= MAX_HIDDEN ? hidden[1..] : hidden;
            hidden = [.. next, secret];
        }
    }

    public static string Apply(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        foreach (var s in Volatile.Read(ref hidden))
            if (text.Contains(s, StringComparison.Ordinal)) text = text.Replace(s, MASK, StringComparison.Ordinal);
        return text.IndexOf('=') < 0 && text.IndexOf(':') < 0 ? text : SecretValue().Replace(text, "$1$2" + MASK);
    }
}
