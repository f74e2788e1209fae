namespace VornBlast.Game.Backend.Cloud;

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
            var (type, success, data) = CloudResultReader.Envelope(json);
            return new ResponseData { type = type, success = success, data = data };
        }
    }
}
