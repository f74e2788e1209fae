using System.Diagnostics;
using Raylib_cs;
using VornBlast.Desktop.App;
using VornBlast.Desktop.Audio;
using VornBlast.Desktop.Diag;
using VornBlast.Desktop.Host;
using VornBlast.Desktop.Platform;
using VornBlast.Desktop.Render;
using VornBlast.Desktop.Services;
using VornBlast.Engine;
using Renderer = VornBlast.Desktop.Render.Renderer;

namespace VornBlast.Desktop;

/// <summary>
/// The game's executable. Set-up: options, data folder, log, window, renderer, audio,
/// services, the engine host and its first scene. Loop: step the host with the frame's
/// duration, then draw. Tear-down: tell the game it is closing, save, release everything.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // ---- set-up -------------------------------------------------------------------
        if (args.Length == 2 && args[0] == "--art-sheet")
        {
            SpriteAtlas.ExportSheet(args[1]);
            return 0;
        }
        if (args.Length == 2 && args[0] == "--export-icon")
        {
            SpriteAtlas.ExportIcon(args[1], 256);
            return 0;
        }
        DesktopOptions options;
        string dataFolder;
        try
        {
            options = DesktopOptions.Load(args, AppContext.BaseDirectory, Environment.GetEnvironmentVariables(),
                warn: w => Console.Error.WriteLine("vorn-blast: " + w));
            if (options.Help)
            {
                Console.WriteLine(DesktopOptions.HELP);
                return 0;
            }
            dataFolder = DataFolder.Resolve(options.DataDir);
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorn-blast: cannot use the data folder: {e.Message}");
            return 2;
        }
        catch (DesktopOptionsException e)
        {
            Console.Error.WriteLine("vorn-blast: " + e.Message);
            return 2;
        }

        // without a display the window library would take the process down (SIGSEGV)
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("vorn-blast: " + noDisplay);
            return DisplayProbe.NO_DISPLAY_EXIT;
        }

        using var consoleLog = Log.AddSink(Log.ConsoleSink);
        using var logFile = new LogFile(dataFolder);
        Log.Info($"Vorn-Blast starting, data folder {dataFolder}");

        // The slow starts run beside the window from here on: the embedded backend and the
        // painting of the sprite atlas. The first frame (the splash) waits for neither.
        var backendStart = options.Showcase || options.Replay != null ? null : Task.Run(() => BackendConnection.ConnectAsync(options.Configuration, options.Backend, dataFolder));
        var painting = SpriteAtlas.BakeAsync();
        // the music loops are rendered on first play; a worker does it now, so that play never waits
        _ = Task.Run(() => { foreach (var clip in VornBlast.Game.Shell.MusicClips.All) clip?.Render(); });
        // the frame thread should not stop to compile the game's code on first use in play
        CodeWarmer.Start();

        DesktopWindow window;
        try
        {
            window = new DesktopWindow("Vorn-Blast", options.Fullscreen);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("vorn-blast: " + e.Message);
            BackendConnection.Abandon(backendStart);
            return 1;
        }
        using var _window = window;
        var fonts = new Fonts();
        SplashFrame.Show(window, fonts);
        double splashMs = SinceProcessStart();
        Log.Info($"Splash drawn {splashMs:0} ms after the process started");
        using var renderer = new Renderer(window, fonts, painting);
        if (options.Replay is { } replayFile) return ReplayWatcher.RunAlone(window, renderer, options, replayFile);
        using var audio = new RaylibAudio();
        var bot = options.Autoplay || options.Press.Count > 0 ? new BotPointer() : null;
        var presses = options.Press.Count > 0 ? new ScriptedPresses(options.Press, bot!) : null;
        var host = new DesktopHost(window, (ulong)(options.Seed ?? Environment.TickCount), bot);
        // the game's host is this thread's for the whole run; a watched replay steps a host of its own beside it
        host.MakeCurrent();
        var autoplayer = options.Autoplay ? new VornBlast.Game.Autoplay.Autoplayer(host, bot!, copyBoosters: !options.AutoplayOwnBoosters) : null;
        host.UnhandledException += e => Console.Error.WriteLine("vorn-blast: " + e);
        using var game = new GameSession(host, options, dataFolder, audio, new WindowDisplayMode(window));
        try
        {
            game.OpenStore();
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("vorn-blast: " + e.Message);
            BackendConnection.Abandon(backendStart);
            return 2;
        }
        // Ctrl+C and SIGTERM end the game through its own quit path, so the tear-down still runs.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; game.RequestQuit(); };
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; game.RequestQuit(); });
        game.StartServicesAsync(backendStart).GetAwaiter().GetResult();
        game.StartFirstScene();
        // every level run is kept in the data folder, and the complete dialog can show it again
        var replays = new ReplayLibrary(dataFolder);
        VornBlast.Game.Chain.Recording.ReplayRecorder.Finished += r => replays.Keep(r, DateTimeOffset.UtcNow);
        VornBlast.Game.Chain.Recording.ReplayWatch.Available = true;
        ReplayWatcher? watching = null;

        var stats = options.Stats ? new FrameStats() : null;
        var report = options.Report is { } reportFile ? new ScreenReport(reportFile, () => window.Letterbox, window.SaveScreenshot) : null;
        var settler = new HeapSettler();
        stats?.SetFirstFrame(splashMs);
        var clock = Stopwatch.StartNew();
        double last = 0, elapsed = 0, shownAt = -1, firstFrameMs = -1;
        int exitCode = 0, collectionsSeen = GC.CollectionCount(0), framesDrawn = 0;
        double jitSeen = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        // An autoplayed run steps a fixed 1/60 s like the simulator, so a seed replays the same game.
        const float autoplayStep = 1f / 60f;

        // ---- loop ---------------------------------------------------------------------
        while (!window.CloseRequested && !game.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            elapsed += dt;

            window.HandleWindowKeys();
            if (watching is null && VornBlast.Game.Chain.Recording.ReplayWatch.Take() is { } asked)
            {
                try { watching = new ReplayWatcher(asked, letterbox: () => window.Letterbox); }
                catch (VornBlast.Game.Chain.Recording.ReplayRefused e)
                {
                    Log.Warn("replay: " + e.Message);
                    // said on screen, not only in the log: the player asked for it
                    using (host.Enter())
                        VornBlast.Game.UI.DialogController.instance?.ShowOkDialog("Replay cannot play", e.Message, null, VornBlast.Game.UI.DialogShow.STACK);
                }
            }
            if (watching is not null)
            {
                // the game waits, as it was, while its run is shown on a host of its own
                if (watching.HandleKeys())
                {
                    watching.Advance(dt);
                    renderer.Draw(watching.Host);
                    watching.DrawCaption(window);
                    window.Present();
                    continue;
                }
                watching.Close();
                watching = null;
            }
            host.TrackWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            // --speed runs several game frames per drawn one (autoplayed screenshots); each is a normal frame.
            double planned = 0;
            for (int i = 0; i < options.Speed; i++)
            {
                bool pressing = presses?.Step(host, elapsed) ?? false;
                long planFrom = Stopwatch.GetTimestamp();
                if (!pressing) autoplayer?.Step();
                planned += Stopwatch.GetElapsedTime(planFrom).TotalMilliseconds;
                if (bot is not null) bot.Active = pressing || (autoplayer is not null && VornBlast.Game.Autoplay.Autoplayer.InControl);
                host.Step(autoplayer is null || pressing || !bot!.Active ? dt : autoplayStep);
            }
            audio.Update();
            double stepped = clock.Elapsed.TotalSeconds;
            renderer.Draw(host);
            // Work is measured before presenting: the wait for the display's refresh is not the game's cost.
            double drawn = clock.Elapsed.TotalSeconds;
            window.Show();
            double presented = clock.Elapsed.TotalSeconds;
            // the heap is settled inside the frame's wait, not after it
            settler.Step();
            double settled = clock.Elapsed.TotalSeconds;
            double waited = window.AwaitNextFrame();
            framesDrawn++;
            report?.Step(host);
            if (stats is not null)
            {
                int collections = GC.CollectionCount(0);
                double jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
                stats.Record(dt * 1000.0, (drawn - now) * 1000.0, new FrameStats.Parts(
                    (stepped - now) * 1000.0, (drawn - stepped) * 1000.0, (presented - drawn) * 1000.0, (settled - presented) * 1000.0, planned, jit - jitSeen,
                    collections - collectionsSeen, waited, window.LateMs, window.InputMs));
                collectionsSeen = collections;
                jitSeen = jit;
            }
            if (firstFrameMs < 0)
            {
                firstFrameMs = SinceProcessStart();
                Log.Info($"First game frame drawn {firstFrameMs:0} ms after the process started");
            }

            if (options.ShotWhen is { } awaited && options.Screenshot is { } early && ShownLongEnough(host, awaited, options.ShotText, options.ShotHold ?? 3.0, ref shownAt, elapsed))
            {
                window.SaveScreenshot(early);
                Log.Info($"screenshot saved to {early} once {awaited} showed");
                break;
            }
            if ((options.QuitAfter is double quitAfter && elapsed >= quitAfter) || (options.QuitAfterFrames is int frames && framesDrawn >= frames))
            {
                if (options.ShotWhen is { } never)
                {
                    Console.Error.WriteLine($"vorn-blast: {never} did not show within {(options.QuitAfterFrames is int f ? f + " frames" : options.QuitAfter + " s")}; no screenshot");
                    exitCode = 3;
                }
                else if (options.Screenshot is { } shot)
                {
                    window.SaveScreenshot(shot);
                    Log.Info($"screenshot saved to {shot}");
                }
                break;
            }
        }

        // ---- tear-down ----------------------------------------------------------------
        host.AnnounceQuit();
        if (stats is not null) Console.WriteLine(stats.ToJson());
        return exitCode;
    }

    private static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// True once an active object of that name (holding a label with <paramref name="text"/>, when given)
    /// has been up for three seconds, so its show animations and counters have settled.
    /// </summary>
    private static bool ShownLongEnough(GameHost host, string name, string? text, double hold, ref double shownAt, double now)
    {
        var go = host.Find(name);
        bool shown = go is { activeInHierarchy: true }
            && (text is null || Array.Exists(go.GetComponentsInChildren<VornBlast.Engine.UI.Text>(), t => t.text == text));
        if (!shown)
        {
            shownAt = -1;
            return false;
        }
        if (shownAt < 0) shownAt = now;
        return now - shownAt >= hold;
    }
}
