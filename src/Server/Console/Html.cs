/*
 * Assembles HTML in a StringBuilder, with Text encoding what it appends and Raw appending it
 * unchanged; the appending methods return the builder, so calls can be chained. The static helpers
 * return finished fragments as strings, which go into Table, Form or Raw without further encoding.
 * A value has to be encoded exactly once: twice would show entities to the reader, and not at all
 * would let it act as markup. Page wraps a finished body in the common layout and turns it into
 * the response.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace VornBlast.Server.Console;

/// <summary>The console's page builder: one layout, and every value HTML-encoded on its way in.
/// Plain server-rendered HTML with one style sheet: no script, no build step.</summary>
public sealed class Html
{
    /// <summary>
    /// Grows with each call and is never cleared, so one instance serves one page or fragment.
    /// </summary>
    private readonly StringBuilder _sb = new();

    /// <summary>
    /// Only for fixed markup and for fragments from the helpers. A value from a request or the
    /// database goes through Text or a helper instead.
    /// </summary>
    public Html Raw(string markup) { _sb.Append(markup); return this; }

    /// <summary>
    /// Null appends nothing. Quotes are encoded as well as angle brackets, which lets Link and Form
    /// use this inside double-quoted attributes: a"b becomes a&amp;quot;b.
    /// </summary>
    public Html Text(string? text) { _sb.Append(HtmlEncoder.Default.Encode(text ?? "")); return this; }

    /// <summary>
    /// Only the text is encoded; the tag name and the class are written as given, so they have to
    /// be fixed words from the code.
    /// </summary>
    public Html Tag(string tag, string? text, string? cls = null)
    {
        _sb.Append('<').Append(tag);
        if (cls is not null) _sb.Append(" class=\"").Append(cls).Append('"');
        _sb.Append('>');
        Text(text);
        _sb.Append("</").Append(tag).Append('>');
        return this;
    }

    /// <summary>
    /// The address is encoded for the attribute only. Parts of it that need URL escaping have to be
    /// escaped by the caller.
    /// </summary>
    public Html Link(string href, string text) =>
        Raw("<a href=\"").Text(href).Raw("\">").Text(text).Raw("</a>");

    /// <summary>A table; each cell is markup already built with <see cref="Cell"/>.</summary>
    public Html Table(IEnumerable<string> headers, IEnumerable<IEnumerable<string>> rows, string empty = "None.")
    {
        // Runs the callers' lazy sequences once and in full, so that an empty result is known
        // before any table markup is written.
        var list = rows.Select(r => r.ToList()).ToList();
        if (list.Count == 0) return Tag("p", empty, "empty");
        Raw("<div class=\"scroll\"><table><thead><tr>");
        foreach (var h in headers) Raw("<th>").Text(h).Raw("</th>");
        Raw("</tr></thead><tbody>");
        foreach (var row in list)
        {
            Raw("<tr>");
            // Cells go in unencoded because they may hold links, badges or whole forms. Plain text
            // has to pass through Cell first.
            foreach (var cell in row) Raw("<td>").Raw(cell).Raw("</td>");
            Raw("</tr>");
        }
        return Raw("</tbody></table></div>");
    }

    /// <summary>
    /// Null becomes a dash, but an empty string stays an empty cell. Numbers take their default
    /// text, so callers that want grouped digits format them beforehand.
    /// </summary>
    public static string Cell(object? value) => HtmlEncoder.Default.Encode(value?.ToString() ?? "—");

    /// <summary>
    /// Does the same as Link but returns a string, for use as a table cell or inside other markup.
    /// </summary>
    public static string CellLink(string href, string text) =>
        $"<a href=\"{HtmlEncoder.Default.Encode(href)}\">{HtmlEncoder.Default.Encode(text)}</a>";

    /// <summary>
    /// The kind is written into the class as given. The style sheet knows good, bad and warn; an
    /// empty kind leaves the neutral grey.
    /// </summary>
    public static string Badge(string text, string kind) =>
        $"<span class=\"badge {kind}\">{HtmlEncoder.Default.Encode(text)}</span>";

    /// <summary>A POST form carrying the session's CSRF token; <paramref name="fields"/> is its inner markup.</summary>
    public Html Form(string action, string csrf, string fields, string button, string? cls = null)
    {
        // The action and the token are encoded here, while the fields and the class are inserted
        // as given. The fields may be empty, as for signing out, where the token is all there is
        // to send.
        Raw("<form method=\"post\" action=\"").Text(action).Raw("\"");
        if (cls is not null) Raw(" class=\"").Raw(cls).Raw("\"");
        Raw("><input type=\"hidden\" name=\"csrf\" value=\"").Text(csrf).Raw("\">").Raw(fields);
        return Raw("<button type=\"submit\">").Text(button).Raw("</button></form>");
    }

    /// <summary>
    /// Name, type and extra are written as given and must be fixed text; the label and value are
    /// encoded. The label element encloses the input, which ties the two together without an id.
    /// Fields are required by default, so optional filters have to pass false.
    /// </summary>
    public static string Input(string name, string label, string type = "text", bool required = true, string? value = null, string? extra = null) =>
        $"<label>{HtmlEncoder.Default.Encode(label)} <input name=\"{name}\" type=\"{type}\"" +
        (value is null ? "" : $" value=\"{HtmlEncoder.Default.Encode(value)}\"") + (required ? " required" : "") + (extra is null ? "" : " " + extra) + "></label>";

    /// <summary>
    /// Value is what the form posts and Text what the operator reads. If selected is null or
    /// matches no option, none is marked and the browser starts on the first one.
    /// </summary>
    public static string Select(string name, string label, IEnumerable<(string Value, string Text)> options, string? selected = null) =>
        $"<label>{HtmlEncoder.Default.Encode(label)} <select name=\"{name}\">" +
        string.Concat(options.Select(o => $"<option value=\"{HtmlEncoder.Default.Encode(o.Value)}\"{(o.Value == selected ? " selected" : "")}>{HtmlEncoder.Default.Encode(o.Text)}</option>")) +
        "</select></label>";

    public override string ToString() => _sb.ToString();

    /// <summary>The whole page: head, navigation (when signed in), a flash message, the body.</summary>
    public static IResult Page(string title, string body, ConsoleSessions.Session? session = null, string? flash = null, bool error = false, int status = 200)
    {
        // The body arrives as finished markup and goes in through Raw, while the title is plain
        // text and is encoded in both places where it appears.
        var h = new Html();
        h.Raw("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">");
        h.Raw("<title>").Text(title + " · Vorn-Blast console").Raw("</title><style>").Raw(Style).Raw("</style></head><body>");
        h.Raw("<header><span class=\"brand\">Vorn-Blast console</span>");
        // Without a session there is neither navigation nor a sign-out form, since that form needs
        // the session's CSRF token.
        if (session is not null)
        {
            h.Raw("<nav>").Link("/console/players", "Players").Link("/console/payouts", "Payouts").Link("/console/tournaments", "Tournaments")
                .Link("/console/audit", "Audit").Raw("</nav><span class=\"who\">").Text(session.Operator).Raw("</span>");
            h.Form("/console/signout", session.Csrf, "", "Sign out", "inline");
        }
        h.Raw("</header><main>");
        // The message is encoded by Tag, so it can hold plain text only. The error flag changes
        // its colour, not the response status, which is a separate argument.
        if (flash is not null) h.Tag("p", flash, error ? "flash error" : "flash");
        h.Tag("h1", title).Raw(body).Raw("</main></body></html>");
        return Results.Content(h.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// Written into the head of each page, so no second request is needed for it. Its class names
    /// are the link to the views: form.ban and form.hold give red buttons, and the badge kinds
    /// match those passed to Badge. A name changed on one side only loses its look without any
    /// error.
    /// </summary>
    private const string Style = """
        *{box-sizing:border-box}body{margin:0;font:15px/1.45 system-ui,"DejaVu Sans",sans-serif;color:#1d2330;background:#f4f5f8}
        header{display:flex;flex-wrap:wrap;align-items:center;gap:.5rem 1.2rem;padding:.6rem 1rem;background:#1f2a44;color:#fff}
        header a{color:#dfe6ff;text-decoration:none;margin-right:1rem;font-weight:600}header a:hover{text-decoration:underline}
        .brand{font-weight:700;font-size:1.05rem}.who{margin-left:auto;opacity:.85}nav{display:flex;flex-wrap:wrap}
        header form.inline button{background:#33415f;color:#fff;border:1px solid #56658a}
        main{max-width:1200px;margin:0 auto;padding:1rem}h1{font-size:1.4rem;margin:.4rem 0 1rem}h2{font-size:1.1rem;margin:1.6rem 0 .5rem}
        .scroll{overflow-x:auto;background:#fff;border:1px solid #d8dbe3;border-radius:6px}
        table{border-collapse:collapse;width:100%}th,td{text-align:left;padding:.4rem .6rem;border-bottom:1px solid #eceef3;white-space:nowrap}
        th{background:#f0f2f7;font-weight:600;font-size:.85rem;color:#46506a}td.wrap{white-space:normal}
        form{display:flex;flex-wrap:wrap;gap:.5rem;align-items:flex-end;margin:.4rem 0}form.inline{display:inline-flex;flex-direction:row;flex-wrap:nowrap;align-items:center;gap:.3rem;margin:0}
        label{display:flex;flex-direction:column;font-size:.85rem;color:#46506a;gap:.15rem}
        input,select,button{font:inherit;padding:.35rem .55rem;border:1px solid #b9bfcc;border-radius:4px;background:#fff}
        button{background:#2d5bd7;color:#fff;border-color:#2d5bd7;cursor:pointer;font-weight:600}form.ban button,form.hold button{background:#c23b3b;border-color:#c23b3b}
        .cards{display:grid;grid-template-columns:repeat(auto-fit,minmax(150px,1fr));gap:.6rem}
        .card{background:#fff;border:1px solid #d8dbe3;border-radius:6px;padding:.6rem .8rem}.card b{display:block;font-size:1.3rem}
        .badge{display:inline-block;padding:.05rem .45rem;border-radius:9px;font-size:.8rem;font-weight:600;background:#e4e7ee}
        .badge.bad{background:#fbe0e0;color:#9d1f1f}.badge.good{background:#dcf3e3;color:#1d6b35}.badge.warn{background:#fdf0d2;color:#7a5300}
        .flash{background:#dcf3e3;border:1px solid #a9dcb8;padding:.5rem .8rem;border-radius:6px}.flash.error{background:#fbe0e0;border-color:#eab0b0}
        .empty{color:#6b7388;font-style:italic}.pager{display:flex;gap:1rem;margin:.4rem 0}.actions{display:grid;gap:.2rem}
        @media (max-width:640px){main{padding:.6rem}th,td{padding:.35rem .4rem;font-size:.85rem}header{padding:.5rem .6rem}form:not(.inline){flex-direction:column;align-items:stretch}}
        """;
}
