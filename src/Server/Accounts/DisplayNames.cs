using System.Globalization;
using System.Text;

namespace VornBlast.Server.Accounts;

/// <summary>
/// What makes a display name acceptable and when two names are the same name to the eye.
/// A name is stored in its NFKC form; it may not hold control, format (bidirectional
/// overrides, zero-width joiners and spaces), private-use or unassigned characters. Two names
/// clash when their skeletons are equal (Unicode TR39's idea, with a small table of our own):
/// compatibility forms and accents dropped, case folded, and the letters other scripts share
/// with Latin ones (Cyrillic а, Greek ο, …) and the digits that pass for letters read as those.
/// </summary>
public static class DisplayNames
{
    public const int MIN_LENGTH = 3, MAX_LENGTH = 25;
    /// <summary>Marks keys made by this skeleton, so a later table can tell its own keys apart.</summary>
    public const string KEY_PREFIX = "s1:";

    static readonly Dictionary<char, string> Confusables = Build();

    static Dictionary<char, string> Build()
    {
        var map = new Dictionary<char, string>();
        void Add(string from, string to) { foreach (var ch in from) map[ch] = to; }
        // Cyrillic letters that look like Latin ones (after case folding; a capital's look wins)
        Add("а", "a"); Add("в", "b"); Add("е", "e"); Add("ё", "e"); Add("к", "k"); Add("м", "m"); Add("н", "h");
        Add("о", "o"); Add("р", "p"); Add("с", "c"); Add("т", "t"); Add("у", "y"); Add("х", "x"); Add("ѕ", "s");
        Add("і", "l"); Add("ї", "l"); Add("ј", "j"); Add("һ", "h"); Add("ԁ", "d"); Add("ԛ", "q"); Add("ԝ", "w"); Add("ӏ", "l");
        // Greek
        Add("α", "a"); Add("β", "b"); Add("ε", "e"); Add("ζ", "z"); Add("η", "h"); Add("ι", "l"); Add("κ", "k"); Add("μ", "m");
        Add("ν", "v"); Add("ο", "o"); Add("ρ", "p"); Add("τ", "t"); Add("υ", "y"); Add("χ", "x"); Add("ϲ", "c"); Add("ϳ", "j");
        // digits and signs that pass for letters
        Add("ı", "i"); Add("1", "l"); Add("|", "l"); Add("0", "o"); Add("5", "s");
        return map;
    }

    /// <summary>The name as stored (NFKC), or why it is refused.</summary>
    public static (string? name, string? refusal) Normalize(string raw)
    {
        string name;
        try { name = Nfkc(raw); }
        catch (ArgumentException) { return (null, "DisplayName is not valid Unicode text."); }
        var length = new StringInfo(name).LengthInTextElements;
        if (length is < MIN_LENGTH or > MAX_LENGTH) return (null, $"DisplayName must be between {MIN_LENGTH} and {MAX_LENGTH} characters.");
        if (name.Trim().Length != name.Length) return (null, "DisplayName may not start or end with a blank.");
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return (null, "DisplayName may not hold control, invisible or direction-changing characters.");
            if (category == UnicodeCategory.SpaceSeparator && rune.Value != ' ')
                return (null, "DisplayName may hold plain spaces only.");
        }
        return (name, null);
    }

    /// <summary>Whether the runtime normalises (a host in invariant globalisation mode, the desktop, does not).</summary>
    public static readonly bool FullNormalization = "\uFF21\u00B2".Normalize(NormalizationForm.FormKC) == "A2";

    /// <summary>NFKC; without the runtime's tables, the compatibility forms a name is most often
    /// dressed in (fullwidth and halfwidth letters, ligatures) mapped by hand.</summary>
    public static string Nfkc(string s)
    {
        if (FullNormalization) return s.Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (ch is >= '\uFF01' and <= '\uFF5E') sb.Append((char)(ch - 0xFEE0));
            else if (ch == '\u3000') sb.Append(' ');
            else if (ch is >= '\uFB00' and <= '\uFB06') sb.Append(ch switch { '\uFB00' => "ff", '\uFB01' => "fi", '\uFB02' => "fl", '\uFB03' => "ffi", '\uFB04' => "ffl", _ => "st" });
            else sb.Append(ch);
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The key two names share when they look alike whatever their case (stored unique).</summary>
    public static string Key(string name) => KEY_PREFIX + Skeleton(name, keepCase: false);

    /// <summary>The name's look with its case kept, where a capital I and a small l are one letter
    /// (they are in most fonts): "AIice" has the shape of "Alice", "Rival_I" not that of "Rival_L".
    /// No two players hold one shape.</summary>
    public static string Shape(string name) => KEY_PREFIX + Skeleton(name, keepCase: true);

    static string Skeleton(string name, bool keepCase)
    {
        var decomposed = FullNormalization ? name.Normalize(NormalizationForm.FormKD) : Nfkc(name).Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var ch in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) continue;
            if (keepCase && ch == 'I') { sb.Append('l'); continue; }
            var lower = char.ToLowerInvariant(ch);
            var latin = Confusables.TryGetValue(lower, out var l) ? l : lower.ToString();
            sb.Append(keepCase && lower != ch ? latin.ToUpperInvariant() : latin);
        }
        // letter pairs that read as one letter
        return sb.ToString().Replace("rn", "m", StringComparison.Ordinal).Replace("vv", "w", StringComparison.Ordinal);
    }
}
