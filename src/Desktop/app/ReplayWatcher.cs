using System.Diagnostics;
using Raylib_cs;
using VornBlast.Desktop.Host;
using VornBlast.Desktop.Render;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Replays;
using Renderer = VornBlast.Desktop.Render.Renderer;

namespace VornBlast.Desktop.App;

/// <summary>
/// Plays a replay in the window on a host of its own, so the game's host stays as it was:
/// Space pauses, Right/+ doubles the speed (up to ×8), Left/- halves it, Escape leaves.
/// The recorded frame durations drive the game, not the window's. A replay whose level file
/// changed since the run waits, paused, under a notice that says so. Once the recorded
/// frames are played the window's own pointer drives the replay's end dialog (watch again,
/// or back to the game).
/// </summary>
internal sealed class ReplayWatcher
{
    private static readonly int[] Speeds = [1, 2, 4, 8];

    private ReplayHost _host = new();
    private readonly Replay _replay;
    private readonly Func<Letterbox>? _letterbox;
    private RaylibInput? _live;
    private readonly InputFrame _liveFrame = new();
    private int _next, _speedIndex;
    private double _owed;

    public bool Paused { get; private set; }
    public bool Finished => _next >= _replay.frames.Count;
    public int Speed => Speeds[_speedIndex];
    /// <summary>Said over the picture before the replay plays (the level changed), or null.</summary>
    public string? Notice { get; private set; }

    public ReplayWatcher(Replay replay, int speed = 1, Func<Letterbox>? letterbox = null)
    {
        _replay = replay;
        _letterbox = letterbox;
        _speedIndex = Math.Max(0, Array.IndexOf(Speeds, speed));
        Build();
        bool changed;
        using (_host.Enter()) changed = ReplayPlayer.LevelChanged(replay);
        if (changed)
        {
            Notice = ReplayPlayer.LevelChangedNotice(replay);
            Paused = true;
            Log.Warn("replay: " + Notice);
        }
    }

    private void Build()
    {
        // the game's host stays current: the replay's runs only inside its own frames and hooks
        using (_host.Enter()) ReplayPlayer.Prepare(_host, _replay);
        _host.RethrowExceptions = false;
    }

    public GameHost Host => _host;

    /// <summary>Handles the keys and the end dialog's choice; false once the player leaves.</summary>
    public bool HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) return false;
        switch (_host.choice)
        {
            case ReplayChoice.Leave: return false;
            case ReplayChoice.WatchAgain: Restart(); return true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            Paused = !Paused;
            Notice = null;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
            _speedIndex = Math.Min(_speedIndex + 1, Speeds.Length - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
            _speedIndex = Math.Max(_speedIndex - 1, 0);
        return true;
    }

    /// <summary>Plays the recorded frames that fit into <paramref name="realSeconds"/> of watching at the current speed.</summary>
    public void Advance(double realSeconds)
    {
        if (Finished)
        {
            StepLive(realSeconds);
            return;
        }
        if (Paused) return;
        _owed += Math.Min(realSeconds, 0.25) * Speed;
        while (!Finished && _owed > 0)
        {
            var frame = _replay.frames[_next++];
            _owed -= Math.Min(frame.dt, Time.MaxDeltaTime);
            _host.Step(frame);
        }
    }

    // after the recorded frames: the window's pointer on the end dialog
    private void StepLive(double realSeconds)
    {
        if (_letterbox == null) return;
        _live ??= new RaylibInput(_letterbox, () => false);
        _liveFrame.pointerPressed = _liveFrame.pointerReleased = _liveFrame.backPressed = false;
        _live.Poll(_liveFrame);
        _host.Step(new ReplayFrame((float)Math.Min(realSeconds, Time.MaxDeltaTime), _liveFrame.pointerHeld, _liveFrame.pointerPressed,
            _liveFrame.pointerReleased, false, _liveFrame.pointerPosition));
    }

    /// <summary>From the start again, on a fresh host.</summary>
    private void Restart()
    {
        Close();
        _host = new ReplayHost();
        _next = 0;
        _owed = 0;
        Paused = false;
        Build();
    }

    /// <summary>The line over the picture: what is shown, how fast, where in the run.</summary>
    public string Caption()
    {
        double total = _replay.PlayedSeconds(), at = 0;
        for (int i = 0; i < _next; i++) at += Math.Min(_replay.frames[i].dt, Time.MaxDeltaTime);
        string state = Finished ? "end" : Paused ? "paused" : $"x{Speed}";
        return $"Replay: level {_replay.level}  {at:0}/{total:0} s  {state}";
    }

    /// <summary>Draws the caption bar onto the finished picture (before it is presented).</summary>
    public void DrawCaption(DesktopWindow window)
    {
        Raylib.BeginTextureMode(window.Target);
        if (Notice is { } notice)
        {
            Raylib.DrawRectangle(30, 470, Letterbox.ReferenceWidth - 60, 300, new Raylib_cs.Color(20, 24, 48, 235));
            int y = 500;
            foreach (var line in Wrap(notice, 30)) { Raylib.DrawText(line, 60, y, 30, Raylib_cs.Color.White); y += 42; }
            Raylib.DrawText("Space: play it anyway    Esc: back", 60, 710, 28, new Raylib_cs.Color(255, 214, 120, 255));
        }
        Raylib.DrawRectangle(0, Letterbox.ReferenceHeight - 100, Letterbox.ReferenceWidth, 100, new Raylib_cs.Color(0, 0, 0, 200));
        Raylib.DrawText(Caption(), 24, Letterbox.ReferenceHeight - 88, 34, Raylib_cs.Color.White);
        Raylib.DrawText("Space: pause   Right: faster   Left: slower   Esc: leave", 24, Letterbox.ReferenceHeight - 40, 22, new Raylib_cs.Color(220, 220, 220, 255));
        Raylib.EndTextureMode();
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    public void Close()
    {
        try { _host.DestroyAll(); }
        catch (Exception e) { Log.Warn("replay: closing: " + e.Message); }
    }

    /// <summary>The loop of <c>--replay FILE</c>: the replay alone in the window until it is left (or --quit-after).</summary>
    public static int RunAlone(DesktopWindow window, Renderer renderer, DesktopOptions options, string file)
    {
        Replay replay;
        try { replay = ReplayCodec.Read(File.ReadAllBytes(file), GameInfo.Version); }
        catch (Exception e) when (e is ReplayRefused or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorn-blast: cannot play {file}: {e.Message}");
            return 2;
        }
        ReplayWatcher watcher;
        try { watcher = new ReplayWatcher(replay, options.Speed, () => window.Letterbox); }
        catch (ReplayRefused e)
        {
            Console.Error.WriteLine($"vorn-blast: cannot play {file}: {e.Message}");
            return 2;
        }
        if (watcher.Notice is { } notice) Console.Error.WriteLine($"vorn-blast: {file}: {notice}");
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!window.CloseRequested && watcher.HandleKeys())
        {
            double now = clock.Elapsed.TotalSeconds;
            watcher.Advance(now - last);
            last = now;
            window.HandleWindowKeys();
            renderer.Draw(watcher.Host);
            watcher.DrawCaption(window);
            window.Present();
            if (options.QuitAfter is double q && now >= q)
            {
                if (options.Screenshot is { } shot) window.SaveScreenshot(shot);
                break;
            }
        }
        Log.Info("replay: " + watcher.Caption());
        watcher.Close();
        return 0;
    }
}
