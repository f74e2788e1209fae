using System.IO.Compression;
using System.Text;
using CsCheck;
using VornBlast.Fuzzing;
using VornBlast.Game.Chain.Levels;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Replays;
using VornBlast.Game.Rewards;
using VornBlast.Game.Tests.Replays;

namespace VornBlast.Game.Tests.Fuzz;

/// <summary>Generated level files, replay files and deep links: each parser answers a value or
/// its own refusal with a reason, never any other exception.</summary>
public sealed class FileFuzz
{
    private static readonly string[] JsonPieces =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u0000", "\\uD800", "null", "true", "-1", "0", "1e308", "-1e308", "2147483648",
        "9223372036854775808", "\"listBalls\"", "\"numColors\"", "\"attacks\"", "\"numPaths\"", "\"shooterType\"", "h", "b", "i9", "*", "x99",
        new string('[', 200), "\u202E", "\uFFFF",
    ];

    /// <summary>Inputs that once broke the reader, kept as cases.</summary>
    private static readonly string[] LevelFindings =
    [
        """{"numColors":2147483647,"attacks":[]}""",
        """{"attacks":[{"listBalls":"r999999999"}]}""",
        // a lone surrogate in a field's name threw from the JSON reader instead of refusing the file
        """{"speed":0.31,"numPaths":1,"\uD800":1}""",
        """{"speed":0.31,"listBalls":"\uDC00x"}""",
    ];

    [Fact]
    public void Level_files()
    {
        var dir = LevelLoader.ShippedLevelsDirectory;
        var samples = LevelLoader.LevelNumbers(dir).Take(30).Select(n => File.ReadAllText(Path.Combine(dir, LevelLoader.FileName(n)))).ToArray();
        FuzzRun.Run("levels", LevelFindings, FuzzRun.TextLike(samples, JsonPieces), text =>
        {
            try
            {
                var attacks = LevelLoader.Parse("fuzz.json", text);
                Assert.NotNull(attacks);
            }
            catch (LevelLoadException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }, t => t.Length > 400 ? t[..400] + "…" : t);
    }

    private static byte[] Wrap(byte[] body, byte format = ReplayCodec.FORMAT_VERSION)
    {
        var file = new MemoryStream();
        file.Write("VBRP"u8);
        file.WriteByte(format);
        using (var z = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        return file.ToArray();
    }

    private static byte[] Body(byte[] file)
    {
        using var z = new DeflateStream(new MemoryStream(file, 5, file.Length - 5), CompressionMode.Decompress);
        var body = new MemoryStream();
        z.CopyTo(body);
        return body.ToArray();
    }

    private static readonly byte[][] ReplayFindings =
    [
        Wrap([5, .. "1.0.0"u8, 1, 0]),
        Wrap([]),
    ];

    [Fact]
    public void Replay_files()
    {
        var good = new[] { RecordedRuns.Play(1, 2).file, RecordedRuns.Play(3, 5).file };
        var bodies = good.Select(Body).ToArray();
        long played = 0;
        // The file as it is damaged on disk, or a body damaged before it was packed (which gets
        // past the inflater to the reader's own fields).
        var gen = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Bool, Gen.Int).Select((i, packed, seed) =>
            packed ? Wrap(FuzzRun.Mutate(bodies[i], new Random(seed))) : FuzzRun.Mutate(good[i], new Random(seed)));
        FuzzRun.Run("replays", ReplayFindings, gen, file =>
        {
            Replay read;
            try
            {
                read = ReplayCodec.Read(file, GameInfo.Version);
            }
            catch (ReplayRefused e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                return;
            }
            // A file that still reads plays to some result within its limits; a few are played
            // (each is a whole level run).
            if (Interlocked.Increment(ref played) % 16 != 1) return;
            var r = ReplayPlayer.Play(read, new ReplayLimits { wallTime = TimeSpan.FromSeconds(5) });
            Assert.False(string.IsNullOrEmpty(r.message));
        }, f => Convert.ToBase64String(f));
    }

    private static readonly string[] LinkSamples =
    [
        "vornblast://zbd/callback?code=abc123&state=s1",
        "http://127.0.0.1:41234/zbd/callback?code=abc&state=xyz",
        "app://vornblast/connect?response=%7B%22success%22%3Atrue%2C%22token%22%3A%22t%22%7D",
        "vornblast://wallet?response=",
    ];

    private static readonly string[] LinkPieces =
    [
        "?", "&", "=", "#", "%", "%zz", "%00", "%E2%80%AE", "+", "//", "@", ":", "[", "]", "::1", "code=", "state=", "response=",
        "user:pw@", "\\", "\u0000", "\uD800", " ", "..", "/../", "xn--", ":99999",
    ];

    private static readonly string[] LinkFindings = ["vornblast://%", "http://[::1", "a:?%zz=%zz", "app://x?=&&=="];

    [Fact]
    public void Deep_links()
    {
        FuzzRun.Run("deeplinks", LinkFindings, FuzzRun.TextLike(LinkSamples, LinkPieces), link =>
        {
            // What a link handler does with whatever the system hands over.
            _ = DeepLink.SameEndpoint(link, LinkSamples[0]);
            foreach (var name in new[] { "code", "state", "response", "error", "" }) _ = DeepLink.Param(link, name);
            var logged = DeepLink.ForLog(link);
            // The query carries codes and tokens: never in the log.
            Assert.DoesNotContain('?', logged);
            if (Uri.TryCreate(link, UriKind.Absolute, out var u) && u.UserInfo.Length == 0 && u.IsAbsoluteUri)
                Assert.True(DeepLink.SameEndpoint(link, link), link);
        });
    }
}
