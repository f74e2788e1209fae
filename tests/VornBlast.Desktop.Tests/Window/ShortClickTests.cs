using System.Diagnostics;
using System.Runtime.InteropServices;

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

    /// <summary>The X server's test extension: a pointer moved and pressed as a person's would be.</summary>
    private sealed class XTestPointer : IDisposable
    {
        private readonly IntPtr _d;

        public XTestPointer(string display)
        {
            _d = XOpenDisplay(display);
            if (_d == IntPtr.Zero) throw new InvalidOperationException("no X display");
        }

        /// <summary>The largest mapped top-level window: the game's, on a display of its own.</summary>
        public (int X, int Y, int W, int H) GameWindow()
        {
            XQueryTree(_d, XDefaultRootWindow(_d), out _, out _, out var children, out uint n);
            (int, int, int, int) best = default;
            for (int i = 0; i < n; i++)
            {
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                XGetGeometry(_d, w, out _, out int x, out int y, out uint width, out uint height, out _, out _);
                if (width * height > best.Item3 * best.Item4) best = (x, y, (int)width, (int)height);
            }
            if (children != IntPtr.Zero) XFree(children);
            return best;
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(_d, -1, x, y, 0);
            XFlush(_d);
        }

        public void Click(TimeSpan hold)
        {
            XTestFakeButtonEvent(_d, 1, 1, 0);
            if (hold > TimeSpan.Zero)
            {
                XFlush(_d);
                Thread.Sleep(hold);
            }
            XTestFakeButtonEvent(_d, 1, 0, 0);
            XFlush(_d);
        }

        public void TapKey(ulong keysym)
        {
            uint code = XKeysymToKeycode(_d, keysym);
            XTestFakeKeyEvent(_d, code, 1, 0);
            XTestFakeKeyEvent(_d, code, 0, 0);
            XFlush(_d);
        }

        public void Dispose() => XCloseDisplay(_d);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);
        [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr d);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr d);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")]
        private static extern int XQueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")]
        private static extern int XGetGeometry(IntPtr d, ulong w, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr d, uint button, int press, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int press, ulong delay);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr d, ulong keysym);
    }
}

/// <summary>An Xvfb server of the test's own, on the first free display number it finds.</summary>
sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;
    public string Name { get; }

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public static PrivateDisplay Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts connections
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(30_000) || !int.TryParse(number.Result, out int n))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new PrivateDisplay(server, ":" + n);
    }

    public void Dispose()
    {
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
