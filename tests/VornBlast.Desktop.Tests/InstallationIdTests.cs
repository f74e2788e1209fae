/*
 * Checks that the installation's id is created once, survives damage to the settings store and is
 * replaced only when its own file is unusable. Each test works in a temporary folder of its own,
 * which Dispose removes.
 */
using VornBlast.Desktop.Platform;
using VornBlast.Engine;

namespace VornBlast.Desktop.Tests;

/// <summary>The installation's identity: made once, read back on every start, kept apart from the settings store.</summary>
public sealed class InstallationIdTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_first_start_makes_256_random_bits_every_later_start_reads_the_same_and_nothing_is_logged()
    {
        using var log = Log.Capture();
        string first = InstallationId.LoadOrCreate(folder.Path);
        string again = InstallationId.LoadOrCreate(folder.Path);
        using var other = new TempFolder();

        // 256 bits are 32 bytes, written as 64 lower-case hex digits.
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, InstallationId.LoadOrCreate(other.Path));
        Assert.DoesNotContain(log.Lines, l => l.Contains(first, StringComparison.Ordinal));
        // No temporary file may be left beside the finished one, and outside Windows only the
        // owner may read or write the id.
        Assert.False(File.Exists(folder.File(InstallationId.FILE_NAME + ".tmp")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(InstallationId.FILE_NAME)));
    }

    [Fact]
    public void A_settings_store_moved_aside_as_unreadable_leaves_the_identity_alone()
    {
        string id = InstallationId.LoadOrCreate(folder.Path);
        using (var store = SqliteSettingsStore.Open(folder.File(SqliteSettingsStore.FILE_NAME))) store.SetInt("x", 1);
        // The pool may still hold the database file open after the store is disposed; it is
        // emptied before the file is overwritten with plain text.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.WriteAllText(folder.File(SqliteSettingsStore.FILE_NAME), "this is no database");

        using (var reopened = SqliteSettingsStore.Open(folder.File(SqliteSettingsStore.FILE_NAME)))
            Assert.NotNull(reopened.SetAsidePath);

        Assert.Equal(id, InstallationId.LoadOrCreate(folder.Path));
    }

    /// <summary>
    /// The last case is proper hex but has 16 digits where 64 are needed, so length matters as well
    /// as the alphabet.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not hex at all")]
    [InlineData("0123456789abcdef")]
    public void A_damaged_identity_file_is_kept_aside_and_a_new_identity_made(string damaged)
    {
        File.WriteAllText(folder.File(InstallationId.FILE_NAME), damaged);
        using var log = Log.Capture();

        string id = InstallationId.LoadOrCreate(folder.Path);

        Assert.True(InstallationId.IsValid(id));
        var aside = Directory.GetFiles(folder.Path, InstallationId.FILE_NAME + ".unreadable-*");
        // Exactly one file is set aside, and it keeps the damaged text unchanged.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(log.Entries, e => e.Item1 == LogLevel.Error);
    }
}
