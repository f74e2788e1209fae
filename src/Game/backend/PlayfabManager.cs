using VornBlast.Engine;

namespace VornBlast.Game;

/// <summary>A minimal login component a scene may carry instead of the full controller: it only logs in.</summary>
public sealed class PlayfabManager : Component
{
    public override void Start()
    {
        if (BackendClient.installationId is not { Length: > 0 } id)
        {
            Log.Warn("No installation identity: no login");
            return;
        }
        PlayFabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = id, CreateAccount = true },
            _ => Log.Info("Successfull login"),
            e => Log.Info(e.GenerateErrorReport()));
    }

    public void GetUserInternalData() { }
}
