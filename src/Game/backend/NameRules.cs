namespace VornBlast.Game.Backend;

/// <summary>What a display name must be (the backend checks the same), and the notice for each way a name is refused.</summary>
public static class NameRules
{
    public const int MIN_LENGTH = 3, MAX_LENGTH = 25;

    /// <summary>Shown on the name panel before the player types.</summary>
    public const string RULES = "3 to 25 characters, no spaces at either end.";

    /// <summary>Also for a name that only looks like a taken one (another alphabet's letters, a 0 for an O).</summary>
    public const string TAKEN = "*Name is already exist.";
    public const string BAD_LENGTH = "Use 3 to 25 characters.";
    public const string BAD_CHARACTERS = "No spaces at the start or end, and no control or invisible characters.";
    public const string INVALID = "Use 3 to 25 characters, with no spaces at the start or end.";
    public const string NO_CONNECTION = "No connection: check your network and try again.";
    public const string NOT_SAVED = "The name could not be saved. Please try again.";

    /// <summary>Null when the name may be sent, otherwise the notice.</summary>
    public static string? Check(string name)
    {
        if (name.Length < MIN_LENGTH || name.Length > MAX_LENGTH) return BAD_LENGTH;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return BAD_CHARACTERS;
        // invisible and direction-changing characters make a name look like another one
        foreach (var rune in name.EnumerateRunes())
            if (System.Text.Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.OtherNotAssigned
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator)
                return BAD_CHARACTERS;
        return null;
    }

    /// <summary>The notice for a refused name update.</summary>
    public static string Notice(PlayFabError error) => error.Error switch
    {
        "NameNotAvailable" => TAKEN,
        "InvalidParams" => INVALID,
        PlayFabError.ConnectionError or PlayFabError.NotLoggedIn or "APIClientRequestRateLimitExceeded" => NO_CONNECTION,
        _ when error.HttpCode == 0 || error.HttpCode >= 500 => NO_CONNECTION,
        _ => NOT_SAVED,
    };
}
