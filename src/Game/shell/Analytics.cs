using VornBlast.Engine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Shell;

/// <summary>
/// Analytics as a local event log: one line per event (time, name, parameters as JSON) in the
/// platform's <see cref="IEventLog"/>. Nothing is collected until the player opts in in the
/// settings ("analytics_consent"); turning it off stops collection at once.
/// </summary>
public static class Analytics
{
    public const string CONSENT_KEY = "analytics_consent";

    // Each host has its own log and switch.
    sealed class State
    {
        public IEventLog? log;
        public TimeProvider clock = TimeProvider.System;
        public bool enabled;
    }
    static State S => HostSlot<State>.Get(static () => new State());

    // the serializer's defaults over the compiled shapes of the parameters' kinds
    static readonly JsonSerializerOptions Json = new() { TypeInfoResolver = JsonTypeInfoResolver.Combine(AnalyticsJsonContext.Default, new DefaultJsonTypeInfoResolver()) };

    public static bool collectionEnabled => S.enabled;

    public static void Configure(IEventLog? eventLog, TimeProvider time)
    {
        var s = S;
        s.log = eventLog;
        s.clock = time;
        s.enabled = false;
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
    public static void SetAnalyticsCollectionEnabled(bool enabled) => S.enabled = enabled && HasConsent();

    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var s = S;
        if (!s.enabled || s.log is not { } log) return;
        var p = new Dictionary<string, object>(parameters.Length);
        foreach (var (k, v) in parameters) p[k] = v;
        var line = new StringBuilder()
            .Append(s.clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(name).Append(' ').Append(JsonSerializer.Serialize(p, Json));
        log.Append(line.ToString());
    }
}

[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
