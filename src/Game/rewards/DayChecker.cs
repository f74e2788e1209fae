using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game;

/// <summary>
/// A once-a-day countdown panel. Its now is the server's (fetched from the world-time
/// service and carried forward by the engine clock); until a fetch succeeded it shows that
/// it is checking instead of trusting the device. "TargetDate" is stored in round-trip form.
/// </summary>
public sealed class DayChecker : Component
{
    public const string TARGET_DATE = "TargetDate";
    public const string TIME_START_NOW = "TimeStartNow";
    public const string IDLE = "*You can Cash Out once in a day.";

    public float dayDurationInSeconds = 86400f;
    public Text? remainingTimeText;
    public DateTimeOffset targetDate;
    /// <summary>Server time minus device time at the last fetch, for display and diagnosis only.</summary>
    public TimeSpan timeOffset;
    public string serverTimeEndpoint = "";
    public bool StartNow;

    public readonly ServerClock clock = new();

    ISettingsStore Store => CPrefs.Store;

    public override void Awake()
    {
        if (serverTimeEndpoint.Length == 0) serverTimeEndpoint = RewardServices.settings.worldTimeUrl;
    }

    public override void Start() => StartRoutine(GetSynchronizedTime(showIdle: true));

    public override void Update()
    {
        if (StartNow) CheckDay();
    }

    /// <summary>Starts a new one-day wait from the server's now.</summary>
    public void SetTime()
    {
        if (SynchronizedNow() is not { } now)
        {
            SetText(TimeCashOutMnager.CHECKING);
            StartRoutine(SetWhenSynchronized());
            return;
        }
        SaveTargetDate(now + TimeSpan.FromSeconds(dayDurationInSeconds));
        StartRoutine(CheckAgain());
    }

    IEnumerator SetWhenSynchronized()
    {
        yield return GetSynchronizedTime(showIdle: false);
        if (clock.known) SetTime();
    }

    public void CheckDay()
    {
        if (SynchronizedNow() is not { } now)
        {
            SetText(TimeCashOutMnager.CHECKING);
            return;
        }
        if (now >= targetDate)
        {
            Log.Info("The day is over!");
            Store.SetInt(TIME_START_NOW, 0);
            return;
        }
        DisplayRemainingTime(targetDate - now);
    }

    public DateTimeOffset? SynchronizedNow() => clock.Now(Time.unscaledTimeAsDouble);

    IEnumerator GetSynchronizedTime(bool showIdle)
    {
        var task = TimeManger.Get(serverTimeEndpoint);
        while (task is { IsCompleted: false }) yield return null;
        var t = task is { IsCompletedSuccessfully: true, Result.StatusCode: 200 } ? ServerClock.ParseWorldTime(task.Result.Body) : null;
        if (t is { } server)
        {
            clock.Set(server, Time.unscaledTimeAsDouble);
            timeOffset = server - CUtils.clock.GetUtcNow();
        }
        else
        {
            Log.Error(TimeManger.FAILED);
        }
        if (Store.HasKey(TARGET_DATE) && LoadTarget(Store.GetString(TARGET_DATE, "")) is { } target) targetDate = target;
        if (Store.GetInt(TIME_START_NOW, 0) == 1) StartNow = true;
        else if (showIdle) SetText(IDLE);
    }

    IEnumerator CheckAgain() => GetSynchronizedTime(showIdle: false);

    void SaveTargetDate(DateTimeOffset target)
    {
        targetDate = target;
        Store.SetString(TARGET_DATE, ServerClock.Store(target));
        Store.SetInt(TIME_START_NOW, 1);
        Store.Save();
    }

    void DisplayRemainingTime(TimeSpan left) =>
        SetText("Next day in: " + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds));

    public void ClearRemainingTimeText() => SetText("");

    void SetText(string s)
    {
        if (remainingTimeText != null) remainingTimeText.text = s;
    }

    /// <summary>The round-trip form, or an invariant general date-time text written before it.</summary>
    static DateTimeOffset? LoadTarget(string s) =>
        ServerClock.Load(s) ?? (DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : null);
}
