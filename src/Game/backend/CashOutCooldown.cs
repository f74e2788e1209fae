using System.Collections;
using System.Globalization;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Backend;

/// <summary>
/// The daily cash-out cool-down. The server's "limit used up" answer starts it
/// (<see cref="rewardClicked"/>); it runs until the server's next day change (00:00 UTC),
/// or the configured length if that is shorter, counted against server time only: the
/// local countdown proposes the end, a fresh server time decides it. Without any server
/// time the control stays disabled: a money decision never falls back to the device clock.
/// The state text under <see cref="DataName"/> is empty (free), "Standby" (waiting for a
/// server time) or the start instant in round-trip form; older "HH:mm:ss" texts are read
/// together with the day key under <see cref="DataName_2"/>.
/// </summary>
public sealed class CashOutCooldown : Component
{
    public const string STANDBY = "Standby";
    public const string READY = "*You can withdraw 200 sats in a day.";
    public const string NOT_READY = "Statas: Not ready";
    public const string CHECKING = "Checking the time";
    /// <summary>Seconds between fetches while no server time could be had.</summary>
    public const float RETRY_SECONDS = 5f;

    public static CashOutCooldown? instance { get => HostSlot<CashOutCooldown>.Value; private set => HostSlot<CashOutCooldown>.Value = value; }

    public Text? timeLabel;
    public Button? timerButton;
    public Image? _progress;
    public int hours = 23;
    public int minutes = 59;
    public int seconds = 59;
    public string DataName = "CashOutState";
    public string DataName_2 = "CashOutDay";

    public bool _timerComplete = true;
    public bool _timerIsReady;
    public DateTimeOffset _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public double timer;
    public float _value = 1f;
    public string Timeformat = "";

    /// <summary>Runs when a cool-down ended by the server's time (the ledger refreshes its counts).</summary>
    public event Action? onCooldownOver;

    /// <summary>The cool-down lets the player withdraw now.</summary>
    public bool ready { get; private set; }

    /// <summary>Extra condition on the control (a withdrawal in flight); the cool-down owns the rest.</summary>
    public Func<bool>? busy;

    bool checking;

    ISettingsStore Store => CPrefs.Store;

