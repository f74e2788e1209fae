/*
 * Drives the home screen's account flow against scripted backend answers: reading the profile,
 * choosing a name, greeting the player and showing the wallet information. A test puts handlers
 * into ops under the backend operation's name, calls Start, then acts through host and calls
 * Settle so that pending answers arrive before it checks panels, the store or the recorded
 * requests. Whatever the start-up reads, such as GetAccountInfo or the stored tutorial count, has
 * to be set before Start. Where a test leaves GetAccountInfo alone, the player starts without a
 * name.
 */
using VornBlast.Engine;
using VornBlast.Game.Backend;
using VornBlast.Game.Platform;
using VornBlast.Game.Scenes.Home;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The name panel until a name is accepted, and the wallet information panel after it.</summary>
public sealed class ProfileTests : AccountTestBase
{
    /// <summary>
    /// The name is pasted into the JSON without escaping, so a quote or backslash in it would break
    /// the answer.
    /// </summary>
    static HttpAnswer Named(string name) => Answers.Ok("{\"AccountInfo\":{\"PlayFabId\":\"P1\",\"TitleInfo\":{\"DisplayName\":\"" + name + "\"}}}");

    /// <summary>What the player types, how the backend answers a sent name (null: nothing may be sent), the notice.</summary>
    public static TheoryData<string, string?, string> Refusals => new()
    {
        { "Marble", "taken", NameRules.TAKEN },
        { "Marble", "invalid", NameRules.INVALID },
        { "Marble", "offline", NameRules.NO_CONNECTION },
        { "Marble", "busy", NameRules.NO_CONNECTION },
        { "Marble", "server", NameRules.NOT_SAVED },
        { "ab", null, NameRules.BAD_LENGTH },
        { " Ann", null, NameRules.BAD_CHARACTERS },
        { "Ann ", null, NameRules.BAD_CHARACTERS },
    };

    /// <summary>
    /// A row with a null answer must be stopped by the local name check, so the request count, not
    /// only the notice, tells it from a refusal by the backend.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_of_a_name_has_its_own_notice_and_the_panel_stays_open(string typed, string? answer, string notice)
    {
        // "offline" has no arm of its own and falls to the default, which throws as a dropped
        // connection would. "server" answers with a code the panel has no special notice for, so
        // the general NOT_SAVED is expected.
        ops["UpdateUserTitleDisplayName"] = _ => answer switch
        {
            "taken" => Answers.Error(400, "NameNotAvailable", 1058, "Name not available"),
            "invalid" => Answers.Error(400, "InvalidParams", 1000, "DisplayName must be 3 to 25 characters."),
            "busy" => Answers.Error(429, "APIClientRequestRateLimitExceeded", 1199, "Too many requests"),
            "server" => Answers.Error(400, "SomethingElse", 9999, "Odd"),
            _ => throw new HttpRequestException("Connection refused"),
        };
        Start();
        TypeName(typed);
        // Capturing begins after Start, so errors logged during the start-up can't satisfy the
        // check below.
        using var log = Log.Capture();

        host.ClickButton("ButtonSetName");
        Settle();

        Assert.Equal(notice, TextOf(AccountPanels.NAME_NOTICE));
        Assert.True(Shown(AccountPanels.NAME_PANEL));
        // One request even for "busy" and "offline": a failed name is not sent again without the
        // player.
        Assert.Equal(answer == null ? 0 : 1, transport.Requests.Count(r => r.Operation == "UpdateUserTitleDisplayName"));
        if (answer != null) Assert.Contains(log.Entries, e => e.Item1 == LogLevel.Error && e.Item2.StartsWith("Failed to set display name: ", StringComparison.Ordinal));
        // A refused name must not linger in the profile, or the player would count as named.
        Assert.Null(Controller.profile.displayName);
        Assert.False(Shown(AccountPanels.INFO_PANEL));
    }

    [Fact]
    public void A_typed_name_once_accepted_closes_the_panel_greets_the_player_and_opens_the_wallet_information()
    {
        ops["UpdateUserTitleDisplayName"] = r => Answers.Ok("{\"DisplayName\":\"Marble Ace\"}");
        Start();
        // The zero here shows that the 1 below comes from accepting the name and not from the
        // start-up.
        Assert.Equal(0, store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));

