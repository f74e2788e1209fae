using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using VornBlast.Server;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>
/// Tournament runs in the real window, played through the X server as a person plays them:
/// about a shot a second at a ball picked by eye from what the screen shows (mostly one of the
/// loaded ball's colour), the pointer moved there with an aim error and the button held 50 to
/// 150 ms, at the window's own frame pacing. Runs one after another in one session against a
/// service with its replay check on, ended by the countdown, by a win and by a loss; each must
/// be recorded with the score its end panel showed. A run takes up to its two minutes, so these
/// run only when VORNBLAST_LONG_WINDOW_TESTS=1 (not in CI's suite).
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed partial class HandPlayedTournamentTests : IAsyncLifetime
{
    private readonly TempFolder _dir = new();
    private EmbeddedBackend _backend = null!;
    private readonly HttpClient _http = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _http.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    // Navigation is the game's own scripted presses (--press): the person's hand is for the runs.
    private static readonly string[] Presses =
        ["ButtonInfoOk", "ButtonLeaderboard", "ButtonTutorialNext", "ButtonTutorialNext", "ButtonTutorialNext", "ButtonEnrol",
         .. Enumerable.Repeat<string[]>(["ButtonPlayTournament", "ButtonSubmitScore", "ButtonLeaderboard"], MAX_RUNS).SelectMany(p => p)];

    private const int MAX_RUNS = 4;

    // how a person plays a run: seconds between shots, shots after which they stop firing (null: they fire to the end)
    private static readonly (double pace, int? stopAfter)[] Styles = [(1.0, null), (1.0, 10), (0.8, null), (1.2, 14)];

    [GeneratedRegex(@"Tournament run ended: (.+), score (\d+)")]
    private static partial Regex Ended();

    [GeneratedRegex(@"Tournament score (\d+) submitted: (.*)|Tournament score refused: (.*)")]
    private static partial Regex Answered();

    public static TheoryData<int, string[]> Sessions => new()
    {
        // the week's tournament level, the endings the session's runs must reach (each run recorded)
        { 1, ["Level cleared!", "Time's up!"] },   // the first level: cleared, or still running at the countdown
        { 8, ["Run over"] },                       // a harder one: the chain runs into the hole
    };

    [LongWindowTheory]
    [MemberData(nameof(Sessions))]
    public async Task Runs_played_by_hand_in_one_session_are_recorded_with_the_score_their_end_panel_showed(int level, string[] expected)
    {
        _backend = await EmbeddedBackend.StartAsync(_dir.File("backend.db"), new Dictionary<string, string?>
        {
            ["Backend:RateLimitRequests"] = "10000",
            ["Rewards:TournamentFee"] = "0",
            ["Rewards:TournamentLevel"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        _http.BaseAddress = _backend.BaseUrl;
        string installation = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        Directory.CreateDirectory(_dir.File("data"));
        await File.WriteAllTextAsync(Path.Combine(_dir.File("data"), "installation-id"), installation + "\n");
        var ticket = await LoginAsync(installation);
        await PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Hand_Player" }, ticket);
        var (paths, cannon) = Level(level);

        using var display = PrivateDisplay.Start();
        using var game = GameProcess.Start(_dir, display.Name, _backend.BaseUrl, ["--press", string.Join(",", Presses)]);
        using var x = new XTestPointer(display.Name);
        var played = new List<(string title, int score, int shots)>();
        // runs one after another until each ending has been recorded, at least two
        for (int run = 0; run < MAX_RUNS && (run < 2 || !expected.All(e => played.Any(p => p.title == e))); run++)
        {
            string Played() => string.Join("; ", played.Select(p => $"{p.title} {p.score} after {p.shots} shots"));
            Assert.True(game.WaitFor(l => l.Contains($"Level {level} starts the tournament run the server opened"), TimeSpan.FromSeconds(60)) is not null,
                $"run {run + 1} did not start (a second run must start like the first); {Played()}; log: {game.Tail()}");
            var (pace, stopAfter) = Styles[run % Styles.Length];
            var hand = new Hand(x, paths, new Random(300 + run), pace, stopAfter) { Cannon = cannon };
            // the countdown ends every run; a little more than it stands for is the most one can take
            var ended = hand.PlayUntil(() => game.Find(Ended()), TimeSpan.FromSeconds(120 + 40));
            Assert.True(ended is not null, $"run {run + 1}: no end panel {120 + 40} s after it started ({hand.shots} shots); log: {game.Tail()}");
            var m = Ended().Match(ended);
            string title = m.Groups[1].Value, shown = m.Groups[2].Value;
            var answer = game.WaitFor(l => Answered().IsMatch(l), TimeSpan.FromSeconds(60));
            Assert.True(answer is not null, $"run {run + 1} ({title}, {shown}): no answer to its submission; log: {game.Tail()}");
            Assert.Equal($"Tournament score {shown} submitted: Score recorded: {shown}", Answered().Match(answer).Value);
            played.Add((title, int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), hand.shots));
        }
        Console.WriteLine($"level {level}, runs played by hand: " + string.Join("; ", played.Select(p => $"{p.title} {p.score} after {p.shots} shots")));
        Assert.All(expected, e => Assert.Contains(e, played.Select(p => p.title)));
        // the board holds the best of them, as the service recorded it
        var board = await PostAsync("GetLeaderboard", new { StatisticName = "PlayerScore", StartPosition = 0 }, ticket);
        Assert.Equal([played.Max(p => p.score)], board.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("StatValue").GetInt32()));
        if (Environment.GetEnvironmentVariable("VORNBLAST_BOARD_SHOT") is { Length: > 0 } shot)
        {
            // the board after the session, as the game shows it when opened again
            Assert.True(game.Stop(), "the game did not quit on SIGTERM");
            using var again = GameProcess.Start(_dir, display.Name, _backend.BaseUrl,
                ["--press", "ButtonInfoOk,ButtonLeaderboard,Tab_weekly", "--shot-when", "URank", "--shot-text", "1.", "--screenshot", shot, "--quit-after", "60"]);
            Assert.True(again.WaitFor(l => l.Contains("screenshot saved"), TimeSpan.FromSeconds(70)) is not null, "no board screenshot; log: " + again.Tail());
        }
    }

    // ---- the person's hand -------------------------------------------------------------------

    /// <summary>Plays a level by looking at the window: the balls are where the track on screen
    /// shows a ball's colour instead of its own.</summary>
    private sealed class Hand(XTestPointer x, IReadOnlyList<(float X, float Y)[]> paths, Random rng, double pace, int? stopAfter)
    {
        public int shots { get; private set; }
        // the cannon's barrel points where the last shot went; the loaded ball sits in it
        private (float X, float Y) _aim = (0, 1);

        public string? PlayUntil(Func<string?> over, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            double next = 1.2;
            while (watch.Elapsed < limit)
            {
                if (over() is { } done) return done;
                if (watch.Elapsed.TotalSeconds >= next && (stopAfter is not { } n || shots < n))
                {
                    Shoot();
                    next = watch.Elapsed.TotalSeconds + pace * (0.6 + 0.8 * rng.NextDouble());
                }
                Thread.Sleep(15);
            }
            return over();
        }

        private void Shoot()
        {
            var (wx, wy, ww, wh) = x.GameWindow();
            float scale = Math.Min(ww / 720f, wh / 1280f);
            float ox = (ww - 720 * scale) / 2, oy = (wh - 1280 * scale) / 2;
            (int, int) Screen(float X, float Y) => ((int)(ox + (360 + 100 * X) * scale), (int)(oy + (640 - 100 * Y) * scale));
            var pixels = x.Capture(wx, wy, ww, wh);
            int At((int px, int py) p) => p.px >= 0 && p.py >= 0 && p.px < ww && p.py < wh ? pixels[p.py * ww + p.px] : 0;

            // the loaded ball's colour, around its white mark
            var (bx, by) = (Cannon.X + 0.57f * _aim.X, Cannon.Y + 0.57f * _aim.Y);
            var loaded = Enumerable.Range(0, 25).Select(i => Hue(At(Screen(bx + 0.06f * (i % 5 - 2), by + 0.06f * (i / 5 - 2)))))
                .Where(h => h != null).GroupBy(h => h).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault();
            var balls = new List<((float X, float Y) at, int? hue)>();
            foreach (var path in paths)
                for (int i = 0; i + 1 < path.Length; i++)
                {
                    var (a, b) = (path[i], path[i + 1]);
                    float length = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
                    for (float t = 0; t < length; t += 0.12f)
                    {
                        var p = (a.X + (b.X - a.X) * t / length, a.Y + (b.Y - a.Y) * t / length);
                        if (Hue(At(Screen(p.Item1, p.Item2))) is { } hue) balls.Add((p, hue));
                    }
                }
            if (balls.Count == 0) return;
            var matching = balls.Where(b => b.hue == loaded).ToList();
            var pick = matching.Count > 0 && rng.NextDouble() < 0.8 ? matching[rng.Next(matching.Count)] : balls[rng.Next(balls.Count)];
            var target = (X: pick.at.X + 0.3f * (float)(2 * rng.NextDouble() - 1), Y: pick.at.Y + 0.3f * (float)(2 * rng.NextDouble() - 1));
            var (sx, sy) = Screen(target.X, target.Y);
            x.MoveTo(wx + sx, wy + sy);
            Thread.Sleep(20 + rng.Next(40));
            x.Press();
            Thread.Sleep(50 + rng.Next(100));
            x.Release();
            shots++;
            float dx = target.X - Cannon.X, dy = target.Y - Cannon.Y, d = MathF.Max(0.01f, MathF.Sqrt(dx * dx + dy * dy));
            _aim = (dx / d, dy / d);
        }

        public (float X, float Y) Cannon { get; init; } = (0, -3.7f);

        /// <summary>The colour family of a ball's pixel (six hues), or null for the track, the grass or a ball's white mark.</summary>
        private static int? Hue(int rgb)
        {
            int r = (rgb >> 16) & 255, g = (rgb >> 8) & 255, b = rgb & 255;
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            if (max - min < 80 || max < 120) return null;
            double h = max == r ? (g - b) / (double)(max - min) : max == g ? 2 + (b - r) / (double)(max - min) : 4 + (r - g) / (double)(max - min);
            return (int)Math.Round((h + 6) % 6) % 6;
        }
    }

    /// <summary>The level's tracks and cannon, from its file (world units: 100 reference pixels each, y up from the centre).</summary>
    private static (List<(float X, float Y)[]> paths, (float X, float Y) cannon) Level(int level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level_{level}.json")));
        var root = doc.RootElement;
        var cannon = root.TryGetProperty("cannonPosition", out var c) ? (c[0].GetSingle(), c[1].GetSingle()) : (0f, 0f);
        // the track as drawn: the curve through the file's nodes
        return ([.. root.GetProperty("paths").EnumerateArray().Select(p =>
            VornBlast.Game.Chain.PathSmoothing.Smooth([.. p.EnumerateArray().Select(pt => new System.Numerics.Vector2(pt[0].GetSingle(), pt[1].GetSingle()))])
                .Select(v => (v.X, v.Y)).ToArray())], cannon);
    }

    // ---- the service -------------------------------------------------------------------------

    private async Task<string> LoginAsync(string customId) =>
        (await PostAsync("LoginWithCustomID", new { TitleId = _backend.TitleId, CustomId = customId, CreateAccount = true }, null))
            .GetProperty("SessionTicket").GetString()!;

    private async Task<JsonElement> PostAsync(string operation, object body, string? ticket)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "Client/" + operation) { Content = new StringContent(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json") };
        if (ticket is not null) req.Headers.Add("X-Authorization", ticket);
        using var res = await _http.SendAsync(req);
        var json = await res.Content.ReadAsStringAsync();
        Assert.True(res.IsSuccessStatusCode, operation + ": " + json);
        return JsonDocument.Parse(json).RootElement.GetProperty("data").Clone();
    }

    // ---- the game ----------------------------------------------------------------------------

    /// <summary>The desktop game on a display of its own, its log read line by line.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process _process;
        private readonly ProcessReaper _reaper;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly List<string> _seen = [];
        private int _read;

        private GameProcess(Process process)
        {
            _process = process;
            _reaper = new ProcessReaper(process);
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static GameProcess Start(TempFolder dir, string display, Uri backend, string[] args)
        {
            string exe = Path.Combine(AppContext.BaseDirectory, "VornBlast.Desktop.dll");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.Path,
            };
            foreach (var a in new[] { exe, "--backend", backend.ToString(), "--data-dir", dir.File("data") }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["XDG_DATA_HOME"] = dir.File("xdg");
            // no house ad between the runs: the presses would land on it
            psi.Environment["VORNBLAST__Ads__Enabled"] = "false";
            return new GameProcess(Process.Start(psi)!);
        }

        /// <summary>The first line not looked at yet that matches, reading on.</summary>
        public string? Find(Regex pattern) => Next(pattern.IsMatch);

        private string? Next(Func<string, bool> match)
        {
            while (_lines.TryDequeue(out var line)) _seen.Add(line);
            for (; _read < _seen.Count; _read++)
                if (match(_seen[_read])) return _seen[_read++];
            return null;
        }

        public string? WaitFor(Func<string, bool> match, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                if (Next(match) is { } line) return line;
                if (_process.HasExited) return Next(match);
                Thread.Sleep(20);
            }
            return null;
        }

        public string Tail() => string.Join("\n", _seen.TakeLast(25));

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);

        /// <summary>SIGTERM: the game quits its own way, its settings saved.</summary>
        public bool Stop()
        {
            if (_process.HasExited) return true;
            kill(_process.Id, 15);
            return _process.WaitForExit(30_000);
        }

        public void Dispose()
        {
            _reaper.Dispose();
            _process.Dispose();
        }
    }
}
