/*
 * Checks that MemorySettingsStore keeps the kind of an entry along with its value. A read of
 * another kind returns the caller's default without converting, and a later write under the same
 * key replaces both value and kind.
 */
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Progress;

public class MemorySettingsStoreTests
{
    // The entry under "k" was written as the first kind; each read names another kind.
    public static TheoryData<string, Action<ISettingsStore>, Func<ISettingsStore, object>, object> OtherKindReads => new()
    {
        { "int read as float", s => s.SetInt("k", 3), s => s.GetFloat("k", 9f), 9f },
        { "int read as string", s => s.SetInt("k", 3), s => s.GetString("k", "d"), "d" },
        { "float read as int", s => s.SetFloat("k", 1.5f), s => s.GetInt("k", -1), -1 },
        { "string read as int", s => s.SetString("k", "7"), s => s.GetInt("k", -1), -1 },
        { "retyped to string, read as int", s => { s.SetInt("k", 5); s.SetString("k", "five"); }, s => s.GetInt("k", -1), -1 },
        { "retyped to string, read as string", s => { s.SetInt("k", 5); s.SetString("k", "five"); }, s => s.GetString("k"), "five" },
    };

    [Theory]
    [MemberData(nameof(OtherKindReads))]
    public void An_entry_read_as_another_kind_gives_the_default(string name, Action<ISettingsStore> write, Func<ISettingsStore, object> read, object expected)
    {
        var store = new MemorySettingsStore();
        write(store);
        // The entry must exist; otherwise the default would only show that the key was missing.
        Assert.True(store.HasKey("k"), name);
        // The string "7" read as an int gives -1, not 7. After 5 is overwritten by "five", an int
        // read gives -1, so no stale 5 remains.
        Assert.Equal(expected, read(store));
    }

    [Fact]
    public void A_null_string_or_key_is_refused_and_leaves_the_entry()
    {
        var store = new MemorySettingsStore();
        store.SetString("k", "kept");
        // The refusal must come before the write, since the old value is read back below.
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Equal("kept", store.GetString("k"));
    }
}
