using VornBlast.Engine;
namespace VornBlast.Game.Progress;

/// <summary>Time and counter utilities kept in the settings store.</summary>
public static partial class CUtils
{
    /// <summary>
    /// Where dates come from, per host. Game code never reads the wall clock itself, so a test can
    /// set a fixed clock here and put it back with <see cref="ResetClock"/>.
    /// </summary>
    public static TimeProvider clock { get => HostSlot<TimeProvider>.Value ?? TimeProvider.System; set => HostSlot<TimeProvider>.Value = value; }

    public static void ResetClock() => HostSlot<TimeProvider>.Value = null;

    /// <summary>Seconds from 1970-01-01 00:00 to the local date and time (the local clock, not UTC).</summary>
    public static double GetCurrentTime()
    {
        var local = clock.GetLocalNow().DateTime;
        return (local - DateTime.UnixEpoch).TotalSeconds;
    }

    public static int IncreaseEnterSceneCount(string sceneName)
    {
        string key = "numof_enter_scene_" + sceneName;
        int count = CPrefs.GetInt(key, 0) + 1;
        CPrefs.SetInt(key, count);
        return count;
    }

    public static void SetActionTime(string action) => CPrefs.SetDouble(action + "_time", GetCurrentTime());

    public static double GetActionTime(string action) => CPrefs.GetDouble(action + "_time");

    public static double GetActionDeltaTime(string action)
    {
        double then = GetActionTime(action);
        return then == 0 ? 0 : GetCurrentTime() - then;
    }

    /// <summary>
    /// Whether at least <paramref name="time"/> whole seconds have passed since the action was
    /// recorded. An action never recorded is available when <paramref name="availableFirstTime"/>;
    /// otherwise its clock starts now and it is not yet available.
    /// </summary>
    public static bool IsActionAvailable(string action, int time, bool availableFirstTime = true)
    {
        if (CPrefs.HasKey(action + "_time"))
            return Math.Truncate(GetCurrentTime() - GetActionTime(action)) >= time;
        if (availableFirstTime) return true;
        SetActionTime(action);
        return false;
    }

    public static bool IsGameRated() => CPrefs.GetBool("rate_game", false);

    public static void SetRateGame() => CPrefs.SetBool("rate_game", true);

    public static void SetLeaderboardScore(int score) => CPrefs.SetInt("leaderboard_score", score);

    public static int GetLeaderboardScore() => CPrefs.GetInt("leaderboard_score", 0);
}
