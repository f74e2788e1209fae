/*
 * Reads the answer envelope that CloudScript.Credit turns into its paid-or-not callback. A result
 * that is not a JSON object keeps the defaults, so it reports success false with an empty text.
 */
namespace VornBlast.Game;

public partial class LeaderBoard
{
    /// <summary>The answer of the tournament enrolment check and of the wallet withdrawal.</summary>
    public sealed class ResponseData
    {
        public string type = "";
        public bool success;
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
}
