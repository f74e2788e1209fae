/*
 * Runs SqliteSettingsStore on real database files in a temporary folder, mostly by writing through
 * one store, disposing it and opening the same path again. The tests cover typed entries, game
 * progress, damaged files, rows of unknown type and a folder that cannot be written.
 * LevelController and CurrencyController reach the store through CPrefs, so CPrefs.Use has to come
 * before progress is read or written.
 */
using Microsoft.Data.Sqlite;
using VornBlast.Desktop.Platform;
using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Desktop.Tests;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    // the preferences belong to a game host: this one stands for the game that reads them
    private readonly HeadlessHost host = new HeadlessHost().MadeCurrent();
    private string DbPath => dir.File(SqliteSettingsStore.FILE_NAME);

    public void Dispose()
    {
        // CPrefs lets go of the test's store before the folder under it is deleted.
        CPrefs.Reset();
        dir.Dispose();
    }

    [Fact]
    public void Entries_survive_reopening_with_their_types()
    {
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            store.SetInt("i", int.MinValue);
            store.SetFloat("f", 0.1f);
            // The quote and bracket would break a statement built by joining text, and the
            // accented letters check the encoding.
            store.SetString("s", "ünï'); DROP TABLE prefs;--");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.SetInt("retyped", 5);
            // A second write under the same key must replace both the value and its type.
            store.SetString("retyped", "five");
        }
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(int.MinValue, store.GetInt("i"));
            Assert.Equal(0.1f, store.GetFloat("f"));
            Assert.Equal("ünï'); DROP TABLE prefs;--", store.GetString("s"));
            Assert.False(store.HasKey("gone"));
            Assert.Equal("five", store.GetString("retyped"));
            // An entry read as another type gives the default rather than a reinterpretation.
            Assert.Equal(-1, store.GetInt("retyped", -1));
            Assert.Equal(9f, store.GetFloat("i", 9f));
            Assert.Equal("d", store.GetString("i", "d"));
            // Checked only after another reopening, so the deletion has to reach the file and not
            // just memory.
            store.DeleteAll();
        }
        using (var store = SqliteSettingsStore.Open(DbPath))
            Assert.False(store.HasKey("i") || store.HasKey("s"));
    }

    [Fact]
    public void Progress_written_through_the_preferences_is_there_after_a_restart()
    {
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            CPrefs.Use(store);
            LevelController.SetUnlockLevel(9);
            // An empty store gives a balance of 10, so crediting 5 makes the 15 expected after the
            // restart.
            CurrencyController.CreditBalance(5);
        }
        // Drops the first store, so the values read below can only come from the file.
        CPrefs.Reset();
        using (var store = SqliteSettingsStore.Open(DbPath))
        {
            CPrefs.Use(store);
            Assert.Equal(9, LevelController.GetUnlockLevel());
            Assert.Equal(15, CurrencyController.GetBalance());
        }
    }

    /// <summary>
    /// Each case names a kind of damage and gives the action that makes it at a path. The last one
    /// is a sound SQLite database whose prefs table has other columns, so it opens but cannot serve
    /// as a store.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is not an SQLite file, just some text that is long enough") },
        { "truncated", p => { MakeRealStore(p); Truncate(p, 1500); } },
        { "foreign schema", p => { using var c = new SqliteConnection("Data Source=" + p + ";Pooling=False"); c.Open();
                                   using var cmd = c.CreateCommand(); cmd.CommandText = "CREATE TABLE prefs (a INTEGER);"; cmd.ExecuteNonQuery(); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_is_set_aside_and_the_game_starts_with_defaults(string name, Action<string> damage)
    {
        damage(DbPath);
        // Taken before the store opens the file, to show that setting it aside changes none of its
        // bytes.
        byte[] original = File.ReadAllBytes(DbPath);

        using var log = Log.Capture();
        // The fixed clock makes the new name predictable: 2025-04-05 06:07:08 becomes the suffix
        // 20250405-060708.
        using var store = SqliteSettingsStore.Open(DbPath, new FixedClock(new DateTimeOffset(2025, 4, 5, 6, 7, 8, TimeSpan.Zero)));

        Assert.True(store.SetAsidePath != null, name);
        Assert.True(log.Contains("moved it to " + store.SetAsidePath + " and started with defaults", LogLevel.Warn), name);
        Assert.Equal(DbPath + ".broken-20250405-060708", store.SetAsidePath);
        Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
        CPrefs.Use(store);
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal(10, CurrencyController.GetBalance());

        // The fresh store works and lasts.
        LevelController.SetUnlockLevel(3);
        // Closes the file before it is reopened. The using declaration disposes the same store
        // again at the end, so Dispose has to bear a second call.
        store.Dispose();
        using var again = SqliteSettingsStore.Open(DbPath);
        Assert.Null(again.SetAsidePath);
        CPrefs.Use(again);
        Assert.Equal(3, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // Both openings get this one instant, so both want the same name and the second has to
        // take the suffix -1.
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero));
        File.WriteAllText(DbPath, "broken one, long enough to not be an empty database file");
        // This opening moves the first text away, which frees the path for the second broken file.
        SqliteSettingsStore.Open(DbPath, clock).Dispose();
        File.WriteAllText(DbPath, "broken two, long enough to not be an empty database file");
        using var store = SqliteSettingsStore.Open(DbPath, clock);

        Assert.Equal(DbPath + ".broken-20250101-000000-1", store.SetAsidePath);
        Assert.StartsWith("broken one", File.ReadAllText(DbPath + ".broken-20250101-000000"));
        Assert.StartsWith("broken two", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void Rows_of_an_unknown_type_are_skipped_and_left_alone()
    {
        // Opened only to create the prefs table that the insert below needs.
        SqliteSettingsStore.Open(DbPath).Dispose();
        // With pooling off, disposing the connection really closes the file before the store opens
        // it.
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The second column is the type, and 0 reads back as an int. Type 7 is unknown and
            // 99999999999 is above int.MaxValue (2147483647), so two rows are skipped and only
            // 'ok' is kept.
            cmd.CommandText = "INSERT INTO prefs VALUES ('odd', 7, 'x'), ('big', 0, 99999999999), ('ok', 0, 4);";
            cmd.ExecuteNonQuery();
        }
        using var store = SqliteSettingsStore.Open(DbPath);
        Assert.Equal(2, store.SkippedRows);
        Assert.False(store.HasKey("odd"));
        Assert.Equal(4, store.GetInt("ok"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_shows_the_saved_progress_and_says_once_it_cannot_save()
    {
        using (var first = SqliteSettingsStore.Open(DbPath))
        {
            CPrefs.Use(first);
            LevelController.SetUnlockLevel(7);
            CurrencyController.SetBalance(42);
        }
        CPrefs.Reset();
        using var ro = ReadOnly.Make(dir.Path);
        if (ro is null) return;   // nothing here can make a folder unwritable
        // Compared with the listing at the end, to show that no file was moved, added or removed.
        var before = Directory.GetFiles(dir.Path).Order().ToList();

        using var log = Log.Capture();
        // Opened through DataFolder, as opposed to the other tests; the cast fails the test if it
        // returns another kind of store.
        using var store = (SqliteSettingsStore)DataFolder.OpenSettings(dir.Path);
        CPrefs.Use(store);
        Assert.Equal(7, LevelController.GetUnlockLevel());
        Assert.Equal(42, CurrencyController.GetBalance());
        Assert.True(store.IsReadOnly);
        Assert.Null(store.SetAsidePath);

        // play goes on in memory; nothing claims a move, and the warning is said once
        LevelController.SetUnlockLevel(8);
        CurrencyController.SetBalance(50);
        // Two changes and a save must not throw, and together with the opening they may log the
        // warning only once.
        store.Save();
        Assert.Equal(8, LevelController.GetUnlockLevel());
        Assert.DoesNotContain(log.Lines, l => l.Contains("moved"));
        Assert.Single(log.Lines, l => l.Contains("cannot be saved"));
        Assert.Equal(before, Directory.GetFiles(dir.Path).Order().ToList());
    }

    private static void MakeRealStore(string path)
    {
        using var store = SqliteSettingsStore.Open(path);
        // 400 values of 50 characters take at least 20,000 bytes, so a cut to 1500 loses most of
        // the data.
        for (int i = 0; i < 400; i++) store.SetString("key_" + i, new string('v', 50));
    }

    private static void Truncate(string path, int length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }
}
