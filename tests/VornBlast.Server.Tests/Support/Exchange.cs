using System.Net;
using System.Text.Json;

namespace VornBlast.Server.Tests.Support;

/// <summary>One request and its answer, as sent and received.</summary>
public sealed record Exchange(string Path, string RequestJson, HttpStatusCode Status, string AnswerJson, HttpResponseMessage Response)
{
    public JsonElement Root => JsonDocument.Parse(AnswerJson).RootElement;
    public JsonElement Data => Root.GetProperty("data");
    public JsonElement Result => Data.GetProperty("FunctionResult");
    public string Error => Root.GetProperty("error").GetString()!;
    public int ErrorCode => Root.GetProperty("errorCode").GetInt32();

    /// <summary>What a failed assertion shows: the record's own form reads every property,
    /// and those throw on an answer that is not the shape they expect (a 500's, say).</summary>
    public override string ToString() => $"{(int)Status} {Path}: {AnswerJson}";
}
