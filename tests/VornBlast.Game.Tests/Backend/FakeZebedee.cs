/*
 * Counts the browser logins asked for and keeps the last linked account, without opening a
 * browser.
 */
using VornBlast.Game.Backend.Cloud;

namespace VornBlast.Game.Tests.Backend;

public sealed class FakeZebedee : IZebedeeLogin
{
    public int LoginsStarted;
    public (string email, string gamertag)? Linked;

    public void LoginViaBrowser() => LoginsStarted++;
    public void SetLoggedIn(string email, string gamertag) => Linked = (email, gamertag);
}
