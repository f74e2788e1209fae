namespace VornBlast.Game;

// The ZEBEDEE login component itself arrives with the reward screens; its answer
// record is part of the cloud-function contract and lives here.
public partial class ZBDLoginController
{
    /// <summary>The answer of "getUserData".</summary>
    public sealed class RootObject
    {
        public string type = "";
        public bool success;
        public Data data = new();

        public static RootObject FromJson(string json)
        {
            var r = new RootObject();
            if (CloudResultReader.Object(json) is not { } o) return r;
            r.type = CloudResultReader.Text(o, "type");
            r.success = CloudResultReader.Flag(o, "success");
            if (CloudResultReader.Child(o, "data") is { } d)
            {
                r.data.email = CloudResultReader.Text(d, "email");
                r.data.gamertag = CloudResultReader.Text(d, "gamertag");
            }
            return r;
        }
    }

    /// <summary>The linked ZEBEDEE account.</summary>
    public sealed class Data
    {
        public string email = "";
        public string gamertag = "";
    }
}
