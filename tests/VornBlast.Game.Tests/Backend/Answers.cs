/*
 * Builds backend answers by joining JSON text. Successes, logins and cloud results, failed ones
 * included, go through Ok, which adds the outer envelope, so they differ only in their data; Error
 * writes its own envelope with the HTTP status it is given.
 */
using System.Text.Json;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Backend;

/// <summary>Backend answers in the wire shape, for scripted transports.</summary>
public static class Answers
{
    /// <summary>
    /// The text goes in as it is, so it must already be valid JSON: an object, an array or null.
    /// </summary>
    public static HttpAnswer Ok(string dataJson) =>
        new(200, "{\"code\":200,\"status\":\"OK\",\"data\":" + dataJson + "}");

    public static HttpAnswer Login(string ticket = "ticket-abc", string playFabId = "P1") =>
        Ok("{\"PlayFabId\":\"" + playFabId + "\",\"SessionTicket\":\"" + ticket + "\",\"NewlyCreated\":true," +
           "\"InfoResultPayload\":{\"UserVirtualCurrency\":{\"PT\":7,\"SR\":3}}}");

    /// <summary>A cloud function's answer with the given result (any JSON text).</summary>
    public static HttpAnswer Cloud(string functionName, string resultJson) =>
        Ok("{\"FunctionName\":" + JsonSerializer.Serialize(functionName) + ",\"Revision\":1,\"FunctionResult\":" + resultJson +
           ",\"Logs\":[],\"ExecutionTimeSeconds\":0.01}");

    /// <summary>A function that threw: still HTTP 200, with data.Error set.</summary>
    public static HttpAnswer CloudFailure(string functionName, string error, string message) =>
        Ok("{\"FunctionName\":" + JsonSerializer.Serialize(functionName) + ",\"Revision\":1,\"FunctionResult\":null,\"ExecutionTimeSeconds\":0.01," +
           "\"Error\":{\"Error\":\"" + error + "\",\"Message\":" + JsonSerializer.Serialize(message) + ",\"StackTrace\":\"at secretPlace()\"}}");

    /// <summary>
    /// Only the message is escaped; the error name must need no escaping and detailsJson must be
    /// JSON. With null details the errorDetails key is left out, not written as null.
    /// </summary>
    public static HttpAnswer Error(int http, string error, int errorCode, string message, string? detailsJson = null) =>
        new(http, "{\"code\":" + http + ",\"status\":\"X\",\"error\":\"" + error + "\",\"errorCode\":" + errorCode +
                  ",\"errorMessage\":" + JsonSerializer.Serialize(message) + (detailsJson == null ? "" : ",\"errorDetails\":" + detailsJson) + "}");
}
