/*
 * Drives replay playback on a ReplayHost frame by frame, next to a separate HeadlessHost that
 * stands for the running game. One autoplayed win of level 1 is recorded, cached in a static field
 * and shared by the tests, which work on it through record copies. GameHost.Current decides which
 * host the static services belong to, so the tests switch hosts deliberately and the order of the
 * MakeCurrent calls matters. Level file tests work on a temporary copy of the shipped levels, and
 * the last test builds an older replay file by hand.
 */
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Replays;
using VornBlast.Game.Scenes;
using VornBlast.Game.UI;

namespace VornBlast.Game.Tests.Replays;

/// <summary>
/// Watching a replay as the window does, on a host of its own: its end is a clean "Replay
/// finished" with the run's score and the ways back, watching keeps no copy of the run, and a
/// level whose file changed (or broke) since the run is said before anything plays.
/// </summary>
public sealed class WatchTests : IDisposable
{
    readonly string shipped = LevelLoader.ShippedLevelsDirectory;
    /// <summary>
    /// The GUID gives each test instance its own directory. It exists only after CopyLevels has
    /// run, which is why Dispose checks for it first.
    /// </summary>
    readonly string copy = Path.Combine(Path.GetTempPath(), "vb-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
    }

    /// <summary>A won run of level 1 played by the autoplayer on a game host, as it was kept.</summary>
    static (Replay replay, int score) WonRun()
    {
        // The host that was current before is remembered and restored in the finally block, so
        // recording the run does not leave a destroyed host as the current one.
        var previous = GameHost.Current;
        var host = new HeadlessHost(1f / 60, 5).MadeCurrent();
        try
        {
            CPrefs.Reset();
            var main = LevelScene.Build(host, 1);
            var bot = Autoplayer.ForHeadless(host);
            // The cap is 300 * 60 = 18000 steps of 1/60 s, or 300 s of game time; a bot that gets
            // stuck then fails the isWin assertion instead of looping forever.
            for (int i = 0; i < 300 * 60 && main.status != MainController.Status.Completed; i++)
            {
                bot.Step();
                host.Step(1f / 60);
            }
            Assert.True(main.isWin, "the autoplayer wins level 1");
            host.Step(1f / 60); // the recorder closes the run a frame after the end
            var replay = ReplayRecorder.Last ?? throw new InvalidOperationException("no run kept");
            // The run goes through Write and Read once, so the tests hold what a reader of a
            // replay file gets and not the recorder's own object.
            return (ReplayCodec.Read(ReplayCodec.Write(replay), GameInfo.Version), main.score);
        }
        finally
        {
            host.DestroyAll();
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Null until the first test asks for Won; later tests reuse the same run. No lock is needed,
    /// because xUnit runs the tests of one class one after another.
    /// </summary>
    static (Replay, int)? won;
    static (Replay replay, int score) Won => won ??= WonRun();

    [Fact]
    public void A_watched_run_ends_on_replay_finished_with_its_score_and_keeps_no_copy()
    {
        var (replay, score) = Won;
        var game = new HeadlessHost().MadeCurrent();
        var kept = new List<Replay>();
        ReplayRecorder.Finished += kept.Add;
        var watch = new ReplayHost();
        try
        {
            ReplayPlayer.Prepare(watch, replay);
            // The game's host is current while the frames are stepped, so watch.Step has to do its
            // work without the caller having made the replay's host current.
            game.MakeCurrent();
            foreach (var frame in replay.frames) watch.Step(frame);
            // Sixty idle frames of 1/60 s give the end of the run one second to bring up its
            // dialog after the last recorded frame.
            for (int i = 0; i < 60; i++) watch.Step(new ReplayFrame(1f / 60, false, false, false, false, default));

            // DialogController.instance must be looked up with the replay's host current, since
            // the frames above were stepped with the game's host current.
            watch.MakeCurrent();
            var shown = Assert.IsType<ReplayEndDialog>(DialogController.instance!.current);
            Assert.Equal(ReplayEndDialog.TITLE, shown.title!.text);
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.scoreText!.text);
            Assert.Equal("Level 1 won", shown.outcomeText!.text);
            Assert.Empty(watch.FindObjectsOfType<CompleteDialog>(includeInactive: true));

            // "Watch again" is pressed as a person presses it, through the pointer
            var button = watch.UI.FindButton("ButtonWatchAgain")!;
            var at = button.rectTransform.GetWorldRect().center;
            // A click takes two frames at the same point, one with the button down and one with it
            // released; the choice is read only after the second.
            watch.Step(new ReplayFrame(1f / 60, true, true, false, false, at));
            watch.Step(new ReplayFrame(1f / 60, false, false, true, false, at));
            Assert.Equal(ReplayChoice.WatchAgain, watch.choice);
        }
        finally
        {
            watch.DestroyAll();
            game.MakeCurrent();
        }
        // Checked after DestroyAll and with the game current again, so a run handed over during
        // the teardown would be caught too.
        Assert.Empty(kept);
        Assert.Null(ReplayRecorder.Last);
    }

    [Fact]
    public void Leaving_a_replay_halfway_keeps_no_copy_of_it_either()
    {
        var (replay, _) = Won;
        var game = new HeadlessHost().MadeCurrent();
        var kept = new List<Replay>();
        ReplayRecorder.Finished += kept.Add;
        var watch = new ReplayHost();
        ReplayPlayer.Prepare(watch, replay);
        // Stops at half of the frames, rounded down, so the host is destroyed while the run is
        // still open and a recorder closing it late would show up in kept.
        for (int i = 0; i < replay.frames.Count / 2; i++) watch.Step(replay.frames[i]);
        // the window leaves the replay from its own loop, with the game's host current again
        game.MakeCurrent();
        watch.DestroyAll();
        Assert.Empty(kept);
    }

    [Fact]
    public void A_kept_replay_carries_its_level_file_digest_and_a_changed_level_is_said_before_it_plays()
    {
        var (replay, _) = Won;
        Assert.Equal(LevelLoader.Digest(shipped, 1), replay.levelDigest);
        Assert.False(ReplayPlayer.LevelChanged(replay, shipped));

        CopyLevels();
        string file = Path.Combine(copy, LevelLoader.FileName(1));
        // A space before the key leaves the JSON's values as they were but changes the file's
        // text, so the digest has to notice even an edit that does not alter the level.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"score\"", " \"score\"", StringComparison.Ordinal));
        Assert.True(ReplayPlayer.LevelChanged(replay, copy));
        Assert.Contains("Level 1 has changed since this run was played", ReplayPlayer.LevelChangedNotice(replay));

        // a replay kept before levels had digests cannot tell, and says nothing
        Assert.False(ReplayPlayer.LevelChanged(replay with { levelDigest = "" }, copy));
    }

    [Fact]
    public void A_broken_level_file_refuses_the_replay_with_the_reason_instead_of_a_black_screen()
    {
        var (replay, _) = Won;
        CopyLevels();
        // The text stops after a key with no value, so it is not valid JSON and parsing has to
        // fail.
        File.WriteAllText(Path.Combine(copy, LevelLoader.FileName(1)), "{ \"speed\": ");
        var previous = GameHost.Current;
        var watch = new ReplayHost();
        try
        {
            // The refusal has to come from Prepare itself, before a single frame is stepped.
            var refused = Assert.Throws<ReplayRefused>(() => ReplayPlayer.Prepare(watch, replay, copy));
            Assert.StartsWith("Level 1 cannot be loaded, so its replay cannot play: ", refused.Message);
            Assert.Contains("Level_1.json", refused.Message);
        }
        finally
        {
            watch.DestroyAll();
            previous?.MakeCurrent();
        }
    }

    [Fact]
    public void A_replay_file_of_the_first_format_still_reads_without_a_digest()
    {
        var (replay, _) = Won;
        // Five bytes come before the compressed body: the four letters VBRP and one format number.
        // The body starts with a length byte and the version text, followed by the digest's length
        // byte.
        byte[] current = ReplayCodec.Write(replay with { levelDigest = "" });
        // the first format is the same body without the digest's length byte
        var body = Inflate(current.AsSpan(5).ToArray());
        int versionLength = body[0];
        // Confirms that the byte about to be cut out is the digest's zero length. With a version
        // text of 5 bytes it sits at index 6, so bytes 0 to 5 and everything from 7 on are kept.
        Assert.Equal(0, body[1 + versionLength]);
        var oldBody = body.Take(1 + versionLength).Concat(body.Skip(2 + versionLength)).ToArray();
        var old = new MemoryStream();
        old.Write("VBRP"u8);
        old.WriteByte(1);
        // The stream is disposed at the end of this statement, which writes out the last
        // compressed block; without that, ToArray below would return a truncated body.
        using (var z = new System.IO.Compression.DeflateStream(old, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(oldBody);

        var read = ReplayCodec.Read(old.ToArray(), GameInfo.Version);
        Assert.Equal("", read.levelDigest);
        Assert.Equal((replay.level, replay.claimedScore, replay.frames.Count), (read.level, read.claimedScore, read.frames.Count));
    }

    /// <summary>
    /// Reads raw deflate data with no zlib or gzip header, so the caller has to cut off the file's
    /// own header first.
    /// </summary>
    static byte[] Inflate(byte[] data)
    {
        using var z = new System.IO.Compression.DeflateStream(new MemoryStream(data), System.IO.Compression.CompressionMode.Decompress);
        var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// File.Copy without overwrite throws if the target exists, so this can run only once per test
    /// instance. Only JSON files directly in the shipped directory are copied.
    /// </summary>
    void CopyLevels()
    {
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
    }
}
