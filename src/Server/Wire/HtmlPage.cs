using System.Text;
using System.Text.Encodings.Web;

namespace VornBlast.Server.Wire;

/// <summary>The stand-ins' small sign-in pages. Every value is HTML-encoded.</summary>
public static class HtmlPage
{
    /// <summary>A sign-in form. <paramref name="decline"/>, when given, adds a second button that
    /// submits <c>decision=deny</c> without the inputs having to be filled.</summary>
    public static IResult Form(string title, string action, IEnumerable<KeyValuePair<string, string>> hidden, IEnumerable<(string Name, string Label, string Type)> inputs, string button,
        string? decline = null)
    {
        var enc = HtmlEncoder.Default;
        var sb = new StringBuilder();
        sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>").Append(enc.Encode(title)).Append("</title></head><body>");
        sb.Append("<h1>").Append(enc.Encode(title)).Append("</h1>");
        sb.Append("<form method=\"post\" action=\"").Append(enc.Encode(action)).Append("\">");
        foreach (var (k, v) in hidden)
            sb.Append("<input type=\"hidden\" name=\"").Append(enc.Encode(k)).Append("\" value=\"").Append(enc.Encode(v)).Append("\">");
        foreach (var (name, label, type) in inputs)
            sb.Append("<p><label>").Append(enc.Encode(label)).Append(" <input name=\"").Append(enc.Encode(name))
              .Append("\" type=\"").Append(enc.Encode(type)).Append("\" required></label></p>");
        sb.Append("<p><button type=\"submit\" name=\"decision\" value=\"allow\">").Append(enc.Encode(button)).Append("</button>");
        if (decline is not null)
            sb.Append(" <button type=\"submit\" name=\"decision\" value=\"deny\" formnovalidate>").Append(enc.Encode(decline)).Append("</button>");
        sb.Append("</p></form></body></html>");
        return Results.Content(sb.ToString(), "text/html; charset=utf-8");
    }

    public static IResult Message(string title, string message) => Results.Content(
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{HtmlEncoder.Default.Encode(title)}</title></head><body><h1>{HtmlEncoder.Default.Encode(title)}</h1><p>{HtmlEncoder.Default.Encode(message)}</p></body></html>",
        "text/html; charset=utf-8");

    public static IResult Error(string message) => Results.Content(
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>Error</title></head><body><p>{HtmlEncoder.Default.Encode(message)}</p></body></html>",
        "text/html; charset=utf-8", Encoding.UTF8, StatusCodes.Status400BadRequest);

    /// <summary>Appends query values to a redirect address that may already carry a query.</summary>
    public static string WithQuery(string address, params (string Key, string Value)[] values)
    {
        var sep = address.Contains('?') ? '&' : '?';
        var sb = new StringBuilder(address);
        foreach (var (k, v) in values)
        {
            sb.Append(sep).Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
            sep = '&';
        }
        return sb.ToString();
    }
}
