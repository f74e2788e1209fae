using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>What the game's window showed at one moment, as the game reported it (--report).</summary>
public sealed record ScreenState(string Scene, double Sats, double Zuvo, IReadOnlyList<(string Name, string Text)> Labels,
    IReadOnlyDictionary<string, (int X, int Y)> Buttons, IReadOnlyList<string> Toasts)
{
    public static ScreenState Parse(string json)
    {
        var r = JsonDocument.Parse(json).RootElement;
        var store = r.GetProperty("store");
        return new ScreenState(
            r.GetProperty("scene").GetString()!,
            store.GetProperty("BTC").GetDouble(), store.GetProperty("ZVO").GetDouble(),
            r.GetProperty("labels").EnumerateArray().Select(l => (l[0].GetString()!, l[1].GetString()!)).ToList(),
            r.GetProperty("buttons").EnumerateObject().GroupBy(b => b.Name).ToDictionary(g => g.Key, g => (g.Last().Value[0].GetInt32(), g.Last().Value[1].GetInt32())),
            r.GetProperty("toasts").EnumerateArray().Select(t => t.GetString()!).ToList());
    }

    /// <summary>The text of the first label of that name on screen, or null.</summary>
    public string? Label(string name) => Labels.FirstOrDefault(l => l.Name == name).Text;

    public bool Shows(string text) => Labels.Any(l => l.Text == text);

    public override string ToString() =>
        $"scene {Scene}, store {Sats} sats {Zuvo} Zuvo; labels: {string.Join(" | ", Labels.Select(l => l.Name + "=" + l.Text))}; " +
        $"buttons: {string.Join(", ", Buttons.Keys)}; toasts: {string.Join(" | ", Toasts)}";
}

/// <summary>
/// The desktop game in its real window, on an X display of its own, against a backend it is
/// pointed at with --backend; watched through its --report file and driven with the X server's
/// test extension, as a person's pointer would.
/// </summary>
internal sealed class WatchedGame : IDisposable
{
    private readonly Process _process;
    private readonly ProcessReaper _reaper;
    private readonly PrivateDisplay _display;
    private readonly XTestPointer _pointer;
    private readonly string _report;
    private readonly StringBuilder _output = new();
    private string _opened = "";

    /// <summary>Every address the game asked the browser to open, in order.</summary>
    public IReadOnlyList<string> Opened => File.Exists(_opened) ? File.ReadAllLines(_opened) : [];

    private WatchedGame(Process process, PrivateDisplay display, string report)
    {
        _process = process;
        _reaper = new ProcessReaper(process);
        _display = display;
        _report = report;
        _pointer = new XTestPointer(display.Name);
    }

    /// <summary>What the game wrote to its console and log, for a failure's message.</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    public static WatchedGame Start(TempFolder dir, Uri backend, params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "VornBlast.Desktop.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.Path,
        };
        string report = dir.File("screen.json");
        foreach (var a in new[] { exe, "--backend", backend.ToString().TrimEnd('/'), "--data-dir", dir.File("data"), "--report", report }.Concat(args))
            psi.ArgumentList.Add(a);
        // the browser it opens is a stand-in that notes the address, for the test to follow
        string bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        string xdgOpen = Path.Combine(bin, "xdg-open");
        File.WriteAllText(xdgOpen, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{dir.File("opened.txt")}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(xdgOpen, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        psi.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var display = PrivateDisplay.Start();
        psi.Environment["DISPLAY"] = display.Name;
        var p = Process.Start(psi)!;
        var game = new WatchedGame(p, display, report) { _opened = dir.File("opened.txt") };
        p.ErrorDataReceived += (_, e) => { lock (game._output) game._output.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { lock (game._output) game._output.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return game;
    }

    /// <summary>The last report, or null before the first.</summary>
    public ScreenState? Screen
    {
        get
        {
            try { return File.Exists(_report) ? ScreenState.Parse(File.ReadAllText(_report)) : null; }
            catch (IOException) { return null; }
        }
    }

    /// <summary>Waits (generously: a shared machine draws slowly) until the window shows what <paramref name="shows"/> wants.</summary>
    public ScreenState Until(Func<ScreenState, bool> shows, string what, double seconds = 60)
    {
        var deadline = Stopwatch.StartNew();
        ScreenState? last = null;
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the game quit (exit {_process.ExitCode}) waiting for {what}\n{Output}");
            if (Screen is { } s)
            {
                last = s;
                if (shows(s)) return s;
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"the window never showed {what}; last: {last}\n{Output}");
    }

    /// <summary>As <see cref="Until"/>, but null when the window did not show it in time.</summary>
    public ScreenState? Within(Func<ScreenState, bool> shows, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            if (Screen is { } s && shows(s)) return s;
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>Moves the pointer onto the button, rests a moment as a hand does, and clicks.</summary>
    public void Click(string button)
    {
        var s = Until(s => s.Buttons.ContainsKey(button), "the button " + button);
        var (wx, wy, _, _) = _pointer.GameWindow();
        var (x, y) = s.Buttons[button];
        _pointer.MoveTo(wx + x, wy + y);
        Thread.Sleep(250);
        _pointer.Click(hold: TimeSpan.FromMilliseconds(90));
        Thread.Sleep(150);
    }

    /// <summary>Types text as a keyboard would, a key at a time (letters, digits and spaces).</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            bool upper = char.IsUpper(c);
            if (upper) _pointer.KeyDown(0xffe1); // Shift
            _pointer.TapKey(c == ' ' ? 0x20UL : char.ToLowerInvariant(c));
            if (upper) _pointer.KeyUp(0xffe1);
            Thread.Sleep(60);
        }
    }

    /// <summary>Clicks a button that opens or moves to something, again if a click was not taken
    /// (a panel still moving, a frame the loaded machine dropped), until the window shows <paramref name="then"/>.
    /// Only for buttons a second press of which does no more than the first.</summary>
    public ScreenState Open(string button, Func<ScreenState, bool> then, string what)
    {
        for (int i = 0; i < 5; i++)
        {
            Click(button);
            if (Within(then, seconds: 4) is { } s) return s;
        }
        return Until(then, what + " after pressing " + button, seconds: 10);
    }

    /// <summary>Clicks the button until it has gone (a panel still opening may not take the first click).</summary>
    public void Dismiss(string button)
    {
        Until(s => s.Buttons.ContainsKey(button), "the button " + button);
        for (int i = 0; i < 10 && Screen?.Buttons.ContainsKey(button) != false; i++)
        {
            Click(button);
            Within(s => !s.Buttons.ContainsKey(button), seconds: 1.5);
        }
        Until(s => !s.Buttons.ContainsKey(button), button + " gone", seconds: 5);
    }

    /// <summary>A picture of the window as it was last drawn, at the 720×1280 reference size.</summary>
    public void Shot(string path)
    {
        File.Delete(path);
        File.WriteAllText(_report + ".shot", path);
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (deadline.Elapsed.TotalSeconds > 30) throw new Xunit.Sdk.XunitException("the game took no picture\n" + Output);
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        _pointer.Dispose();
        _reaper.Dispose();
        _process.Dispose();
        _display.Dispose();
    }
}
