using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;
using VornBlast.Game.UI;

namespace VornBlast.Game.Chain.Flow;

/// <summary>
/// The end of a level: the stars earned and a counting score; on a win 500 coins and a Zuvo
/// request to the backend, whose outcome it shows: "+1 Zuvo" once credited, the server's
/// reason when refused. It ignores the back key: the player leaves through its buttons.
/// </summary>
public sealed class CompleteDialog : Dialog
{
    public const int WIN_COINS = 500;

    public Animator? starsAnim;
    public Animator? scoreAnim;
    public Text? scoreText;
    public GameObject? complete;
    public GameObject? fail;
    /// <summary>The three star pictures, lit by <see cref="starsAnim"/>.</summary>
    public Image?[] starImages = [];

    /// <summary>Shown once the server credited the level's Zuvo.</summary>
    public GameObject? zuvoCredited;
    /// <summary>What is known of the Zuvo request while no credit is shown: pending, or why there is none.</summary>
    public Text? zuvoStatus;
    /// <summary>What the server answered to the Zuvo request; null until it answered (or while pending).</summary>
    public BalanceOutcome? zuvoOutcome { get; private set; }

    public int numStars;
    public int score;
    public bool isWin;

    /// <summary>The score shown so far by the counting animation.</summary>
    public int shownScore { get; private set; }

    public override void Start()
    {
        base.Start();
        if (isWin)
        {
            var store = CPrefs.Store;
            long total = (long)store.GetInt(PrefKeys.TOTAL_COINS, 0) + WIN_COINS;
            int coins = (int)Math.Min(int.MaxValue, total);
            store.SetInt(PrefKeys.TOTAL_COINS, coins);
            store.Save();
            LevelEndSeams.UpdateBalance("ZVO", 1, "Adding Zuvo On Complete", OnZuvoOutcome);
            LevelEndSeams.CheckHighScore(coins);
            StartRoutine(StarAnimation());
        }
        else LevelEndSeams.UpdateBalance("ZVO", 1, "Adding Zuvo On Failed", OnZuvoOutcome);
        zuvoCredited?.SetActive(false);
        if (zuvoOutcome == null) ShowZuvoStatus("");
        // a slow answer says so too, not only a lost one
        Timer.ScheduleRealtime(this, PENDING_AFTER, () =>
        {
            if (zuvoOutcome == null && zuvoStatus is { } status && status.text.Length == 0) ShowZuvoStatus(CloudScript.PENDING_CREDIT);
        });
        ShowScore(0);
        StartRoutine(ScoreAnimation());
        complete?.SetActive(isWin);
        fail?.SetActive(!isWin);
    }

    void OnZuvoOutcome(BalanceOutcome outcome)
    {
        if (!IsAlive) return;
        if (outcome.kind == BalanceOutcome.Kind.Pending)
        {
            ShowZuvoStatus(outcome.message);
            return;
        }
        zuvoOutcome = outcome;
        zuvoCredited?.SetActive(outcome.credited);
        ShowZuvoStatus(outcome.kind switch
        {
            BalanceOutcome.Kind.Credited => "",
            BalanceOutcome.Kind.Refused => "No Zuvo: " + outcome.message,
            _ => outcome.message.Length > 0 ? "No Zuvo: " + outcome.message : NO_CREDIT,
        });
        if (outcome.kind == BalanceOutcome.Kind.Refused && outcome.message.Length > 0) Toast.ShowMessage(outcome.message, 2.5f);
    }

    public const string NO_CREDIT = "No Zuvo: the server could not be reached.";
    /// <summary>Seconds without an answer before the dialog says the credit is pending.</summary>
    public const float PENDING_AFTER = 1f;

    void ShowZuvoStatus(string text)
    {
        if (zuvoStatus == null) return;
        zuvoStatus.text = text;
        zuvoStatus.gameObject.SetActive(text.Length > 0);
    }

    IEnumerator StarAnimation()
    {
        yield return Wait.Seconds(0.7f);
        string? trigger = numStars switch { <= 0 => null, 1 => "one", 2 => "two", _ => "three" };
        if (trigger != null) starsAnim?.SetTrigger(trigger);
    }

    IEnumerator ScoreAnimation()
    {
        yield return Wait.Seconds(0.4f);
        // at least 1 a step: a score under 52 would otherwise never count up
        int step = Math.Max(1, score / 52);
        int shown = 0;
        while (shown < score)
        {
            shown = Math.Min(score, shown + step);
            ShowScore(shown);
            yield return Wait.Seconds(0.03f);
        }
        ShowScore(score);
        scoreAnim?.SetTrigger("animate");
    }

    void ShowScore(int value)
    {
        shownScore = value;
        if (scoreText != null) scoreText.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        base.Update();
        LightStars();
    }

    /// <summary>Stars light one after another as the star clip plays.</summary>
    void LightStars()
    {
        if (starsAnim == null || starImages.Length == 0) return;
        int target = starsAnim.currentState switch { "one" => 1, "two" => 2, "three" => 3, _ => 0 };
        int lit = target == 0 ? 0 : Math.Min(target, 1 + (int)(starsAnim.normalizedTime * target));
        for (int i = 0; i < starImages.Length; i++)
            if (starImages[i] is { } img) img.sprite = i < lit ? "star" : "star_empty";
    }
}