        // The inner space is allowed, unlike the leading and trailing ones among the refusals.
        TypeName("Marble Ace\n"); // Enter saves, as the button does
        Settle();

        Assert.Contains("\"DisplayName\":\"Marble Ace\"", transport.Requests.Single(r => r.Operation == "UpdateUserTitleDisplayName").Body);
        Assert.False(Shown(AccountPanels.NAME_PANEL));
        Assert.True(Shown(AccountPanels.INFO_PANEL));
        Assert.Equal(1, store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));
        // The greeting is read after one more frame, whereas the panels have already changed by
        // the end of Settle.
        host.Tick();
        Assert.Equal("Hi, Marble Ace!", TextOf("PlayerName"));

        host.ClickButton("ButtonInfoOk");
        Assert.False(Shown(AccountPanels.INFO_PANEL));
    }

    /// <summary>
    /// The stored number counts showings. 0 and 1 show the panel and go up by one; 2 and 7 show
    /// nothing and stay as they are, so a larger number is not cut back to 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 2)]
    [InlineData(7, false, 7)]
    public void A_named_player_sees_the_wallet_information_on_the_first_two_starts_only(int shownBefore, bool shows, int shownAfter)
    {
        store.SetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, shownBefore);
        ops["GetAccountInfo"] = _ => Named("Marble");
        Start();

        Assert.False(Shown(AccountPanels.NAME_PANEL));
        Assert.Equal(shows, Shown(AccountPanels.INFO_PANEL));
        Assert.Equal(shownAfter, store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));
        Assert.Equal("Marble", Controller.profile.displayName);
    }

    [Fact]
    public void A_profile_error_opens_the_name_panel()
    {
        // With no profile to read, the player is treated as unnamed, and the error is logged as
        // well.
        ops["GetAccountInfo"] = _ => Answers.Error(500, "InternalServerError", 1123, "boom");
        using var log = Log.Capture();
        Start();

        Assert.True(Shown(AccountPanels.NAME_PANEL));
        Assert.Contains(log.Entries, e => e.Item1 == LogLevel.Error && e.Item2.StartsWith("Failed to get player profile: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Panels_asked_for_while_the_player_was_away_open_with_the_next_home_screen()
    {
        // Holds the profile answer back until the player has left the home scene. The wait ends
        // after five seconds at the latest, so a failing test can't block the handler for good.
        var answer = new ManualResetEventSlim();
        ops["GetAccountInfo"] = _ => { answer.Wait(TimeSpan.FromSeconds(5)); return Named("Marble"); };
        Start(settle: false);
        // Login has to finish first, because the case under test is a logged-in player whose
        // profile is still on its way.
        Pump.Until(host, () => Controller.session.isLoggedIn);
        host.Scenes.LoadScene(GameApp.MAP_SCENE);
        host.Tick(2);
        answer.Set();
        Settle();
        // The showing is counted when the panel is asked for, although the map scene is open and
        // nothing is visible yet.
        Assert.Equal(1, store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));

        host.Scenes.LoadScene(GameApp.HOME_SCENE);
        host.Tick(2);

        Assert.True(Shown(AccountPanels.INFO_PANEL));
        // Still 1: opening the remembered panel does not count a second time.
        Assert.Equal(1, store.GetInt(RewardPanels.ZUVO_WALLET_TUTORIAL, 0));
    }

    [Fact]
    public void A_day_change_reported_by_the_server_clears_the_sats_redeemed_today()
    {
        ops["hasDayPassed"] = _ => Answers.Cloud("hasDayPassed", """{"type":"hasDayPassed","success":true,"data":"A new day"}""");
        Start();
        // The ledger holds 3 after the start, so the zero at the end can only come from the
        // explicit day check.
        Assert.Equal(3, Controller.ledger.satsRedeemed);

        Controller.ledger.CheckHasDayPassed();
        Settle();

        Assert.Equal(0, Controller.ledger.satsRedeemed);
    }
}
