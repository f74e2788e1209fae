using System.Diagnostics;
using System.Text.Json;

namespace VornBlast.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window: it runs a level for a few seconds, saves a
/// screenshot and exits; the picture must show the level, not a blank or broken frame.
/// </summary>
[Collection(DisplayCollection.NAME)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Dictionary<string, string> _environment = [];

    public void Dispose() => _dir.Dispose();

    private (int Code, string Out, string Err) Run(params string[] args) => RunOn(null, args);

    /// <summary>With <paramref name="display"/> as DISPLAY ("" for none), or the test's own when null.</summary>
    private (int Code, string Out, string Err) RunOn(string? display, params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "VornBlast.Desktop.dll");
        Assert.True(File.Exists(exe), $"the desktop build is missing at {exe}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir.Path,
        };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = _dir.File("xdg");
        foreach (var (name, value) in _environment) psi.Environment[name] = value;
        if (display != null)
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length == 0) psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        // A failed assertion must not leave the game running on the display.
        using var reaper = new ProcessReaper(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window did not exit within 90 s; stderr: " + stderr.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [DisplayFact]
    public void A_level_runs_in_the_window_and_its_screenshot_shows_balls_on_a_track()
    {
        string shot = _dir.File("level.png");
        // 300 drawn frames (5 s at the display's pace), however long a loaded machine takes to draw them
        var (code, stdout, stderr) = Run("--level", "1", "--seed", "7", "--quit-after-frames", "300", "--screenshot", shot, "--stats", "--data-dir", _dir.File("data"));
        Assert.True(code == 0, $"exit code {code}; stderr: {stderr}");
        Assert.True(File.Exists(shot), "no screenshot written; stderr: " + stderr);

        var img = Screenshot.Load(shot);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        // A blank, cleared or half-drawn frame has a handful of colours; a level has shading everywhere.
        Assert.True(img.DistinctColours() > 400, $"only {img.DistinctColours()} colours: the frame looks blank");
        // The balls' body colours: at least three of the five are on screen in quantity.
        (byte, byte, byte)[] palette = [(0xE5, 0x39, 0x35), (0xFB, 0xC0, 0x2D), (0x43, 0xA0, 0x47), (0x1E, 0x88, 0xE5), (0x8E, 0x24, 0xAA)];
        int present = palette.Count(c => img.CountNear(c, 40) > 150);
        Assert.True(present >= 3, $"ball colours on screen: {present} of 5");

        // --stats ends the output with the frame-time figures.
        string json = stdout.Trim().Split('\n')[^1];
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(300, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("p99Ms").GetDouble() >= doc.RootElement.GetProperty("medianMs").GetDouble(), json);
        Assert.True(Directory.Exists(_dir.File("data")), "the data folder given by --data-dir was not used");
    }

    [DisplayFact]
    public void A_terminate_signal_ends_the_game_through_its_tear_down()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "VornBlast.Desktop.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir.Path,
        };
        foreach (var a in new[] { exe, "--stats", "--data-dir", _dir.File("data") }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // A failed assertion must not leave the game running on the display.
        using var reaper = new ProcessReaper(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); if (e.Data?.Contains("Embedded backend listening") == true) started.Set(); };
        p.BeginErrorReadLine();
        Assert.True(started.Wait(60_000), "the game did not start: " + stderr);
        Thread.Sleep(1000); // a few frames

        using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString()])) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the game ignored SIGTERM");
        Assert.Equal(0, p.ExitCode);
        // The stats line is printed in the tear-down, after the store is saved and the services stop.
        Assert.StartsWith("{\"frames\":", stdout.Result.Trim().Split('\n')[^1]);
        Assert.True(File.Exists(Path.Combine(_dir.File("data"), "settings.db")));
    }

    [Theory] // needs no display: that is the point
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":87", "the X display ':87' does not answer")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_code_4(string display, string said)
    {
        var (code, _, stderr) = RunOn(display, "--data-dir", _dir.File("data"));
        Assert.Equal(4, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vorn-blast: no display to open the window on", line);
        Assert.Contains(said, line);
    }

    [Fact] // fails before any window opens, so it needs no display
    public void A_bad_setting_in_the_environment_stops_the_program_naming_the_variable_and_code_2()
    {
        _environment["VORNBLAST__Ads__LoadFailureRate"] = "lots";
        var (code, _, stderr) = Run("--data-dir", _dir.File("data"));
        Assert.Equal(2, code);
        Assert.Contains("VORNBLAST__Ads__LoadFailureRate wants a number from 0 to 1, not 'lots'", stderr);
    }

    [Fact] // fails before any window opens, so it needs no display
    public void A_bad_flag_value_stops_the_program_with_a_message_and_code_2()
    {
        var (code, _, stderr) = Run("--level", "zero", "--data-dir", _dir.File("data"));
        Assert.Equal(2, code);
        Assert.Contains("--level", stderr);
    }
}

/// <summary>Kills a child process still running when the test ends, passed or failed.</summary>
sealed class ProcessReaper(Process process) : IDisposable
{
    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // never started or already reaped
    }
}
