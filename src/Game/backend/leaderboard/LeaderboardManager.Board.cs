using System.Collections;
using System.Globalization;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Backend.Leaderboard;

// The standings of the chosen tab, the player's own row and the one reset countdown.
public sealed partial class LeaderboardManager
{
    public const int TOP_COUNT = 50;
    /// <summary>A player at this 0-based position or below gets the footer and an extra own row.</summary>
    public const int FOOTER_FROM = 10;

    Routine? countdown;
    DateTime? nextReset;

    /// <summary>The rows now under the container, in order (the footer is not a row).</summary>
    public List<LeaderboardUI> rows { get; } = [];

    public void GetPlayerLeaderboardData()
    {
        Log.Info(tournamentType + " LeaderBoard");
        loading?.SetActive(true);
        int asked = visit;
        var type = tournamentType;
        PlayFabClientAPI.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = Statistic(type),
            MaxResultsCount = 1,
            ProfileConstraints = PlayerProfileViewConstraints.DisplayName(),
        }, r => { if (asked == visit && IsAlive) OnAroundPlayer(r); },
        e => Log.Error("Failed to retrieve player leaderboard data: " + e.GenerateErrorReport()));
    }

    /// <summary>Only the reset of the tab's board, for a tab shown without its standings.</summary>
    void FetchTabReset()
    {
        int asked = visit;
        var type = tournamentType;
        StartCountdown(null);
        // not another tab's numbers while this one's reset is on its way
        if (daysText != null) daysText.text = "-- :";
        if (HoursText != null) HoursText.text = "-- :";
        if (MinutesText != null) MinutesText.text = "-- :";
        if (SecondsText != null) SecondsText.text = "--";
        PlayFabClientAPI.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = Statistic(type),
            MaxResultsCount = 1,
        }, r => { if (asked == visit && type == tournamentType && IsAlive) StartCountdown(r.NextReset); },
        e => Log.Warn("No reset time for the " + type + " board: " + e.GenerateErrorReport()));
    }

    void OnAroundPlayer(GetLeaderboardAroundPlayerResult r)
    {
        // The reset of the tab's board, whether or not the player is on it yet.
        StartCountdown(r.NextReset);
        if (r.Leaderboard.Count == 0)
        {
            playerData = null;
            GetTopPlayers();
            Log.Info("Player data not found in the leaderboard");
            return;
        }
        playerData = r.Leaderboard[0];
        if (playerData.StatValue >= 0)
        {
            if (URankTxt != null) URankTxt.text = Number(playerData.Position + 1) + ".";
            if (UNameTxt != null) UNameTxt.text = Shown(playerData.DisplayName);
            if (UScoreTxt != null) UScoreTxt.text = Number(playerData.StatValue);
        }
        Log.Info("<color=green>Position: " + playerData.Position + ", Name: " + playerData.DisplayName + ", Score: " + playerData.StatValue + "</color>");
        GetTopPlayers();
    }

    public void GetTopPlayers()
    {
        int asked = visit;
        PlayFabClientAPI.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = Statistic(tournamentType),
            StartPosition = 0,
            MaxResultsCount = TOP_COUNT,
            ProfileConstraints = PlayerProfileViewConstraints.DisplayName(),
        }, r => { if (asked == visit && IsAlive) OnTopPlayers(r); },
        e => Log.Error("Failed to retrieve leaderboard: " + e.GenerateErrorReport()));
    }

    void OnTopPlayers(GetLeaderboardResult r)
    {
        ClearRows();
        // The own row is found by player id: positions of two boards say nothing about each other.
        var me = PlayFabClientAPI.Client?.PlayFabId;
        foreach (var entry in r.Leaderboard)
        {
            var row = AddRow(entry);
            if (entry.Position <= 0) row.badge = 0;
            if (entry.Position == 0) row.sats = Number(AmountOfRewardAtTournamentEnd); // the prize the leader would take
            if (me != null && entry.PlayFabId == me) Select(row, 1.05f);
        }
        if (playerData is { } own && own.Position >= FOOTER_FROM && leaderboardContainer != null)
        {
            if (footerUI != null) Instantiate(footerUI, null, leaderboardContainer);
            Select(AddRow(own), 1f);
        }
        LayoutRows();
        loading?.SetActive(false);
    }

    /// <summary>Row height in reference pixels; rows and the footer stack from the container's top.</summary>
    public float rowHeight = 76;

    void LayoutRows()
    {
        if (leaderboardContainer?.gameObject.GetComponent<RectTransform>() is not { } box) return;
        float y = 0;
        for (int i = 0; i < leaderboardContainer.childCount; i++)
        {
            var child = leaderboardContainer.GetChild(i);
            if (!child.gameObject.IsAlive || child.gameObject.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y);
            y += rt.sizeDelta.Y;
        }
        box.sizeDelta = new Vector2(box.sizeDelta.X, y);
    }

    LeaderboardUI AddRow(PlayerLeaderboardEntry entry)
    {
        var go = leaderboardScoreUI != null && leaderboardContainer != null
            ? Instantiate(leaderboardScoreUI, null, leaderboardContainer)
            : new GameObject("Row", Host);
        var row = go.GetComponent<LeaderboardUI>() ?? go.AddComponent<LeaderboardUI>();
        go.name = Shown(entry.DisplayName);
        row.rank = Number(entry.Position + 1);
        row.userName = Shown(entry.DisplayName);
        row.score = Number(entry.StatValue);
        row.badge = -1;
        row.state = false;
        rows.Add(row);
        return row;
    }

    static void Select(LeaderboardUI row, float scale)
    {
        row.state = true;
        if (row.transform.childCount > 0) row.transform.GetChild(0).localScale = new Vector3(scale, scale, scale);
    }

    void ClearRows()
    {
        rows.Clear();
        if (leaderboardContainer == null) return;
        for (int i = leaderboardContainer.childCount - 1; i >= 0; i--) Destroy(leaderboardContainer.GetChild(i).gameObject);
    }

    // One countdown for the screen: a new answer moves its target instead of starting another.
    void StartCountdown(DateTime? reset)
    {
        nextReset = reset;
        if (reset == null) { StopCountdown(); return; }
        if (countdown is { IsRunning: true }) return;
        countdown = StartRoutine(Countdown());
    }

    void StopCountdown()
    {
        StopRoutine(countdown);
        countdown = null;
    }

    IEnumerator Countdown()
    {
        while (isTimerActive && nextReset is { } reset)
        {
            yield return Wait.Realtime(1f);
            if (!isTimerActive || nextReset is not { } target) yield break;
            var remaining = target - Now();
            var (d, h, m, s) = CountdownTexts(remaining);
            if (daysText != null) daysText.text = d;
            if (HoursText != null) HoursText.text = h;
            if (MinutesText != null) MinutesText.text = m;
            if (SecondsText != null) SecondsText.text = s;
            if (remaining <= TimeSpan.Zero)
            {
                // The period closed: the board of the new one, with its own reset and end.
                nextReset = null;
                countdown = null;
                tournamentEnds = null;
                RefreshTournament();
                GetPlayer();
                yield break;
            }
        }
        countdown = null;
    }

    // The server's now once it is known, so a device clock moved forward cannot close the period early;
    // before the first time fetch the platform clock, as the board's reset comes without a "now".
    static DateTime Now() =>
        ServerTimeSource.sharedInstance is { IsAlive: true } time && time.Now() is { } server
            ? server.UtcDateTime
            : CUtils.clock.GetUtcNow().UtcDateTime;

    /// <summary>The four labels of a remaining time: "01 :", "02 :", "03 :", "04"; a past reset shows zeros.</summary>
    public static (string days, string hours, string minutes, string seconds) CountdownTexts(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        return (Two(remaining.Days) + " :", Two(remaining.Hours) + " :", Two(remaining.Minutes) + " :", Two(remaining.Seconds));
    }

    static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);

    static string Shown(string? displayName) => string.IsNullOrWhiteSpace(displayName) ? "Player" : displayName;
}
