/*
 * Turns exchanges into stable JSON text and compares it with stored files, or writes those files
 * when RepoFiles.Update is set. Callers register a run's tickets and ids through Player or Replace
 * before calling Record. Record only collects mismatches, so AssertAllMatch has to be called at
 * the end for them to fail the test.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace VornBlast.Server.Tests.Support;

/// <summary>
/// Records exchanges under a name, with the values that differ per run (tickets, ids, codes,
/// timings) replaced by placeholders, and compares them with the golden files: same keys, in
/// the same order, with the same types and values.
/// </summary>
public sealed partial class GoldenRecorder
{
    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Applied in the order added, so a value that contains another must be registered first.
    /// </summary>
    private readonly List<(string From, string To)> _replacements = [];
    private readonly List<string> _mismatches = [];

    public List<string> Names { get; } = [];

    [GeneratedRegex("\"(ExecutionTimeSeconds|ProcessorTimeSeconds)\":[0-9.Ee+-]+")]
    private static partial Regex Timing();

    [GeneratedRegex("\"ItemInstanceId\":\"([0-9A-F]{16})\"")]
    private static partial Regex InstanceId();

    public void Replace(string value, string placeholder) => _replacements.Add((value, placeholder));

    public void Player(TestPlayer p, string name)
    {
        Replace(p.Ticket, $"<SessionTicket of {name}>");
        Replace(p.PlayFabId, $"<PlayFabId of {name}>");
    }

    public void Record(string name, Exchange x)
    {
        // Item ids are collected before normalizing, so they are replaced in this exchange and in
        // later ones.
        foreach (Match m in InstanceId().Matches(x.AnswerJson)) Replace(m.Groups[1].Value, "<ItemInstanceId>");
        var operation = x.Path.Split('/').Last();
        // Timings become 0.001 rather than a text placeholder, which keeps them numbers.
        var golden = new JsonObject
        {
            ["operation"] = operation,
            ["status"] = (int)x.Status,
            ["request"] = JsonNode.Parse(Normalize(x.RequestJson)),
            ["answer"] = JsonNode.Parse(Timing().Replace(Normalize(x.AnswerJson), "\"$1\":0.001")),
        };
        var text = golden.ToJsonString(Pretty) + "\n";
        var file = Path.Combine(RepoFiles.GoldenDir, name + ".json");
        Names.Add(name);
        if (RepoFiles.Update)
        {
            Directory.CreateDirectory(RepoFiles.GoldenDir);
            File.WriteAllText(file, text);
            return;
        }
        // Line endings are evened out first, so a checkout with CRLF still matches.
        if (!File.Exists(file)) _mismatches.Add($"{name}: no golden file (run with VORNBLAST_UPDATE_GOLDEN=1)");
        else if (File.ReadAllText(file).ReplaceLineEndings("\n") != text) _mismatches.Add($"{name}: differs from golden\n{text}");
    }

    public void AssertAllMatch() => Assert.True(_mismatches.Count == 0, string.Join("\n\n", _mismatches));

    private string Normalize(string json)
    {
        foreach (var (from, to) in _replacements) json = json.Replace(from, to, StringComparison.Ordinal);
        return json;
    }
}
