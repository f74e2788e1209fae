namespace VornBlast.Game;

/// <summary>The common answer envelope of the ledger functions: what it reports on, whether it took effect, and a text.</summary>
public sealed class ResponseData
{
    public string type = "";
    public bool success;
    /// <summary>A message for the player or an integer written as decimal text.</summary>
    public string data = "";

    public static ResponseData FromJson(string json)
    {
        var r = new ResponseData();
        if (CloudResultReader.Object(json) is not { } o) return r;
        r.type = CloudResultReader.Text(o, "type");
        r.success = CloudResultReader.Flag(o, "success");
        r.data = CloudResultReader.Text(o, "data");
        return r;
    }
}
