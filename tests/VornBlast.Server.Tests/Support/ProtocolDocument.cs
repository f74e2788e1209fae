/*
 * Renders the golden JSON examples as Markdown and either compares them with the section between
 * two markers in docs/PROTOCOL.md or, in update mode, writes them there. Check finds the markers
 * and calls Render, which keeps the order of the names it is given; RepoFiles supplies the paths
 * and the mode. Both modes put one "\n" between the begin marker and the rendered text, so the two
 * must change together.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace VornBlast.Server.Tests.Support;

/// <summary>docs/PROTOCOL.md carries the golden examples between two markers; this keeps them
/// identical (and rewrites them in update mode).</summary>
public static class ProtocolDocument
{
    private const string Begin = "<!-- examples:begin (generated from tests/VornBlast.Server.Tests/Golden) -->";
    private const string End = "<!-- examples:end -->";

    public static void Check(IEnumerable<string> names)
    {
        var path = Path.Combine(RepoFiles.Root, "docs", "PROTOCOL.md");
        // A missing file reads as empty text and so fails the marker assertion below instead of
        // throwing here.
        var doc = File.Exists(path) ? File.ReadAllText(path).ReplaceLineEndings("\n") : "";
        var start = doc.IndexOf(Begin, StringComparison.Ordinal);
        var end = doc.IndexOf(End, StringComparison.Ordinal);
        var section = Render(names);
        if (RepoFiles.Update)
        {
            Assert.True(start >= 0 && end > start, "docs/PROTOCOL.md needs the example markers");
            // Text up to and including the begin marker, and from the end marker on, is kept as it
            // stands.
            File.WriteAllText(path, doc[..(start + Begin.Length)] + "\n" + section + doc[end..]);
            return;
        }
        Assert.True(start >= 0 && end > start, "docs/PROTOCOL.md lacks the example markers");
        var current = doc[(start + Begin.Length)..end];
        Assert.True(current == "\n" + section, "docs/PROTOCOL.md examples are out of date: run the tests with VORNBLAST_UPDATE_GOLDEN=1");
    }

    private static string Render(IEnumerable<string> names)
    {
        var sb = new StringBuilder();
        foreach (var name in names)
        {
            var g = JsonNode.Parse(File.ReadAllText(Path.Combine(RepoFiles.GoldenDir, name + ".json")))!;
            var op = g["operation"]!.GetValue<string>();
            var request = g["request"]!;
            // A script call is titled by its function, quoted, because the operation name would be
            // the same for all of them.
            var title = op == "ExecuteCloudScript" && request["FunctionName"] is JsonNode fn ? $"\"{fn.GetValue<string>()}\"" : op;
            sb.Append("\n#### ").Append(name).Append(" — ").Append(title).Append("\n\n");
            sb.Append("`POST /Client/").Append(op).Append("` → HTTP ").Append(g["status"]!.GetValue<int>()).Append("\n\n");
            sb.Append("```json\n").Append(request.ToJsonString(new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })).Append("\n```\n\n");
            sb.Append("```json\n").Append(g["answer"]!.ToJsonString(new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })).Append("\n```\n");
        }
        return sb.ToString();
    }
}
