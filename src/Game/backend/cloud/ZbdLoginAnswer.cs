namespace VornBlast.Game.Backend.Cloud;

/// <summary>The answer of "getUserData", part of the cloud-function contract.</summary>
public sealed class ZbdLoginAnswer
{
    public string type = "";
    public bool success;
    public ZbdAccount data = new();
    /// <summary>Why a failed exchange failed, for the player; empty on success.</summary>
    public string message = "";

    public static ZbdLoginAnswer FromJson(string json)
    {
        var r = new ZbdLoginAnswer();
        if (CloudResultReader.Object(json) is not { } o) return r;
        r.type = CloudResultReader.Text(o, "type");
        r.success = CloudResultReader.Flag(o, "success");
        r.message = CloudResultReader.Text(o, "message");
        if (CloudResultReader.Child(o, "data") is { } d)
        {
            r.data.email = CloudResultReader.Text(d, "email");
            r.data.gamertag = CloudResultReader.Text(d, "gamertag");
        }
        return r;
    }
}

/// <summary>The linked ZEBEDEE account.</summary>
public sealed class ZbdAccount
{
    public string email = "";
    public string gamertag = "";
}
