namespace VornBlast.Game.Backend;

/// <summary>
/// Where the client sends its calls. With no <see cref="BaseUrl"/> the hosted form
/// https://{TitleId}.playfabapi.com is used; our own service sets its address here.
/// </summary>
public sealed class PlayFabSettings
{
    /// <summary>Empty until configured; the login controller fills it only when it is empty.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>The wait before the first resend of a call whose answer was lost; it doubles after each.</summary>
    public TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The backend's address, or null for the hosted title's address.</summary>
    public Uri? BaseUrl { get; set; }

    /// <summary>
    /// The address calls go to. The title id becomes part of a host name, so only
    /// letters and digits are accepted there; anything else is a configuration error.
    /// </summary>
    public bool TryResolveBaseUrl(out Uri baseUrl, out string problem)
    {
        problem = "";
        if (BaseUrl != null)
        {
            baseUrl = BaseUrl;
            if (BaseUrl.IsAbsoluteUri && (BaseUrl.Scheme == Uri.UriSchemeHttp || BaseUrl.Scheme == Uri.UriSchemeHttps))
                return true;
            problem = "The backend address must be an absolute http or https address.";
            return false;
        }
        baseUrl = null!;
        if (TitleId.Length == 0)
        {
            problem = "No title id or backend address is configured.";
            return false;
        }
        foreach (var c in TitleId)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                problem = "The title id may only hold letters and digits.";
                return false;
            }
        }
        baseUrl = new Uri("https://" + TitleId.ToLowerInvariant() + ".playfabapi.com");
        return true;
    }

    /// <summary>The full address of one client operation.</summary>
    public static Uri OperationUrl(Uri baseUrl, string operation)
    {
        var root = baseUrl.AbsoluteUri.TrimEnd('/');
        return new Uri(root + "/Client/" + operation);
    }
}
