/*
 * Validates request and answer JSON against the Swagger document in the Fixtures folder. The two
 * Assert methods follow its references from an operation to a schema, Build turns that reference
 * into a self-contained JSON Schema, and Check fails the test with the list of mismatches. The
 * document is loaded once, and built schemas are shared between tests through Cache, which is used
 * only under Gate.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;

namespace VornBlast.Server.Tests.Support;

/// <summary>Checks requests and answers against the hosted backend's published description
/// (Swagger 2.0; its definitions are read as JSON Schema draft 7).</summary>
public static class WireSchema
{
    private static readonly JsonObject Doc = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "playfab-client-api.json")))!.AsObject();
    private static readonly Dictionary<string, JsonSchema> Cache = [];
    private static readonly Lock Gate = new();

    public static void AssertValidAnswer(string operation, int status, string answerJson)
    {
        var post = Doc["paths"]!["/Client/" + operation]!["post"]!;
        // Status 200 is checked against the operation's own response; any other status is checked
        // against the one common error wrapper.
        var schema = status == 200
            ? Build(post["responses"]!["200"]!["$ref"]!.GetValue<string>(), wrapper: true)
            : Build("#/definitions/ApiErrorWrapper", wrapper: false);
        var answer = JsonDocument.Parse(answerJson).RootElement;
        // "data" is demanded here whatever the schema itself requires.
        if (status == 200) Assert.True(answer.TryGetProperty("data", out _), $"{operation}: no data in {answerJson}");
        Check(schema, answer, $"{operation} answer {status}");
    }

    public static void AssertValidRequest(string operation, string requestJson)
    {
        // Only the operation's first parameter is followed. Its reference "#/parameters/X" is cut
        // down to X, which is looked up in the document's top-level parameters to reach the body
        // schema.
        var param = Doc["paths"]!["/Client/" + operation]!["post"]!["parameters"]![0]!["$ref"]!.GetValue<string>();
        var name = param.Split('/').Last();
        var schemaRef = Doc["parameters"]![name]!["schema"]!["$ref"]!.GetValue<string>();
        Check(Build(schemaRef, wrapper: false), JsonDocument.Parse(requestJson).RootElement, $"{operation} request");
    }

    private static void Check(JsonSchema schema, JsonElement value, string what)
    {
        var result = schema.Evaluate(value, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid) return;
        // List output puts the results in one flat sequence, so the entries with errors can be
        // picked out without walking a tree.
        var errors = result.Details?.Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")) ?? [];
        Assert.Fail($"{what} does not match the published description:\n{string.Join("\n", errors)}\n{value}");
    }

    /// <summary>A schema for "#/responses/X" (its wrapper schema) or "#/definitions/X".</summary>
    private static JsonSchema Build(string reference, bool wrapper)
    {
        // The lock is held during the build too, so parallel tests do not build the same schema
        // twice.
        lock (Gate)
        {
            if (Cache.TryGetValue(reference, out var cached)) return cached;
            // Each schema carries a copy of all definitions, so that "#/definitions/X" resolves
            // inside it. The $id differs by reference: "#/responses/X" ends in "__responses_X".
            // The clones are needed because a JsonNode can have only one parent.
            var root = new JsonObject
            {
                ["$schema"] = "http://json-schema.org/draft-07/schema#",
                ["$id"] = "https://vornblast.test/" + reference.Replace('#', '_').Replace('/', '_'),
                ["definitions"] = Doc["definitions"]!.DeepClone(),
            };
            if (wrapper)
            {
                var name = reference.Split('/').Last();
                // A response's schema is written inline, so its keywords are copied onto the root.
                foreach (var (k, v) in Doc["responses"]![name]!["schema"]!.AsObject()) root[k] = v!.DeepClone();
            }
            else
            {
                // Draft 7 ignores keywords that stand beside a $ref, so the reference goes inside
                // allOf and not next to the definitions.
                root["allOf"] = new JsonArray(new JsonObject { ["$ref"] = reference });
            }
            var schema = JsonSchema.FromText(root.ToJsonString());
            Cache[reference] = schema;
            return schema;
        }
    }
}
