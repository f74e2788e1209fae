using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend;
using VornBlast.Game.Rewards;

namespace VornBlast.Game.Tests.Rewards;

/// <summary>
/// End to end against the embedded server with its clock moved by the test: sats credited by
/// the server's own rules are withdrawn to ZEBEDEE up to the daily limit, the next withdrawal is
/// refused and starts the cool-down, a moved device clock changes nothing, the next UTC day lifts it.
/// </summary>
public sealed class WithdrawToLimitTests
{
    // The hold on new accounts' payouts is the server's own rule, tested there.
    static readonly Dictionary<string, string?> NoHold = new() { ["Rewards:PayoutHoldLevelWins"] = "0" };

    sealed class Screen
    {
        public PlayfabGameController Backend = null!;
        public SatsLedger Ledger => Backend.ledger;
        public ServerTimeSource Time = null!;
        public CashOutCooldown Cool = null!;
        public Button Button = null!;
        public Text Label = null!, Notice = null!, FillText = null!, Sats = null!;
        public Slider Fill = null!;
    }

    static Screen Open(RewardRig rig, PlayfabGameController? backend = null)
    {
        var h = rig.Host;
        var s = new Screen
        {
            Button = new GameObject("WithdrawAll", h).AddComponent<Button>(),
            Label = new GameObject("TimeLabel", h).AddComponent<Text>(),
            Notice = new GameObject("ErrorMsg", h).AddComponent<Text>(),
            FillText = new GameObject("FillText", h).AddComponent<Text>(),
            Sats = new GameObject("RedeemSats", h).AddComponent<Text>(),
            Fill = new GameObject("Fill", h).AddComponent<Slider>(),
        };
        s.Backend = backend ?? new GameObject("Backend", h).AddComponent<PlayfabGameController>();
        (s.Ledger.ErrorMsg, s.Ledger.FillText, s.Ledger.FillSlider, s.Ledger.RedeemSatsTxt) = (s.Notice, s.FillText, s.Fill, s.Sats);
        s.Time = new GameObject("TimeManger", h).AddComponent<ServerTimeSource>();
        s.Cool = new GameObject("CashOut", h).AddComponent<CashOutCooldown>(c => { c.timerButton = s.Button; c.timeLabel = s.Label; });
        h.Tick();
        rig.Until(() => s.Cool.ready || s.Cool._timerIsReady);
        s.Ledger.OnOpenWithdrawPanel();
        rig.Settle();
        return s;
    }

    static Screen Reopen(RewardRig rig, Screen s)
    {
        rig.Host.Destroy(s.Time.gameObject);
        rig.Host.Destroy(s.Cool.gameObject);
        rig.Host.Tick();
        return Open(rig, s.Backend);
    }

    /// <summary>
    /// One withdrawal carried to its end. The last settle lets calls started by the answer finish,
    /// so balances can be asserted straight after.
    /// </summary>
    static void Press(RewardRig rig, Screen s)
    {
        s.Ledger.WithdrawAll();
        rig.Settle();
        rig.Until(() => !s.Ledger.withdrawInFlight);
        rig.Settle();
    }

