using Microsoft.Data.Sqlite;
using VornBlast.Desktop.Diag;
using VornBlast.Desktop.Platform;

namespace VornBlast.Desktop.Tests;

/// <summary>
/// Faults of the disk are not faults of the files on it: only a file that says it is damaged
/// is set aside; a full or failing disk leaves it where it is (opened to read, progress not
/// saved), and the log on a full disk stops without taking the game down, at quit too.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<int, bool> SqliteErrors => new()
    {
        // primary result code → set aside as damaged
        { 11, true },  // SQLITE_CORRUPT
        { 26, true },  // SQLITE_NOTADB
        { 1, true },   // SQLITE_ERROR: the file has no tables of ours
        { 10, false }, // SQLITE_IOERR: the disk failed, the file may be intact
        { 13, false }, // SQLITE_FULL
        { 14, false }, // SQLITE_CANTOPEN
        { 8, false },  // SQLITE_READONLY
        { 5, false },  // SQLITE_BUSY: another process holds it
    };

    [Theory]
    [MemberData(nameof(SqliteErrors))]
    public void Only_a_file_that_says_it_is_damaged_is_set_aside(int code, bool damaged)
    {
        string path = _dir.File("settings.db");
        File.WriteAllText(path, "x");
        var e = new SqliteException("test", code);
        Assert.Equal(damaged, SqliteSettingsStore.IsUnreadable(e));
        // the others, with the file there, open it to read instead
        if (!damaged && code != 5) Assert.True(SqliteSettingsStore.IsUnwritable(e, path));
    }

    [Fact]
    public void A_log_on_a_full_disk_stops_quietly_and_quitting_does_not_throw()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux only
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        var log = new LogFile(full);
        VornBlast.Engine.Log.Info("a line the disk has no room for");
        VornBlast.Engine.Log.Warn("and another");
        log.Dispose();
    }

    [Fact]
    public void An_installation_identity_that_reads_wrong_is_set_aside_and_one_that_cannot_be_read_is_left_alone()
    {
        string folder = _dir.File("data");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, InstallationId.FILE_NAME);
        File.WriteAllText(path, "not an identity");
        string fresh = InstallationId.LoadOrCreate(folder, out var aside);
        Assert.True(InstallationId.IsValid(fresh));
        Assert.NotNull(aside);
        Assert.Equal("not an identity", File.ReadAllText(aside!));

        // a folder where the file should be reads as an I/O error: nothing is moved, the error is said
        string other = _dir.File("other");
        Directory.CreateDirectory(Path.Combine(other, InstallationId.FILE_NAME));
        Assert.ThrowsAny<Exception>(() => InstallationId.LoadOrCreate(other, out _));
        Assert.True(Directory.Exists(Path.Combine(other, InstallationId.FILE_NAME)));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(other), p => p.Contains(".unreadable-", StringComparison.Ordinal));
    }
}
