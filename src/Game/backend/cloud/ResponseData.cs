namespace VornBlast.Game.Backend.Cloud;

/// <summary>The common answer envelope of the ledger functions: what it reports on, whether it took effect, and a text.</summary>
public sealed class ResponseData
{
    public string type = "";
    public bool success;
    /// <summary>A message for the player or an integer written as decimal text.</summary>
    public string data = "";

    public static ResponseData FromJson(string json)
    {
        var (type, success, data) = CloudResultReader.Envelope(json);
        return new ResponseData { type = type, success = success, data = data };
    }
}
