using System.Diagnostics;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>
/// Clicks as the X server delivers them to the real window: a click whose press and release
/// arrive together (a quick tap, a scripted click) toggles the home screen's Sound switch as
/// surely as one held for a few frames, and neither kind counts twice.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class ShortClickTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // The Sound switch of the home screen, in reference pixels from the top left.
    private const float SOUND_X = 230, SOUND_Y = 960;

    [DisplayFact]
    public void Clicks_of_one_frame_and_of_several_each_toggle_sound_once()
    {
        string shot = _dir.File("home.png");
        // offline (nothing listens on port 9), so no name panel covers the home screen
        using var game = OfflineGame.Start(_dir, "--quit-after", "30", "--screenshot", shot);
        var (p, display, stderr) = (game.Process, game.Display, game.Stderr);
        Thread.Sleep(5000); // the splash fades, also on a busy machine

        using var x = new XTestPointer(display.Name);
        var (wx, wy, ww, wh) = x.GameWindow();
        float scale = Math.Min(ww / 720f, wh / 1280f);
        int rx = (int)(wx + (ww - 720 * scale) / 2 + SOUND_X * scale), ry = (int)(wy + (wh - 1280 * scale) / 2 + SOUND_Y * scale);
        x.MoveTo(rx, ry);
        Thread.Sleep(300);
        // five clicks of one frame (press and release sent together) and two held for 150 ms
        for (int i = 0; i < 5; i++) { x.Click(hold: TimeSpan.Zero); Thread.Sleep(350); }
        for (int i = 0; i < 2; i++) { x.Click(hold: TimeSpan.FromMilliseconds(150)); Thread.Sleep(350); }

        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        var img = Screenshot.Load(shot);
        // seven clicks: the Sound switch ends off (grey) while the Music switch beside it stays on (green)
        Assert.True(GreenIn(img, MUSIC_SWITCH_X) > 1000, "the Music switch should read as on: the picture is not the home screen; stderr: " + stderr);
        Assert.True(GreenIn(img, SWITCH_X) < 50, $"the Sound switch still shows on; stderr: {stderr}");
    }

    /// <summary>The game started offline (nothing listens on port 9) on an X display of its own,
    /// once its first frame is drawn: the suite's other windows share the test run's display, and
    /// a click or key sent there could land on one of them.</summary>
    private sealed class OfflineGame : IDisposable
    {
        public required Process Process { get; init; }
        public required PrivateDisplay Display { get; init; }
        public required System.Text.StringBuilder Stderr { get; init; }
        private ProcessReaper? _reaper;

        public static OfflineGame Start(TempFolder dir, params string[] args)
        {
            string exe = Path.Combine(AppContext.BaseDirectory, "VornBlast.Desktop.dll");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.Path,
            };
            foreach (var a in new[] { exe, "--backend", "http://127.0.0.1:9/", "--data-dir", dir.File("data") }.Concat(args))
                psi.ArgumentList.Add(a);
            var display = PrivateDisplay.Start();
            psi.Environment["DISPLAY"] = display.Name;
            var p = Process.Start(psi)!;
            var game = new OfflineGame { Process = p, Display = display, Stderr = new(), _reaper = new ProcessReaper(p) };
            var drawn = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) => { lock (game.Stderr) game.Stderr.AppendLine(e.Data); if (e.Data?.Contains("First game frame drawn") == true) drawn.Set(); };
            p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("First game frame drawn") == true) drawn.Set(); };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (drawn.Wait(60_000)) return game;
            game.Dispose();
            throw new Xunit.Sdk.XunitException("the game did not start: " + game.Stderr);
        }

        public void Dispose()
        {
            _reaper?.Dispose();
            Process.Dispose();
            Display.Dispose();
        }
    }

    // the switch parts of the two toggles, centred at x and the row's y
    private const int SWITCH_X = 295, MUSIC_SWITCH_X = 555;

    private static int GreenIn(Screenshot img, int x)
    {
        int n = 0;
        for (int px = x - 40; px <= x + 40; px++)
            for (int py = (int)SOUND_Y - 25; py <= (int)SOUND_Y + 25; py++)
            {
                var (r, g, b) = img.Pixel(px, py);
                if (g > 150 && r < 120 && b < 140) n++;
            }
        return n;
    }

    [DisplayFact]
    public void An_escape_tapped_within_one_frame_still_asks_to_quit()
    {
        // the game itself reports it: a picture once the quit prompt has shown for three seconds, exit 3 if it never does
        using var game = OfflineGame.Start(_dir, "--quit-after", "30", "--shot-when", "QuitGameDialog", "--screenshot", _dir.File("quit.png"));
        var (p, display, stderr) = (game.Process, game.Display, game.Stderr);
        Thread.Sleep(5000);

        using var x = new XTestPointer(display.Name);
        var (wx, wy, ww, wh) = x.GameWindow();
        x.MoveTo(wx + ww / 2, wy + 40); // keys go to the window under the pointer on a display without a window manager
        Thread.Sleep(300);
        x.TapKey(0xff1b); // Escape, pressed and released together

        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: the quit prompt never showed; stderr: {stderr}");
    }
}

