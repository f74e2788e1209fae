using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>Names other players see: one that only looks like a taken name is taken, and
/// invisible or direction-changing characters are refused.</summary>
public sealed class DisplayNameTests
{
    public static TheoryData<string, string, string?> Names => new()
    {
        // name, what the service answers (the error, or "ok"), the name it keeps
        { "ALICE", "NameNotAvailable", null },
        { "\u0410lice", "NameNotAvailable", null },           // a Cyrillic capital A
        { "A\u04CFice", "NameNotAvailable", null },           // a Cyrillic palochka for the l
        { "AIice", "NameNotAvailable", null },                // a capital I for the l
        { "Álice", "NameNotAvailable", null },                // an accent
        { "\uFF21lice", "NameNotAvailable", null },           // a fullwidth A: NFKC makes it Alice
        { "Ali\u200Dce", "InvalidParams", null },             // a zero-width joiner
        { "Ali\u200Bce", "InvalidParams", null },             // a zero-width space
        { "\u202EecilA", "InvalidParams", null },             // a right-to-left override
        { "Ali\u2066ce\u2069", "InvalidParams", null },       // a left-to-right isolate
        { "Ali\tce", "InvalidParams", null },
        { "A1ice", "NameNotAvailable", null },                // a one for the l
        { "Alicia", "ok", "Alicia" },
        { "AliceI", "ok", "AliceI" },
        { "Rival_I", "ok", "Rival_I" },                       // a capital I is not a capital L
        { "Zoë", "ok", "Zoë" },
        { "\uFF22ob", "ok", "Bob" },                         // kept in its NFKC form
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_name_that_looks_like_a_taken_one_is_taken(string name, string answer, string? kept)
    {
        await using var b = await Backend.StartAsync();
        var alice = await b.LoginAsync("alice");
        Assert.True((await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Alice" }, alice)).Status == System.Net.HttpStatusCode.OK);
        var rival = await b.LoginAsync("rival");
        Assert.True((await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Rival_L" }, rival)).Status == System.Net.HttpStatusCode.OK);
        var other = await b.LoginAsync("other");

        var x = await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, other);

        if (answer == "ok")
        {
            Assert.Equal(System.Net.HttpStatusCode.OK, x.Status);
            Assert.Equal(kept, x.Data.GetProperty("DisplayName").GetString());
        }
        else Assert.Equal(answer, x.Root.GetProperty("error").GetString());
    }

    [Fact]
    public async Task Names_set_before_skeleton_keys_still_hold_their_look_alikes()
    {
        await using var b = await Backend.StartAsync();
        var old = await b.LoginAsync("old");
        await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "Oliver" }, old);
        // as an earlier build stored it: the key in capitals
        await b.Db.WriteAsync((c, tx) => Storage.Sql.Exec(c, tx, "UPDATE players SET display_name_key='OLIVER' WHERE id=$i", ("$i", old.PlayFabId)));
        await b.RestartAsync();

        var other = await b.LoginAsync("new");
        var x = await b.ClientAsync("UpdateUserTitleDisplayName", new { DisplayName = "0liver" }, other);
        Assert.Equal("NameNotAvailable", x.Root.GetProperty("error").GetString());
    }
}