    public override void Start()
    {
        instance = this;
        if (string.IsNullOrEmpty(Store.GetString(DataName, "")))
        {
            Log.Debug("==> Enableing button");
            enableButton();
            return;
        }
        disableButton();
        StartRoutine(CheckTime());
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a cool-down; the next server time becomes its start.</summary>
    public void rewardClicked()
    {
        Log.Debug("==> Claim Button Clicked");
        Store.SetString(DataName, STANDBY);
        Store.Save();
        _timerIsReady = false;
        disableButton();
        if (!checking) StartRoutine(CheckTime());
    }

    IEnumerator CheckTime()
    {
        checking = true;
        try
        {
            disableButton();
            if (timeLabel != null) timeLabel.text = CHECKING;
            Log.Debug("==> Checking for new time");
            var time = ServerTimeSource.sharedInstance;
            while (true)
            {
                if (time is { IsAlive: true })
                {
                    yield return time.getMyTime();
                    if (time.Now() is { } now)
                    {
                        updateTime(now);
                        break;
                    }
                }
                // No server time: stay disabled and ask again shortly.
                yield return Wait.Realtime(RETRY_SECONDS);
                time = ServerTimeSource.sharedInstance;
            }
            Log.Debug("==> Time check complete!");
        }
        finally { checking = false; }
    }

    /// <summary>The day decision on the stored state, with the server's now.</summary>
    public void updateTime(DateTimeOffset now)
    {
        var s = Store.GetString(DataName, "");
        if (s == STANDBY)
        {
            Store.SetString(DataName, ServerClock.Store(now));
            Store.SetInt(DataName_2, ServerClock.DayKey(now));
            Store.Save();
            Log.Debug("Day had passed - configuring now");
            _configTimerSettings(now, now);
            return;
        }
        if (s.Length == 0)
        {
            enableButton();
            return;
        }
        if (StartOf(s) is not { } start)
        {
            Log.Warn("Unreadable cool-down state; the cool-down is over");
            End();
            return;
        }
        int k = ServerClock.DayKey(start), t = ServerClock.DayKey(now);
        if (t > k)
        {
            Log.Info("Day has passed");
            End();
        }
        else if (t == k)
        {
            Log.Debug("Same Day - configuring now");
            _configTimerSettings(start, now);
        }
        else
        {
            Log.Warn("error with date");
        }
    }

    /// <summary>The cool-down from <paramref name="start"/>, measured at the server's <paramref name="now"/>.</summary>
    void _configTimerSettings(DateTimeOffset start, DateTimeOffset now)
    {
        _startTime = start;
        var length = new TimeSpan(hours, minutes, seconds);
        var reset = ServerClock.NextReset(start) - start;
        _endTime = length < reset ? length : reset;
        var elapsed = now - start;
        _remainingTime = _endTime - elapsed;
        timer = _remainingTime.TotalMilliseconds;
        _value = _endTime.TotalSeconds > 0 ? (float)(_remainingTime.TotalSeconds / _endTime.TotalSeconds) : 0f;
        if (_progress != null) _progress.fillAmount = Math.Clamp(_value, 0f, 1f);
        Log.Debug("remainingTime: " + _remainingTime.ToString("c", CultureInfo.InvariantCulture));
        if (elapsed >= _endTime)
        {
            End();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
    }

    void End()
    {
        _timerComplete = true;
        _timerIsReady = false;
        enableButton();
        onCooldownOver?.Invoke();
    }

    public override void Update()
    {
        if (!_timerIsReady || _timerComplete || string.IsNullOrEmpty(Store.GetString(DataName, ""))) return;
        float length = (float)_endTime.TotalSeconds;
        _value -= Time.deltaTime / length;
        if (_progress != null) _progress.fillAmount = Math.Clamp(_value, 0f, 1f);
        timer -= Time.deltaTime * 1000f;
        if (timeLabel != null) timeLabel.text = "Come back in " + GetRemainingTime(timer) + " to more Withdrawal";
        else GetRemainingTime(timer);
        if (_value <= 0 && !_timerComplete)
        {
            // Marked first: the check may answer within this call, and its verdict must stand.
            _timerComplete = true;
            validateTime();
        }
    }

    void validateTime()
    {
        Log.Debug("==> Validating time to make sure no speed hack!");
        if (!checking) StartRoutine(CheckTime());
    }

    /// <summary>x milliseconds as "dd:hh:mm" from one day up, else "hh:mm:ss".</summary>
    public string GetRemainingTime(double x)
    {
        var t = TimeSpan.FromMilliseconds(Math.Max(0, x));
        Timeformat = t.Days > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Days, t.Hours, t.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return Timeformat;
    }

    void enableButton()
    {
        ready = true;
        ApplyButton();
        if (timeLabel != null) timeLabel.text = READY;
    }

    void disableButton()
    {
        ready = false;
        ApplyButton();
        if (timeLabel != null) timeLabel.text = NOT_READY;
    }

    /// <summary>Sets the control from the cool-down and <see cref="busy"/>.</summary>
    public void ApplyButton()
    {
        if (timerButton != null) timerButton.interactable = ready && !(busy?.Invoke() ?? false);
    }

    DateTimeOffset? StartOf(string s)
    {
        if (ServerClock.Load(s) is { } t) return t;
        // The older form: a time of day, its day in the day key.
        if (!TimeSpan.TryParseExact(s, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var tod)) return null;
        var key = Store.GetInt(DataName_2, 0);
        if (!DateTime.TryParseExact(key.ToString("D8", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var day)) return null;
        return new DateTimeOffset(day.Date + tod, TimeSpan.Zero);
    }
}
