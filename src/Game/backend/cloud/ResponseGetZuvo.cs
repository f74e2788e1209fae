namespace VornBlast.Game.Backend.Cloud;

/// <summary>The answer of "GetBalance": `data` is the balance as a JSON number.</summary>
public sealed class ResponseGetZuvo
{
    public string type = "";
    public bool success;
    public float data;

    public static ResponseGetZuvo FromJson(string json)
    {
        TryFromJson(json, out var r);
        return r;
    }

    /// <summary>False when `data` holds no finite number: such an answer carries no balance.</summary>
    public static bool TryFromJson(string json, out ResponseGetZuvo result)
    {
        result = new ResponseGetZuvo();
        if (CloudResultReader.Object(json) is not { } o) return false;
        result.type = CloudResultReader.Text(o, "type");
        result.success = CloudResultReader.Flag(o, "success");
        var value = CloudResultReader.Float(o, "data");
        result.data = value ?? 0f;
        return value != null;
    }
}