    [Fact]
    public async Task Sats_from_server_rules_are_withdrawn_to_the_limit_then_the_cooldown_holds_until_the_next_UTC_day()
    {
        await using var rig = await RewardRig.StartAsync(settings: NoHold);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        var friend = rig.Login("friend");
        rig.Login("earner");
        foreach (var (amount, type) in new[] { (50, "SPIN WHEEL"), (50, "SPIN WHEEL"), (50, "SPIN WHEEL"), (10, "SHARE ON x") })
        {
            if (type == "SPIN WHEEL") await rig.HoldSpinAsync(amount);
            Assert.True(rig.Call("UpdateBalance", new { amount, type, symbol = "BTC", page = "https://x.com/vornblast" }).GetProperty("success").GetBoolean());
        }
        rig.Call("RedeemReferral", new { referralCode = friend });
        // A client cannot add withdrawable sats.
        Assert.False(rig.Call("addPoint", new { amount = 10 }).GetProperty("success").GetBoolean());

        var zbd = new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>();
        rig.Host.MakeCurrent(); // the awaits above may have moved the test to another thread
        zbd.StartLogin();
        rig.Links.Raise(await rig.ConsentAsync(rig.Browser.Last, "earner_zbd"));
        rig.Host.MakeCurrent();
        rig.Until(() => zbd.LoggedIn);
        rig.Settle();

        var s = Open(rig);
        Assert.Equal((210, 0), (s.Ledger.Totalsats, s.Ledger.satsRedeemed));
        Assert.Equal("210 sats", s.Sats.text);
        Assert.True(s.Button.interactable);

        // A second press while the first is on its way sends nothing.
        s.Ledger.WithdrawAll();
        Assert.True(s.Ledger.withdrawInFlight);
        Assert.False(s.Button.interactable);
        s.Ledger.WithdrawAll();
        rig.Until(() => !s.Ledger.withdrawInFlight);
        rig.Settle();
        Assert.Equal((10, 200), (s.Ledger.Totalsats, s.Ledger.satsRedeemed));
        Assert.Equal(("200/200", 1f), (s.FillText.text, s.Fill.value));
        Assert.StartsWith("200 sats sent to your ZEBEDEE account earner_zbd", s.Notice.text);
        Assert.True(s.Button.interactable); // the payment itself does not start the cool-down

        Press(rig, s);
        Assert.StartsWith("You reached today's limit of 200 sats", s.Notice.text);
        rig.Until(() => s.Cool._timerIsReady);
        Assert.False(s.Button.interactable);
        rig.Host.Tick();
        Assert.StartsWith("Come back in 13:59:", s.Label.text);
        Assert.Equal(10, s.Ledger.Totalsats);

        rig.DeviceClock.Advance(TimeSpan.FromDays(2));
        s = Reopen(rig, s);
        Assert.False(s.Button.interactable);

        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 5, 0, 0, 5, TimeSpan.Zero));
        s = Reopen(rig, s);
        Assert.True(s.Button.interactable);
        Assert.Equal(("0/200", 0), (s.FillText.text, s.Ledger.satsRedeemed));

        Press(rig, s); // the first withdrawal of the new day pays at once
        Assert.StartsWith("10 sats sent", s.Notice.text);
        Assert.Equal((0, 10), (s.Ledger.Totalsats, s.Ledger.satsRedeemed));
        Assert.Equal(0, rig.Call("GetBalance", new { symbol = "BTC" }).GetProperty("data").GetInt32());
    }

    /// <summary>A game started at 23:59:30 whose login says the day's limit is used: the
    /// cool-down runs from the login's count (not "up to 200 sats"), ends at the reset, and the
    /// first withdrawal after it pays.</summary>
    [Fact]
    public async Task A_game_started_just_before_midnight_with_the_limit_used_waits_for_the_reset_then_pays()
    {
        await using var rig = await RewardRig.StartAsync(settings: NoHold);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 4, 23, 0, 0, TimeSpan.Zero));
        var me = rig.Login("late");
        var db = rig.Server<VornBlast.Server.Storage.Database>();
        await db.WriteAsync((c, tx) => rig.Server<VornBlast.Server.Money.Ledger>().Apply(c, tx, me, "BTC", 230, "test-grant"));
        rig.Host.MakeCurrent();
        var zbd = new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>();
        zbd.StartLogin();
        rig.Links.Raise(await rig.ConsentAsync(rig.Browser.Last, "late_zbd"));
        rig.Host.MakeCurrent();
        rig.Until(() => zbd.LoggedIn);
        Assert.True(rig.Call("withdraw", new { amount = 200 }).GetProperty("success").GetBoolean());

        // a fresh start of the game at 23:59:30: its login answers SR = 200
        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 4, 23, 59, 30, TimeSpan.Zero));
        BackendClient.UseInstallationId("late");
        var backend = new GameObject("Backend", rig.Host).AddComponent<PlayfabGameController>();
        var label = new GameObject("CashOutLabel", rig.Host).AddComponent<CashOutCountdownLabel>(l => l.label = new GameObject("L", rig.Host).AddComponent<Text>());
        var s = Open(rig, backend);
        rig.Until(() => backend.session.isLoggedIn && s.Cool._timerIsReady);
        rig.Host.Tick();
        Assert.Equal(200, s.Ledger.satsRedeemed);
        Assert.False(s.Button.interactable);
        Assert.StartsWith("Next withdrawal in 00:00:", label.label!.text);

        rig.ServerClock.Set(new DateTimeOffset(2026, 3, 5, 0, 0, 5, TimeSpan.Zero));
        s = Reopen(rig, s);
        Assert.True(s.Button.interactable);
        Press(rig, s);
        Assert.StartsWith("30 sats sent", s.Notice.text);
        Assert.Equal((0, 30), (s.Ledger.Totalsats, s.Ledger.satsRedeemed));
    }

    [Fact]
    public async Task No_sats_held_shows_not_enough_balance_and_sends_nothing()
    {
        await using var rig = await RewardRig.StartAsync(settings: NoHold);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.Login("empty");
        var s = Open(rig);

        s.Ledger.WithdrawAll();

        Assert.False(s.Ledger.withdrawInFlight);
        Assert.Equal(SatsLedger.NOT_ENOUGH_BALANCE, s.Notice.text);
        Assert.Equal(0, rig.Client.OpenCalls);
    }

    [Fact]
    public async Task A_withdrawal_without_a_linked_account_asks_for_the_browser_login()
    {
        await using var rig = await RewardRig.StartAsync(settings: NoHold);
        rig.Host.MakeCurrent(); // the await may have moved the test to another thread
        rig.Login("unlinked");
        await rig.HoldSpinAsync(20);
        rig.Call("UpdateBalance", new { amount = 20, type = "SPIN WHEEL", symbol = "BTC" });
        var zbd = new GameObject("ZBD", rig.Host).AddComponent<ZBDLoginController>();
        var s = Open(rig);

        Press(rig, s);

        Assert.Equal("please login with ZEBEDEE", s.Notice.text);
        Assert.Contains("/zbd/v0/oauth2/authorize?", rig.Browser.Last);
        Assert.Equal(ZBDLoginController.WAITING, zbd.status);
        Assert.Equal(20, s.Ledger.Totalsats);
    }
}
