using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Rewards;

// The answer record of "getUserData" is part of the cloud-function contract and lives
// here; the login component is in rewards/.
public partial class ZBDLoginController
{
    /// <summary>The answer of "getUserData".</summary>
    public sealed class RootObject
    {
        public string type = "";
        public bool success;
        public Data data = new();
        /// <summary>Why a failed exchange failed, for the player; empty on success.</summary>
        public string message = "";

        public static RootObject FromJson(string json)
        {
            var r = new RootObject();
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
    public sealed class Data
    {
        public string email = "";
        public string gamertag = "";
    }
}
