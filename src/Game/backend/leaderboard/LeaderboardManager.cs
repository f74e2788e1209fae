using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Backend.Leaderboard;

/// <summary>
/// The tournament screen: the tab's standings with the player's own row, the reset countdown,
/// and the door to tournament play (enrolment for a Zuvo fee, then a run against the clock).
/// Child panels: <see cref="panels"/>[0] the standings, [1] a balance short of the fee,
/// [2] the enrolment offer with the prize. Every figure (fee, prize, balance, scores) is the
/// server's; this screen only shows them and asks.
/// </summary>
public sealed partial class LeaderboardManager : Component
{
    public enum TournamentType { DAILY = 0, WEEKLY = 1, MONTHLY = 2 }

    public const string TUTORIAL_KEY = "Tutorial";
    public const string TIME_REMAINING_KEY = "TimeRemaining";
    /// <summary>The level a tournament run plays.</summary>
    public const int TOURNAMENT_LEVEL = 1;
    /// <summary>The level tournament runs play: the one "getTournament" announced, else <see cref="TOURNAMENT_LEVEL"/>.</summary>
    public int tournamentLevel { get; private set; } = TOURNAMENT_LEVEL;

    public static LeaderboardManager? instance { get => HostSlot<LeaderboardManager>.Value; private set => HostSlot<LeaderboardManager>.Value = value; }

    public Transform? leaderboardContainer;
    public Template? leaderboardScoreUI;
    public Template? footerUI;
    public GameObject? loading;
    public Text? URankTxt, UNameTxt, UScoreTxt;
    public Text? daysText, HoursText, MinutesText, SecondsText;
    public bool isTimerActive;
    public PlayerLeaderboardEntry? playerData;
    public int AmountRequiredToJoinTournament = 10;
    public int AmountOfRewardAtTournamentEnd = 17000;
    public Text? ZuvoRequiredText;
    public Text? RewardInfoText;
    /// <summary>Where a refused enrolment shows the server's reason.</summary>
    public Text? EnrolNoticeText;
    /// <summary>Under the play control: the runs left this week and the boosters each run starts with.</summary>
    public Text? RunsLeftText;
    /// <summary>On the enrolment offer: the runs a week brings and what each starts with.</summary>
    public Text? RunRulesText;
    public Button? playButton;
    public TournamentType tournamentType;
    public GameObject? tutorial;
    public readonly GameObject?[] panels = new GameObject?[3];
    /// <summary>The store page of the maker's wallet app for the short-of-Zuvo panel; empty: the configured one.</summary>
    public string walletStoreUrl = "";

    // Answers of an earlier tab or visit are dropped: each request carries the visit it belongs to.
    int visit;
    // The running tournament's end, counted down on the offer panels (which read no board).
    DateTime? tournamentEnds;
    // The runs a week and the caller's runs left, as "getTournament" last announced them (null: not announced).
    int? attempts, attemptsLeft;
    int[] runBoosters = [];

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnEnable()
    {
        isTimerActive = true;
        CPrefs.Store.SetInt(PrefKeys.IS_IN_TOURNAMENT, 0);
        RefreshTournament();
    }

    public override void OnDisable()
    {
        isTimerActive = false;
        StopCountdown();
        visit++;
        offerBalance = null;
    }

    /// <summary>The daily, weekly and monthly tabs: "daily", "weekly" or "monthly".</summary>
    public void ShowTournament(string? value)
    {
        tournamentType = value switch
        {
            "daily" => TournamentType.DAILY,
            "weekly" => TournamentType.WEEKLY,
            "monthly" => TournamentType.MONTHLY,
            _ => throw new ArgumentException("No tournament tab \"" + value + "\"", nameof(value)),
        };
        GetPlayer();
    }

    /// <summary>The statistic of a tab: its standings and the player's own rank.</summary>
    public static string Statistic(TournamentType type) => type switch
    {
        TournamentType.DAILY => "PlayerScoreDaily",
        TournamentType.WEEKLY => CloudScript.PLAYER_SCORE,
        _ => "PlayerScoreMonthly",
    };

