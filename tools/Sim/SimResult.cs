/*
 * Carries the figures of one finished run and converts them to and from a flat JSON object. ToJson
 * puts the extra figures beside the fixed ones, and FromJson tells them apart again by the KNOWN
 * list, so a new fixed field has to be added in all three places. The autoplay flag is not written
 * as such; reading infers it from the presence of shotsFired.
 */
using System.Text;
using System.Text.Json;

namespace VornBlast.Sim;

/// <summary>What one simulated level run reports; written as one JSON object, fields in a fixed order.</summary>
public sealed record SimResult
{
    public int level { get; init; }
    public ulong seed { get; init; }
    /// <summary>"won", "lost" or "running" (time ran out first).</summary>
    public string outcome { get; init; } = "running";
    /// <summary>
    /// Kept in full here and rounded to three decimals only in the JSON: 100 frames come out as
    /// 1.667.
    /// </summary>
    public double simulatedSeconds { get; init; }
    public long frames { get; init; }
    public int ballsSpawned { get; init; }
    public int ballsFallen { get; init; }
    public int score { get; init; }
    public bool autoplay { get; init; }
    /// <summary>
    /// Counted in runs without the bot too, but ToJson then leaves out this and the next two
    /// figures, so they read back as 0.
    /// </summary>
    public int shotsFired { get; init; }
    public int ballsExploded { get; init; }
    public int longestChainReaction { get; init; }
    /// <summary>Further figures of the level flow, written after the shooter's in this order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> extra { get; init; } = [];
    /// <summary>
    /// Real time taken, which differs between runs of the same level and seed; leave it out when
    /// comparing results.
    /// </summary>
    public long wallMs { get; init; }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer
        // before ToArray copies them.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("seed", seed);
            w.WriteString("outcome", outcome);
            w.WriteNumber("simulatedSeconds", Math.Round(simulatedSeconds, 3));
            w.WriteNumber("frames", frames);
            w.WriteNumber("ballsSpawned", ballsSpawned);
            w.WriteNumber("ballsFallen", ballsFallen);
            w.WriteNumber("score", score);
            if (autoplay)
            {
                w.WriteNumber("shotsFired", shotsFired);
                w.WriteNumber("ballsExploded", ballsExploded);
                w.WriteNumber("longestChainReaction", longestChainReaction);
            }
            // These names share one object with the fixed fields, so they must not repeat a name
            // in KNOWN, or reading would drop them from extra.
            foreach (var (name, value) in extra) w.WriteNumber(name, value);
            w.WriteNumber("wallMs", wallMs);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static readonly string[] KNOWN =
        ["level", "seed", "outcome", "simulatedSeconds", "frames", "ballsSpawned", "ballsFallen", "score",
         "shotsFired", "ballsExploded", "longestChainReaction", "wallMs"];

    /// <summary>A figure of <see cref="extra"/>, 0 when the run did not report it.</summary>
    public int Extra(string name) => extra.FirstOrDefault(kv => kv.Key == name).Value;

    /// <summary>Reads back what <see cref="ToJson"/> wrote (the level check reads its child runs).</summary>
    public static SimResult FromJson(string json)
    {
        // The document is disposed on return, so the extra figures are copied out with ToList; a
        // lazy query would read it too late.
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        // A missing figure becomes 0, as the shooter's do for a run without the bot, whereas seed,
        // outcome, simulatedSeconds and frames must be present or GetProperty throws.
        int Int(string name) => r.TryGetProperty(name, out var v) ? v.GetInt32() : 0;
        return new SimResult
        {
            level = Int("level"),
            seed = r.GetProperty("seed").GetUInt64(),
            outcome = r.GetProperty("outcome").GetString() ?? "running",
            simulatedSeconds = r.GetProperty("simulatedSeconds").GetDouble(),
            frames = r.GetProperty("frames").GetInt64(),
            ballsSpawned = Int("ballsSpawned"),
            ballsFallen = Int("ballsFallen"),
            score = Int("score"),
            autoplay = r.TryGetProperty("shotsFired", out _),
            shotsFired = Int("shotsFired"),
            ballsExploded = Int("ballsExploded"),
            longestChainReaction = Int("longestChainReaction"),
            extra = r.EnumerateObject().Where(p => Array.IndexOf(KNOWN, p.Name) < 0 && p.Value.ValueKind == JsonValueKind.Number)
                .Select(p => new KeyValuePair<string, int>(p.Name, p.Value.GetInt32())).ToList(),
            wallMs = r.TryGetProperty("wallMs", out var ms) ? ms.GetInt64() : 0,
        };
    }
}
