using System.Text.RegularExpressions;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Progress;
using VornBlast.Game.Rewards;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>
/// The ZEBEDEE link from the game's side against the real server: the authorisation address,
/// the redirect back through the deep links, the code exchange, and every way it can go wrong.
/// "withdraw" answering "please login with ZEBEDEE" is the server's word that no link was made.
/// </summary>
public sealed class ZebedeeLoginTests
{
    static ZBDLoginController Spawn(RewardRig rig)
    {
        rig.Host.MakeCurrent(); // the login is started right after: on the rig's game, whichever thread the awaits left us on
        var tag = new GameObject("Tag", rig.Host).AddComponent<Text>();
        var status = new GameObject("Status", rig.Host).AddComponent<Text>();
        return new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>(c => { c.GamerTagText = tag; c.statusText = status; });
    }

    /// <summary>
    /// Asks for a withdrawal of 1 sat and looks only at the reason given: any answer other than the
    /// login request means the server knows a link. It needs a logged-in player.
    /// </summary>
    static bool ServerHasLink(RewardRig rig) => rig.Call("withdraw", new { amount = 1 }).GetProperty("data").GetString() != "please login with ZEBEDEE";

    [Fact]
    public async Task The_authorize_address_carries_seven_parameters_in_order_with_a_fresh_S256_pair()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var zbd = Spawn(rig);

        zbd.StartLogin();
        zbd.StartLogin();