    public void GetPlayer()
    {
        if (CPrefs.Store.HasKey(TUTORIAL_KEY))
        {
            EnrolledInTournament();
            return;
        }
        CPrefs.Store.SetInt(TUTORIAL_KEY, 1);
        ShowTutorialPage(1);
    }

    /// <summary>Shows one of the tutorial's pages 1 to 3; past the last it closes and the tab loads.</summary>
    public void ShowTutorialPage(int page)
    {
        if (tutorial == null) { if (page > 1) EnrolledInTournament(); return; }
        if (page > 3)
        {
            tutorial.SetActive(false);
            EnrolledInTournament();
            return;
        }
        tutorial.SetActive(true);
        for (int i = 1; i <= 3 && i < tutorial.transform.childCount; i++)
            tutorial.transform.GetChild(i).gameObject.SetActive(i == page);
    }

    public void EnrolledInTournament()
    {
        if (CloudScript.instance is not { } cloud) { ShowOffline(); return; }
        int asked = ++visit;
        offerBalance = null;
        loading?.SetActive(true);
        cloud.IsEnrolledInTournament(r => { if (asked == visit && IsAlive) OnEnrolmentAnswer(r, asked); }, _ =>
        {
            if (asked == visit && IsAlive) ShowOffline();
        });
    }

    void OnEnrolmentAnswer(LeaderBoard.ResponseData r, int asked)
    {
        Log.Info("RespData " + (r.success ? "True" : "False"));
        if (r.success)
        {
            CloudScript.instance?.GetBalance(CryptoSymbol.ZVO);
            ShowPanel(0);
            GetPlayerLeaderboardData();
            return;
        }
        // The offer depends on the balance: wait for the server's figure, not the last one kept.
        CloudScript.instance!.FetchBalance(CryptoSymbol.ZVO, balance =>
        {
            if (asked != visit || !IsAlive) return;
            loading?.SetActive(false);
            offerBalance = balance ?? CPrefs.Store.GetFloat(CryptoSymbol.ZVO, 0);
            ShowOffer();
        });
    }

    float? offerBalance;

    // The offer for the balance the server just gave, with the fee, prize and end it announced
    // (shown again when those arrive after the balance).
    void ShowOffer()
    {
        if (offerBalance is not { } zuvo) return;
        // the enrolment is the weekly tournament's; the other tabs count down to their own reset
        if (tournamentType == TournamentType.WEEKLY) { if (tournamentEnds != null) StartCountdown(tournamentEnds); }
        else FetchTabReset();
        if (zuvo < AmountRequiredToJoinTournament)
        {
            ShowPanel(1);
            if (ZuvoRequiredText != null)
                ZuvoRequiredText.text = "You Need " + Number(AmountRequiredToJoinTournament) + " ZUVOS to Participate in Tournament";
        }
        else
        {
            bool already = panels[2] is { activeSelf: true };
            ShowPanel(2);
            if (EnrolNoticeText != null && !already) EnrolNoticeText.text = "";
            if (RewardInfoText != null)
                RewardInfoText.text = " The Top Player will get " + Number(AmountOfRewardAtTournamentEnd) + " SATS at the end of tournament";
        }
    }

    /// <summary>The enrol control.</summary>
    public void EnrollTournamentViaZuvo() => EnrollInTournament();

    public const string ENROL_NO_ANSWER = "Could not reach the tournament server. Try again in a moment.";

    public void EnrollInTournament()
    {
        if (CloudScript.instance is not { } cloud) { ShowOffline(); return; }
        int asked = visit;
        loading?.SetActive(true);
        cloud.EnrollTournament(r =>
        {
            if (asked != visit || !IsAlive) return;
            loading?.SetActive(false);
            if (r.success)
            {
                EnrolledInTournament(); // the server's word on the enrolment, not ours
                return;
            }
            Log.Warn("Enrolment refused: " + r.data);
            ShowNotice(r.data.Length > 0 ? r.data : "The tournament could not take your fee.");
        }, e =>
        {
            if (asked != visit || !IsAlive) return;
            loading?.SetActive(false);
            Log.Warn("Enrolment failed: " + e.GenerateErrorReport());
            ShowNotice(ENROL_NO_ANSWER);
            // The fee may have been taken before the answer was lost: ask whether we are enrolled.
            cloud.IsEnrolledInTournament(r =>
            {
                if (asked == visit && IsAlive && r.success) EnrolledInTournament();
            });
        });
    }

