namespace VornBlast.Game.Backend.Cloud;

/// <summary>The ZEBEDEE account link as the cloud answers drive it (the ZEBEDEE login component fills it).</summary>
public interface IZebedeeLogin
{
    /// <summary>Starts the browser login; asked for when the server wants a linked account.</summary>
    void LoginViaBrowser();

    /// <summary>"getUserData" confirmed the link: store and show the account.</summary>
    void SetLoggedIn(string email, string gamertag);
}
