/*
 * Turns a Replay into the bytes of a replay file and back. Write lays the fields out in one fixed
 * order, compresses them and puts the magic and format byte in front; Read checks that prefix,
 * inflates the rest under a size limit and takes the fields in the same order through Reader. The
 * two must change together, since nothing in the body names a field. Write reports a replay that
 * breaks its limits with ArgumentException, which LevelRunProof catches, while Read answers bad
 * content with ReplayRefused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Chain.Recording;

/// <summary>
/// The replay file: "VBRP", a format version byte, then a deflated body (header, claimed
/// ending, frames). Format 2 adds the level file's digest after the game version; format 1
/// files (kept in the data folder before it) still read, with no digest. A frame is a flag byte (input, and whether
/// a fader or toast covered the screen and took presses), its duration only when it changed and the
/// pointer only when it moved, so a steady 60 fps run costs little more than a byte a frame.
/// Reading never trusts the file: every size is bounded before anything is allocated.
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// The format Write puts in new files. Read also accepts FIRST_FORMAT, so a layout change needs
    /// a new number and a branch in Read for the older ones.
    /// </summary>
    public const byte FORMAT_VERSION = 2;
    const byte FIRST_FORMAT = 1;
    /// <summary>The most a replay file may hold, compressed (its base64 fits a request to the backend).</summary>
    public const int MAX_FILE_BYTES = 160 * 1024;
    /// <summary>Half an hour at 60 frames a second; a longer run is not recorded.</summary>
    public const int MAX_FRAMES = 108_000;
    /// <summary>
    /// The largest frame takes 13 bytes: 1 of flags, 4 of duration and 8 of pointer. The 33 is the
    /// digest with its length byte, and each booster takes 4. A new field must be allowed for here,
    /// or Inflate may refuse a long but valid run.
    /// </summary>
    const int MAX_BODY_BYTES = 96 + 32 + 33 + BoosterID.COUNT * 4 + MAX_FRAMES * 13;
    static readonly byte[] MAGIC = "VBRP"u8.ToArray();

    /// <summary>
    /// These bits are stored in files, so their values must stay. Together they make 127, which is
    /// why Read refuses a higher flag byte.
    /// </summary>
    const byte HELD = 1, PRESSED = 2, RELEASED = 4, BACK = 8, NEW_DT = 16, MOVED = 32, COVERED = 64;

    public static byte[] Write(Replay r)
    {
        if (r.frames.Count > MAX_FRAMES) throw new ArgumentException($"a replay holds at most {MAX_FRAMES} frames");
        var body = new MemoryStream();
        var w = new BinaryWriter(body, Encoding.UTF8);
        var version = Encoding.UTF8.GetBytes(r.gameVersion);
        w.Write((byte)version.Length); w.Write(version);
        // 64 hex digits become 32 bytes. A digest of any other length, "" included, is stored as
        // length 0 and reads back as "".
        var digest = r.levelDigest.Length == 64 ? Convert.FromHexString(r.levelDigest) : [];
        w.Write((byte)digest.Length); w.Write(digest);
        w.Write((ushort)r.level); w.Write(r.seed);
        w.Write(r.rngState.Item1); w.Write(r.rngState.Item2); w.Write(r.rngState.Item3); w.Write(r.rngState.Item4);
        // Tournament is 1 and autoplay 2, so both together give 3, the highest mode Read accepts.
        w.Write((byte)((r.tournament ? 1 : 0) | (r.autoplay ? 2 : 0)));
        w.Write((byte)r.boosters.Length);
        foreach (int b in r.boosters) w.Write(b);
        w.Write(r.clock.time); w.Write(r.clock.unscaledTime); w.Write(r.clock.frameCount);
        w.Write(r.clock.fixedAccumulator); w.Write(r.clock.timeScale);
        w.Write(r.claimedScore); w.Write(OutcomeCode(r.claimedOutcome));
        w.Write(r.frames.Count);
        // NaN makes the first frame differ from what came before, so it carries both its duration
        // and its pointer. Read depends on the first duration being there.
        float dt = float.NaN;
        Vector2 at = new(float.NaN);
        foreach (var f in r.frames)
        {
            byte flags = (byte)((f.held ? HELD : 0) | (f.pressed ? PRESSED : 0) | (f.released ? RELEASED : 0) | (f.back ? BACK : 0) | (f.covered ? COVERED : 0));
            // Compares bits, so a change from +0 to -0 counts as new. For a steady run the first
            // frame takes 13 bytes and later ones 1 each; a frame where only the pointer moves
            // takes 9.
            bool newDt = BitConverter.SingleToInt32Bits(f.dt) != BitConverter.SingleToInt32Bits(dt);
            bool moved = f.pointer != at;
            if (newDt) flags |= NEW_DT;
            if (moved) flags |= MOVED;
            w.Write(flags);
            if (newDt) w.Write(dt = f.dt);
            if (moved) { w.Write(f.pointer.X); w.Write(f.pointer.Y); at = f.pointer; }
        }
        w.Flush();

        var file = new MemoryStream();
        file.Write(MAGIC);
        file.WriteByte(FORMAT_VERSION);
        // The stream must be disposed before file is measured or copied, because closing it writes
        // the last compressed bytes; leaveOpen keeps file usable afterwards. GetBuffer can be
        // longer than what was written, hence the explicit length.
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(body.GetBuffer(), 0, (int)body.Length);
        if (file.Length > MAX_FILE_BYTES) throw new ArgumentException($"the replay is larger than {MAX_FILE_BYTES} bytes");
        return file.ToArray();
    }

    /// <summary>Reads a replay; anything malformed, oversized or of another version is a <see cref="ReplayRefused"/> with the reason.</summary>
    public static Replay Read(ReadOnlySpan<byte> file, string expectedGameVersion)
    {
        // Checked before the input is copied or inflated, so an oversized file costs nothing more.
        if (file.Length > MAX_FILE_BYTES) throw new ReplayRefused($"The replay is larger than {MAX_FILE_BYTES} bytes.");
        // The length test comes first, so slicing off the magic and reading the format byte after
        // it stay in range.
        if (file.Length < MAGIC.Length + 1 || !file[..MAGIC.Length].SequenceEqual(MAGIC)) throw new ReplayRefused("This is not a replay file.");
        byte format = file[MAGIC.Length];
        if (format is not (FIRST_FORMAT or FORMAT_VERSION))
            throw new ReplayRefused($"Replay format {format} is not supported (this game reads formats {FIRST_FORMAT} and {FORMAT_VERSION}).");

        byte[] body = Inflate(file[(MAGIC.Length + 1)..].ToArray());
        var r = new Reader(body);
        string version = Encoding.UTF8.GetString(r.Bytes(r.Byte()));
        // The match must be exact. It is tested before the remaining fields, so a file from
        // another version gets this reason and not a puzzling one about a later field.
        if (version != expectedGameVersion)
            throw new ReplayRefused($"The replay was recorded by game version {version}, not {expectedGameVersion}.");
        string levelDigest = "";
        // Format 1 has no digest bytes here; reading them anyway would eat into the level number
        // and shift every later field.
        if (format >= 2)
        {
            int n = r.Byte();
            if (n is not (0 or 32)) throw new ReplayRefused("The replay's level digest is malformed.");
            levelDigest = Convert.ToHexStringLower(r.Bytes(n));
        }
        int level = r.UShort();
        ulong seed = r.ULong();
        // Tuple elements are evaluated left to right, so the four parts come back in the order
        // written, and the casts keep their bits.
        var rng = ((uint)r.Int(), (uint)r.Int(), (uint)r.Int(), (uint)r.Int());
        byte mode = r.Byte();
        if (mode > 3) throw new ReplayRefused("The replay's mode is unknown.");
        int boosterCount = r.Byte();
        // The file's count must equal this game's before it sizes the array, so it cannot ask for
        // a larger one.
        if (boosterCount != BoosterID.COUNT) throw new ReplayRefused("The replay's boosters do not match this game.");
        var boosters = new int[boosterCount];
        for (int i = 0; i < boosterCount; i++)
            boosters[i] = Check(r.Int(), b => b is >= 0 and <= 1_000_000, "booster stock");
        // Arguments are read in the order Write stored them, so they must not be reordered. The
        // frame number stays at least MAX_FRAMES below int.MaxValue, leaving room to count up
        // through the longest replay.
        var clock = new Engine.ClockState(
            Check(r.Double(), Finite, "clock"), Check(r.Double(), Finite, "clock"),
            Check(r.Int(), n => n >= 0 && n < int.MaxValue - MAX_FRAMES, "frame number"),
            Check(r.Double(), a => a is >= 0 and < 1, "clock"),
            Check(r.Float(), s => s is >= 0 and <= 100, "time scale"));
        // Any value is accepted, since the score is only a claim.
        int score = r.Int();
        string outcome = r.Byte() switch
        {
            0 => "running",
            1 => "won",
            2 => "lost",
            _ => throw new ReplayRefused("The replay's ending is unknown."),
        };
        int count = r.Int();
        // Tested before the array is allocated; zero frames are allowed.
        if (count < 0 || count > MAX_FRAMES) throw new ReplayRefused($"The replay has more than {MAX_FRAMES} frames.");
        var frames = new ReplayFrame[count];
        float dt = float.NaN;
        Vector2 at = Vector2.Zero;
        // Stays false until a frame brings a duration. A file whose first frame lacks one is
        // refused, so the NaN above never reaches a frame.
        bool haveDt = false;
        for (int i = 0; i < count; i++)
        {
            byte flags = r.Byte();
            if (flags > 127) throw new ReplayRefused("A frame of the replay is malformed.");
            if ((flags & NEW_DT) != 0) { dt = Check(r.Float(), d => d is >= 0 and <= 10, "frame duration"); haveDt = true; }
            if (!haveDt) throw new ReplayRefused("A frame of the replay has no duration.");
            // Without MOVED the pointer keeps its last position, just as dt keeps its last value.
            if ((flags & MOVED) != 0)
                at = new(Check(r.Float(), Coordinate, "pointer"), Check(r.Float(), Coordinate, "pointer"));
            frames[i] = new(dt, (flags & HELD) != 0, (flags & PRESSED) != 0, (flags & RELEASED) != 0, (flags & BACK) != 0, at, (flags & COVERED) != 0);
        }
        // Leftover bytes mean that the frame count and the body disagree, so the whole file is
        // refused.
        if (!r.AtEnd) throw new ReplayRefused("The replay has data after its last frame.");
        return new Replay
        {
            gameVersion = version, levelDigest = levelDigest, level = level, seed = seed, rngState = rng, tournament = (mode & 1) != 0, autoplay = (mode & 2) != 0,
            boosters = boosters, clock = clock, claimedScore = score, claimedOutcome = outcome, frames = frames,
        };
    }

    /// <summary>
    /// Stricter than its name: negative values and those from 1e9 up fail too.
    /// </summary>
    static bool Finite(double d) => double.IsFinite(d) && d >= 0 && d < 1e9;
    static bool Coordinate(float f) => float.IsFinite(f) && MathF.Abs(f) < 100_000;

    /// <summary>
    /// Hands the value back so that a read can be checked inside an expression. NaN fails the range
    /// tests passed here, as its comparisons are false.
    /// </summary>
    static T Check<T>(T value, Func<T, bool> ok, string what) =>
        ok(value) ? value : throw new ReplayRefused($"The replay's {what} is out of range.");

    /// <summary>
    /// Anything but "won" or "lost" becomes 0, which Read turns into "running". The codes must
    /// match the switch there.
    /// </summary>
    static byte OutcomeCode(string outcome) => outcome switch { "won" => 1, "lost" => 2, _ => 0 };

    // inflates at most MAX_BODY_BYTES: a small file that expands without end is refused, not followed
    static byte[] Inflate(byte[] compressed)
    {
        try
        {
            using var z = new DeflateStream(new MemoryStream(compressed), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the chunk is stored, so output never exceeds the limit and at most
                // one 16384-byte buffer is inflated beyond it. The refusal passes through the
                // catch below, which takes only InvalidDataException.
                if (output.Length + n > MAX_BODY_BYTES) throw new ReplayRefused("The replay expands beyond its size limit.");
                output.Write(buffer, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException) { throw new ReplayRefused("The replay is damaged (its compressed data is malformed)."); }
    }

    /// <summary>
    /// A forward-only cursor over the inflated body. Every read goes through Take, and numbers are
    /// little-endian to match BinaryWriter.
    /// </summary>
    sealed class Reader(byte[] data)
    {
        int at;
        public bool AtEnd => at == data.Length;
        ReadOnlySpan<byte> Take(int n)
        {
            // Compares n with the bytes left instead of adding it to at, which could overflow for
            // a huge n. A failed read leaves at where it was.
            if (n < 0 || data.Length - at < n) throw new ReplayRefused("The replay ends too early (truncated).");
            var span = data.AsSpan(at, n);
            at += n;
            return span;
        }
        public byte[] Bytes(int n) => Take(n).ToArray();
        public byte Byte() => Take(1)[0];
        public int UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    }
}