        var url = new Uri(rig.Browser.Last);
        Assert.Equal(new Uri(rig.BaseUrl, "zbd/v0/oauth2/authorize").AbsolutePath, url.AbsolutePath);
        var pairs = url.Query[1..].Split('&').Select(p => p.Split('=', 2)).ToArray();
        Assert.Equal(["redirect_uri", "scope", "client_id", "response_type", "code_challenge", "code_challenge_method", "state"], pairs.Select(p => p[0]));
        Assert.Equal(Uri.EscapeDataString("http://127.0.0.1:53123/zbd/callback"), pairs[0][1]);
        Assert.Equal(("user", "code", "S256"), (pairs[1][1], pairs[3][1], pairs[5][1]));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", pairs[6][1]);
        var verifier = CPrefs.GetString(ZBDLoginController.VERIFIER_KEY);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", verifier);
        Assert.Equal(ZBDLoginController.URLEncode(Convert.ToBase64String(ZBDLoginController.Sha256(verifier))), pairs[4][1]);
        // The second attempt replaced the first one's pair and state.
        Assert.NotEqual(rig.Browser.Opened[0], rig.Browser.Opened[1]);
        Assert.Equal(pairs[6][1], CPrefs.GetString(ZBDLoginController.STATE_KEY));
        // Kept sealed, not in the clear.
        Assert.DoesNotContain(verifier, rig.Store.GetString(ZBDLoginController.VERIFIER_KEY));
    }

    [Fact]
    public async Task A_consented_redirect_links_the_account_and_shows_the_tag_and_the_link_outlives_the_run()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.Login("linker");
        var zbd = Spawn(rig);
        using var log = Log.Capture();

        zbd.LoginViaBrowser();
        var back = await rig.ConsentAsync(rig.Browser.Last, "alice_zbd", email: "alice@example.com");
        rig.Host.MakeCurrent();
        rig.Links.Raise(back);
        rig.Until(() => zbd.LoggedIn || !zbd.exchanging);
        rig.Settle();

        Assert.True(zbd.LoggedIn);
        Assert.Equal(("alice_zbd", "alice@example.com", "alice_zbd"), (zbd.zbdTag, zbd.zbdEmail, zbd.GamerTagText!.text));
        Assert.Equal("Linked to ZEBEDEE as alice_zbd", zbd.statusText!.text);
        Assert.True(ServerHasLink(rig));
        // A replay of the same redirect does nothing more: the attempt is used up.
        rig.Links.Raise(back);
        Assert.Equal(ZBDLoginController.WRONG_STATE, zbd.status);
        var code = ZBDLoginController.getParam(back, "code")!;
        Assert.DoesNotContain(log.Lines, l => l.Contains(code) || l.Contains("state=") && !l.Contains("state=" + LogMask.MASK));

        // A later run shows the linked account without asking for a browser login.
        zbd.gameObject.host.Destroy(zbd.gameObject);
        rig.Host.Tick();
        var next = Spawn(rig);
        Assert.True(next.LoggedIn);
        Assert.Equal("alice_zbd", next.GamerTagText!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_confirmed_link_stores_the_players_record_with_the_tag_only_when_the_database_option_is_on(bool on)
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        RewardServices.Configure(rig.Links, rig.Browser, rig.Http, RewardServices.settings with { zbdUseRealtimeDb = on });
        var id = rig.Login("recorded");
        var zbd = Spawn(rig);
        Assert.Equal(on, zbd.WannaUseFirebase);
        ZBDLoginController? linked = null;
        void Heard(ZBDLoginController c) => linked = c;
        ZBDLoginController.onLinked += Heard;
        try
        {
            zbd.LoginViaBrowser();
            var back = await rig.ConsentAsync(rig.Browser.Last, "rec_zbd", email: "rec@example.com");
            rig.Links.Raise(back);
            rig.Until(() => zbd.LoggedIn || !zbd.exchanging);
            rig.Settle(); // the record's write counts as an open call
        }
        finally { ZBDLoginController.onLinked -= Heard; }

        Assert.True(zbd.LoggedIn);
        Assert.Equal(on ? "{\"GamerTag\":\"rec_zbd\"}" : null, rig.RealtimeRecord("users/" + id));
        Assert.Equal(on ? zbd : null, linked);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // how the redirect goes wrong, the start of what the player is told
        { "wrong state", ZBDLoginController.WRONG_STATE },
        { "reused code", "ZEBEDEE sign-in failed: The authorization code was already used." },
        { "wrong verifier", "ZEBEDEE sign-in failed: code_verifier does not match the challenge." },
        { "declined", ZBDLoginController.DENIED },
        { "no code", ZBDLoginController.NO_CODE },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_redirect_that_does_not_match_the_attempt_is_refused_with_a_message_and_no_link(string how, string message)
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.Login("refused-" + how.Replace(' ', '-'));
        var zbd = Spawn(rig);

        zbd.StartLogin();
        var back = await rig.ConsentAsync(rig.Browser.Last, "bob_zbd", allow: how != "declined");
        rig.Host.MakeCurrent();
        var code = ZBDLoginController.getParam(back, "code");
        switch (how)
        {
            case "wrong state":
                back = Regex.Replace(back, "state=[^&]+", "state=" + Guid.NewGuid());
                break;
            case "reused code":
                // Someone else presented the code first (with a wrong verifier): it is burnt.
                await rig.Web.PostAsync(new Uri(rig.BaseUrl, "zbd/v0/oauth2/token"), new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["client_id"] = "vornblast-desktop", ["client_secret"] = "guess", ["grant_type"] = "authorization_code",
                    ["code"] = code!, ["code_verifier"] = new string('a', 43), ["redirect_uri"] = "http://127.0.0.1:53123/zbd/callback",
                }));
                rig.Call("getUserData", new
                {
                    client_id = "vornblast-desktop", code_verifier = new string('b', 43), grant_type = "authorization_code",
                    redirect_uri = "http://127.0.0.1:53123/zbd/callback", code,
                });
                break;
            case "wrong verifier":
                CPrefs.SetString(ZBDLoginController.VERIFIER_KEY, ZBDLoginController.GeneratePKCE()[0]);
                break;
            case "no code":
                back = Regex.Replace(back, "code=[^&]+&?", "");
                break;
        }
        rig.Links.Raise(back);
        rig.Until(() => !zbd.exchanging);
        rig.Settle();

        Assert.False(zbd.LoggedIn, how);
        Assert.StartsWith(message, zbd.statusText!.text);
        Assert.Equal("", zbd.GamerTagText!.text);
        Assert.False(ServerHasLink(rig), how);
    }

    /// <summary>
    /// Each link breaks the match in its own way: a longer path, another port, another scheme, the
    /// redirect hidden in a foreign query, another path on the same address, and text that is no
    /// address.
    /// </summary>
    public static TheoryData<string> ForeignLinks => new()
    {
        "http://127.0.0.1:53123/zbd/callback/extra?code=x&state=y",
        "http://127.0.0.1:53124/zbd/callback?code=x&state=y",
        "https://127.0.0.1:53123/zbd/callback?code=x&state=y",
        "http://evil.example/?next=http://127.0.0.1:53123/zbd/callback&code=x&state=y",
        "http://127.0.0.1:53123/wallet/connect?response=%7B%7D",
        "not a link",
    };

    [Theory]
    [MemberData(nameof(ForeignLinks))]
    public async Task Links_for_another_address_are_ignored_even_when_they_contain_the_redirect(string link)
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var zbd = Spawn(rig);
        zbd.StartLogin();
        var status = zbd.status;
        rig.Links.Raise(link);
        Assert.Equal(status, zbd.status);
        Assert.False(zbd.exchanging);
        Assert.Equal(0, rig.Client.OpenCalls);
    }

    [Fact]
    public async Task A_cold_start_through_the_redirect_completes_with_the_verifier_stored_before()
    {
        await using var first = await RewardRig.StartAsync();
        first.Host.MakeCurrent(); // the await may have moved the test to another thread
        first.Login("cold");
        var zbd = Spawn(first);
        zbd.StartLogin();
        var back = await first.ConsentAsync(first.Browser.Last, "cold_zbd");
        first.Host.MakeCurrent();

        // The game was closed; the browser's redirect starts it again with the link (--link),
        // on a listener of another port. The attempt's own redirect address still decides.
        zbd.gameObject.host.Destroy(zbd.gameObject);
        var startupLinks = new FakeDeepLinks("http://127.0.0.1:40001/", back);
        var reconfigured = new GamePlatform
        {
            store = first.Store, clock = first.DeviceClock, http = first.Http, browser = first.Browser, deepLinks = startupLinks,
            backend = new PlayFabSettings { TitleId = "VB01", BaseUrl = first.BaseUrl },
        };
        GameApp.Configure(first.Host, reconfigured);
        first.Login("cold");
        var again = Spawn(first);
        first.Until(() => !again.exchanging);
        first.Settle();

        Assert.True(again.LoggedIn);
        Assert.Equal("cold_zbd", again.zbdTag);
    }

    [Fact]
    public async Task A_second_controller_of_the_same_run_destroys_itself_and_handles_no_links()
    {
        await using var rig = await RewardRig.StartAsync();
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var first = Spawn(rig);
        var second = Spawn(rig);
        rig.Host.Tick();
        Assert.Same(first, ZBDLoginController.instance);
        Assert.False(second.IsAlive);
    }
}
