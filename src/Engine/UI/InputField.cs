/*
 * Holds the text of an entry field and turns typed characters into edits. A press or
 * ActivateInputField makes it the host's focused field, and UISystem then passes typed input to
 * Type. Typing and assignment both commit through text, which trims, compares and notifies.
 */
namespace VornBlast.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text entry. A press focuses it; typed characters go to the focused field
/// ('\b' deletes, '\n' or a press elsewhere ends the edit and raises <see cref="onEndEdit"/>).
/// </summary>
public sealed class InputField : Selectable
{
    string value = "";

    UIEvent<string> _onValueChanged = new();
    public UIEvent<string> onValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value)); }
    UIEvent<string> _onEndEdit = new();
    public UIEvent<string> onEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? throw new ArgumentNullException(nameof(value)); }
    /// <summary>Most characters kept; 0 means no limit.</summary>
    public int characterLimit { get; set; }
    public ContentType contentType { get; set; }
    public string placeholder { get; set; } = "";
    public bool isFocused => Host.UI.focused == this;

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) return;
            // Stored before notifying, so a listener reading text gets the new value.
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    public void ActivateInputField() => Host.UI.Focus(this);
    public void DeactivateInputField() { if (isFocused) Host.UI.Focus(null); }

    /// <summary>
    /// Edits a local copy and commits it once per batch. The limit applies only at that commit:
    /// with limit 3 and "abc", typing "d" then '\b' passes through "abcd" back to "abc".
    /// </summary>
    internal void Type(string chars)
    {
        var s = value;
        foreach (var ch in chars)
        {
            // A line end commits before dropping focus, because Focus hands text to onEndEdit;
            // later characters are discarded.
            if (ch == '\b') { if (s.Length > 0) s = s[..^1]; }
            else if (ch is '\n' or '\r') { text = s; Host.UI.Focus(null); return; }
            else if (Accepts(s, ch)) s += ch;
        }
        text = s;
    }

    /// <summary>
    /// Filters typed characters only, not assigned text. A lone "-" passes, so numeric text may not
    /// parse.
    /// </summary>
    bool Accepts(string s, char ch) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && s.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && s.Length == 0) || (ch == '.' && !s.Contains('.')),
        _ => !char.IsControl(ch),
    };

    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    internal override void PointerDown(System.Numerics.Vector2 screen) => Host.UI.Focus(this);

    public override void OnDisable() => DeactivateInputField();
}
