/*
 * Exercises the typed preferences of CPrefs on top of a raw settings store: round trips,
 * encryption per key and salt, and the fall back to defaults when a value cannot be read. Many
 * tests write through CPrefs and then inspect or alter the same entry in store directly. CPrefs is
 * static, so useRijndael, Use and setSalt affect the calls that follow them, and their order
 * within a test matters.
 */
using System.Globalization;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

public class CPrefsTests : ProgressTestBase
{
    /// <summary>
    /// Each row carries its write and read as delegates, so they run inside the test under the
    /// encryption mode chosen there. Where a read passes a default, it differs from the expected
    /// value, so a lost entry cannot pass for a stored one.
    /// </summary>
    public static TheoryData<string, Action, Func<object>, object> RoundTrips => new()
    {
        { "int max", () => CPrefs.SetInt("k", int.MaxValue), () => CPrefs.GetInt("k"), int.MaxValue },
        { "int negative", () => CPrefs.SetInt("k", -42), () => CPrefs.GetInt("k", 7), -42 },
        { "long", () => CPrefs.SetLong("k", long.MinValue), () => CPrefs.GetLong("k"), long.MinValue },
        { "float", () => CPrefs.SetFloat("k", 0.1f), () => CPrefs.GetFloat("k"), 0.1f },
        { "string unicode", () => CPrefs.SetString("k", "Zuvo ✓ ünï"), () => CPrefs.GetString("k"), "Zuvo ✓ ünï" },
        { "empty string", () => CPrefs.SetString("k", ""), () => CPrefs.GetString("k", "dflt"), "" },
        { "double", () => CPrefs.SetDouble("k", 1.0 / 3), () => CPrefs.GetDouble("k"), 1.0 / 3 },
        { "bool", () => CPrefs.SetBool("k", true), () => CPrefs.GetBool("k", false), true },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_round_trip_with_and_without_encryption(string name, Action set, Func<object> get, object expected)
    {
        foreach (bool encrypt in new[] { true, false })
        {
            // Clearing first keeps a value written in the previous mode from satisfying the read
            // in this one.
            CPrefs.DeleteAll();
            CPrefs.useRijndael(encrypt);
            set();
            // Equals on boxed values compares the type too, so an int returned where a long is
            // expected fails.
            Assert.True(expected.Equals(get()), $"{name}, encryption {encrypt}: got {get()}");
        }
    }

    [Fact]
    public void Encrypted_ints_and_strings_are_not_readable_in_the_store_but_doubles_are_plain()
    {
        CPrefs.SetInt("coins", 123456);
        CPrefs.SetString("name", "secret-name");
        CPrefs.SetDouble("ask_rate_time", 1712345678.25);

        Assert.DoesNotContain("123456", store.GetString("coins"));
        Assert.DoesNotContain("secret-name", store.GetString("name"));
        Assert.False(store.HasKey("coins") && store.GetInt("coins", -1) == 123456);
        // Doubles are kept as round-trip text in the invariant culture, so the stored form does
        // not depend on the machine's decimal separator.
        Assert.Equal(1712345678.25.ToString("R", CultureInfo.InvariantCulture), store.GetString("ask_rate_time"));
    }

    /// <summary>
    /// The key is part of the password, so equal values still give different stored text.
    /// </summary>
    [Fact]
    public void Same_value_under_two_keys_is_stored_differently()
    {
        CPrefs.SetInt("a", 5);
        CPrefs.SetInt("b", 5);
        Assert.NotEqual(store.GetString("a"), store.GetString("b"));
    }

    /// <summary>
    /// Each row damages the stored coins entry, or the salt it was encrypted with, after 500 has
    /// been written. The moved value was properly encrypted, but under another key's password, so
    /// it must not open here.
    /// </summary>
    public static TheoryData<string, Action<MemorySettingsStore>> Tampering => new()
    {
        { "one character changed", s => s.SetString("coins", Flip(s.GetString("coins"))) },
        { "value moved from another key", s => { CPrefs.SetInt("other", 999); s.SetString("coins", s.GetString("other")); } },
        { "not base64", s => s.SetString("coins", "%%%") },
        { "empty text", s => s.SetString("coins", "") },
        { "plain number", s => s.SetString("coins", "999") },
        { "native int entry", s => s.SetInt("coins", 999) },
        { "salt replaced", _ => CPrefs.setSalt(CPrefs.Store.GetInt(CPrefs.SALT_KEY) + 1) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_tampered_or_undecryptable_value_reads_as_the_default(string name, Action<MemorySettingsStore> tamper)
    {
        CPrefs.SetInt("coins", 500);
        tamper(store);
        Assert.True(CurrencyController.GetBalance() == CurrencyController.DEFAULT_CURRENCY, name);
        // Reading as a string involves no number parsing, so the default has to come from the
        // value failing to open.
        Assert.Equal("d", CPrefs.GetString("coins", "d"));

        // A bool that does not open keeps its default too, rather than turning false.
        store.SetString("music_enabled", store.GetString("coins"));
        Assert.True(CPrefs.GetBool("music_enabled", true), name);
        Assert.False(CPrefs.GetBool("music_enabled", false), name);
    }

    [Fact]
    public void Salt_is_made_once_per_installation_and_kept_in_the_store()
    {
        CPrefs.SetInt("k", 1);
        int salt = store.GetInt(CPrefs.SALT_KEY);
        CPrefs.SetInt("k", 2);
        Assert.Equal(salt, store.GetInt(CPrefs.SALT_KEY));

        // A second installation gets its own salt, and cannot read the first one's values.
        var other = new MemorySettingsStore();
        CPrefs.Use(other);
        // This write makes the second store create its salt. The copied entry then replaces the 3,
        // so reading 0 afterwards shows that neither number came through.
        CPrefs.SetInt("k", 3);
        Assert.NotEqual(salt, other.GetInt(CPrefs.SALT_KEY));
        other.SetString("k", store.GetString("k"));
        Assert.Equal(0, CPrefs.GetInt("k"));

        // Back on the first store the value is still there: nothing about it lived in memory.
        CPrefs.Use(store);
        Assert.Equal(2, CPrefs.GetInt("k"));
    }

    [Fact]
    public void Password_is_32_lowercase_hex_characters_per_key_and_salt()
    {
        string p = PrefsCipher.Password("coins", 17);
        Assert.Matches("^[0-9a-f]{32}$", p);
        Assert.Equal(p, PrefsCipher.Password("coins", 17));
        Assert.NotEqual(p, PrefsCipher.Password("coins", 18));
        Assert.NotEqual(p, PrefsCipher.Password("current_level", 17));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_exactly_when_the_stored_integer_is_1(int stored, bool expected)
    {
        foreach (bool encrypt in new[] { true, false })
        {
            CPrefs.useRijndael(encrypt);
            CPrefs.SetInt("flag", stored);
            // The default is the opposite of the expected result, so only the stored integer can
            // make this pass: a stored 2 must give false even though the default is true.
            Assert.Equal(expected, CPrefs.GetBool("flag", !expected));
        }
    }

    [Fact]
    public void Absent_keys_read_as_the_given_default()
    {
        Assert.True(CPrefs.GetBool("none", true));
        Assert.Equal(7, CPrefs.GetInt("none", 7));
        Assert.Equal("", CPrefs.GetString("none"));
        Assert.Equal(2.5, CPrefs.GetDouble("none", 2.5));
        Assert.Equal(0.0, CPrefs.GetDouble("none"));
    }

    /// <summary>
    /// The text "1,5" must be rejected, not read as 1.5 or, with the comma taken as a group
    /// separator, as 15.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("1,5")]
    public void A_double_that_does_not_parse_reads_as_the_default(string text)
    {
        store.SetString("t", text);
        Assert.Equal(0.0, CPrefs.GetDouble("t"));
        Assert.Equal(9.0, CPrefs.GetDouble("t", 9.0));
    }

    [Fact]
    public void DeleteAll_then_writing_again_starts_a_new_salt_and_stays_readable()
    {
        CPrefs.SetInt("k", 1);
        CPrefs.DeleteAll();
        Assert.False(CPrefs.HasKey("k"));
        CPrefs.SetInt("k", 2);
        Assert.Equal(2, CPrefs.GetInt("k"));
        // The salt must be in the store again, since a value encrypted with one held only in
        // memory could not be read after a restart.
        Assert.True(store.HasKey(CPrefs.SALT_KEY));
    }

    /// <summary>
    /// Replaces the middle character with A, or with B if it already is A, so the text always
    /// changes while its length and base64 alphabet stay valid. For 24 characters that is index 12,
    /// away from any padding at the end. The text must not be empty, as there would be no character
    /// to replace.
    /// </summary>
    private static string Flip(string text)
    {
        var chars = text.ToCharArray();
        int i = chars.Length / 2;
        chars[i] = chars[i] == 'A' ? 'B' : 'A';
        return new string(chars);
    }
}