    /// <summary>The play control: the next level runs in tournament mode.</summary>
    public void PlayTournament()
    {
        CPrefs.Store.DeleteKey(TIME_REMAINING_KEY);
        CPrefs.Store.SetInt(PrefKeys.IS_IN_TOURNAMENT, 1);
        TournamentRun.Request();
        // the server names the tournament's level; it opens a run for no other
        LevelController.SetCurrentLevel(tournamentLevel);
        SceneLoader.LoadScene(GameApp.LEVEL_SCENE, true);
    }

    public void OpenWalletAppOnStore(string URL)
    {
        var address = string.IsNullOrEmpty(URL) ? walletStoreUrl : URL;
        if (address.Length > 0) ShellServices.browser?.OpenUrl(address);
        else PlayfabGameController.Instance?.panels.OpenWalletAppOnStore(); // the configured store page
    }

    /// <summary>Offered for tournament credits; the server derives the credit from the run it recorded.</summary>
    public void AddZuvo(int score, string type, bool isTournament) =>
        CloudScript.instance?.AddZuvo(score, type, isTournament);

    /// <summary>The fee and prize the server applies, so the panels announce what will be charged and paid.</summary>
    void RefreshTournament()
    {
        CloudScript.instance?.GetTournament(info =>
        {
            if (!IsAlive || !info.success) return;
            // a free tournament is announced as one, not as the fee kept from before
            if (info.fee is { } fee) AmountRequiredToJoinTournament = fee;
            AmountOfRewardAtTournamentEnd = info.prize;
            tournamentEnds = info.ends;
            if (info.level > 0) tournamentLevel = info.level;
            attempts = info.attempts;
            attemptsLeft = info.attemptsLeft;
            runBoosters = info.boosters;
            ShowRuns();
            ShowOffer();
        }, null);
    }

    /// <summary>What a run gets, as the server announced it: the runs left this week, the
    /// boosters each run starts with. With none left the play control is off (the server would
    /// refuse the run anyway).</summary>
    void ShowRuns()
    {
        string stock = BoosterStock(runBoosters);
        string each = stock.Length > 0 ? "Each run starts with " + stock + "." : "";
        if (RunsLeftText != null)
            RunsLeftText.text = (attempts, attemptsLeft) switch
            {
                ({ } all, 0) => "No runs left this week: you played all " + Number(all) + ".",
                ({ } all, { } left) => "Runs left this week: " + Number(left) + " of " + Number(all) + (each.Length > 0 ? "\n" + each : ""),
                _ => each,
            };
        if (playButton != null) playButton.interactable = attemptsLeft != 0;
        if (RunRulesText != null)
            RunRulesText.text = attempts is { } a
                ? Number(a) + " runs a week, " + Number((int)(TournamentCountdown.TOURNAMENT_SECONDS / 60)) + " minutes each" + (stock.Length > 0 ? "; every run starts with " + stock : "") + "."
                : each;
    }

    /// <summary>"Bomb rain ×2, Bomb ×1": the boosters a run starts with (the ones it gets none of left out).</summary>
    public static string BoosterStock(IReadOnlyList<int> stock) =>
        string.Join(", ", stock.Select((n, id) => (n, id)).Where(b => b.n > 0 && b.id < BoosterID.NAMES.Length)
            .Select(b => BoosterID.NAMES[b.id] + " ×" + b.n.ToString(CultureInfo.InvariantCulture)));

    void ShowPanel(int index)
    {
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(i == index);
    }

    void ShowNotice(string text)
    {
        if (EnrolNoticeText != null) EnrolNoticeText.text = text;
        else Toast.ShowMessage(text);
    }

    void ShowOffline()
    {
        loading?.SetActive(false);
        Toast.ShowMessage("The tournament needs a connection to the server.");
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
