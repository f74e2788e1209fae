namespace VornBlast.Game.Chain;

/// <summary>The wave-string grammar: white-space separated tokens, one ball each, first ball first.
/// "1"…"5", "h" and "b" name a type exactly; a token holding "n" is a uniformly random colour;
/// "i" followed by a digit adds that many ice layers; anything else leaves the colour to the walk.</summary>
public static class WaveString
{
    /// <summary>The conventional token for "colour from the walk".</summary>
    public const string OPEN_TOKEN = "x";

    static readonly char[] Separators = [' ', '\t', '\r', '\n'];

    public static string[] Tokens(string? listBalls) =>
        string.IsNullOrWhiteSpace(listBalls)
            ? []
            : listBalls.Split(Separators, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Parses a whole wave string. Throws <see cref="FormatException"/> for a token whose "i" has no digit.</summary>
    public static List<WaveToken> Parse(string? listBalls)
    {
        var tokens = Tokens(listBalls);
        var result = new List<WaveToken>(tokens.Length);
        foreach (var token in tokens)
            result.Add(ParseToken(token));
        return result;
    }

    public static WaveToken ParseToken(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        Sphere.Type? type = null;
        int exact = Const.ballTypeStrings.IndexOf(token);
        if (exact >= 0) type = Const.ballTypes[exact];

        bool randomColor = token.Contains('n');
        if (randomColor) type = null;

        int iceLayer = 0;
        int i = token.IndexOf('i');
        if (i >= 0)
        {
            // A missing digit would otherwise be read past the token's end.
            if (i + 1 >= token.Length || !char.IsAsciiDigit(token[i + 1]))
                throw new FormatException($"token \"{token}\": \"i\" must be followed by the number of ice layers");
            iceLayer = token[i + 1] - '0';
        }
        return new WaveToken(type, randomColor, iceLayer);
    }

    /// <summary>The stricter form level files must use. Returns null when the token is fine,
    /// otherwise why not. Ice may only go on a random ("n") or walk ("x" or nothing) colour,
    /// because a named colour with ice ("2i1") would silently lose its colour.</summary>
    public static string? CheckToken(string token, int numColors)
    {
        int exact = Const.ballTypeStrings.IndexOf(token);
        if (exact >= 0)
        {
            var type = Const.ballTypes[exact];
            if (Sphere.IsColorType(type) && (int)type >= numColors)
                return $"token \"{token}\" names colour {token} but the level has numColors {numColors}";
            return null;
        }
        if (token is "n" or OPEN_TOKEN) return null;

        string body = token;
        if (body.Length > 0 && (body[0] == 'n' || body[0] == 'x')) body = body[1..];
        if (body.Length == 2 && body[0] == 'i' && char.IsAsciiDigit(body[1]))
        {
            int layers = body[1] - '0';
            if (layers < 1 || layers > Sphere.MAX_ICE_LAYER)
                return $"token \"{token}\" asks for {layers} ice layers; use 1 to {Sphere.MAX_ICE_LAYER}";
            return null;
        }
        if (token.Contains('i') && token.Length > 0 && "12345hb".Contains(token[0]))
            return $"token \"{token}\" would lose its colour: ice goes only on \"n\" (random) or \"x\" (walk) balls, e.g. ni2";
        return $"unknown token \"{token}\" (known: 1-5, h, b, n, x, optionally ni<k> or xi<k> for k ice layers)";
    }
}
