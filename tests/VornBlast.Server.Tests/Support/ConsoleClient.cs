/*
 * Drives the operator console over HTTP for tests. A backend started with the table from Settings
 * knows the account that SignInAsync uses by default. SignInAsync and SubmitAsync each fetch a
 * page first, pull its token out through Csrf, then post through PostAsync, which adds no token
 * itself. Requests of one instance share its cookie container, so a sign-in carries over to later
 * calls.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace VornBlast.Server.Tests.Support;

/// <summary>An operator's browser without the browser: cookies kept, redirects not followed,
/// and each form's CSRF token taken from the page it was on.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    public const string Name = "alice";
    public const string Password = "correct horse battery";

    /// <summary>Settings that configure the one test operator.</summary>
    public static Dictionary<string, string?> Settings(Dictionary<string, string?>? more = null)
    {
        var s = more is null ? new Dictionary<string, string?>() : new Dictionary<string, string?>(more);
        // Set after the copy, so it replaces a caller's entry under this key without changing the
        // caller's dictionary.
        s["Console:Operators:" + Name] = Hash.Value;
        return s;
    }

    private static readonly Lazy<string> Hash = new(() => Console.OperatorAccounts.Hash(Name, Password));

    private readonly HttpClient _http;

    public ConsoleClient(Backend backend)
    {
        Cookies = new CookieContainer();
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = backend.BaseUrl };
    }

    public CookieContainer Cookies { get; }

    public async Task<HttpResponseMessage> SignInAsync(string name = Name, string password = Password)
    {
        var page = await GetTextAsync("/console/signin");
        return await PostAsync("/console/signin", new() { ["csrf"] = Csrf(page), ["name"] = name, ["password"] = password });
    }

    public async Task<string> GetTextAsync(string path)
    {
        using var res = await _http.GetAsync(path);
        return await res.Content.ReadAsStringAsync();
    }

    public Task<HttpResponseMessage> GetAsync(string path) => _http.GetAsync(path);

    public Task<HttpResponseMessage> PostAsync(string path, Dictionary<string, string> fields) =>
        _http.PostAsync(path, new FormUrlEncodedContent(fields));

    /// <summary>Posts a form of <paramref name="page"/> with the token that page carries.</summary>
    public async Task<HttpResponseMessage> SubmitAsync(string page, string action, Dictionary<string, string> fields)
    {
        // Overwrites a csrf entry already in the caller's dictionary, so reusing the dictionary
        // still sends a fresh token.
        fields["csrf"] = Csrf(await GetTextAsync(page));
        return await PostAsync(action, fields);
    }

    public static string Csrf(string html) => CsrfField().Match(html) is { Success: true } m ? m.Groups[1].Value : throw new InvalidOperationException("no CSRF token on the page");

    /// <summary>
    /// Needs value right after name, one space apart: name="csrf" value="abc" yields abc, while
    /// swapped attributes or an empty value match nothing and make Csrf throw.
    /// </summary>
    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();

    public void Dispose() => _http.Dispose();
}
