using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VornBlast.Game;

/// <summary>
/// Analytics as a local event log: one line per event (time, name, parameters as JSON) in the
/// platform's <see cref="IEventLog"/>. Nothing is collected until the player opts in in the
/// settings ("analytics_consent"); turning it off stops collection at once.
/// </summary>
public static class Analytics
{
    public const string CONSENT_KEY = "analytics_consent";

    static IEventLog? log;
    static TimeProvider clock = TimeProvider.System;

    public static bool collectionEnabled { get; private set; }

    public static void Configure(IEventLog? eventLog, TimeProvider time)
    {
        log = eventLog;
        clock = time;
        collectionEnabled = false;
    }

    public static bool HasConsent() => CPrefs.GetBool(CONSENT_KEY, false);

    /// <summary>The player's choice in the settings; collection follows it.</summary>
    public static void SetConsent(bool consent)
    {
        CPrefs.SetBool(CONSENT_KEY, consent);
        CPrefs.Save();
        SetAnalyticsCollectionEnabled(consent);
    }

    /// <summary>Turns collection on only with the player's consent; off always works.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled && HasConsent();

    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        if (!collectionEnabled || log == null) return;
        var p = new Dictionary<string, object>(parameters.Length);
        foreach (var (k, v) in parameters) p[k] = v;
        var line = new StringBuilder()
            .Append(clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(name).Append(' ').Append(JsonSerializer.Serialize(p));
        log.Append(line.ToString());
    }
}
