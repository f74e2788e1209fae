/*
 * Runs the create-operator command in process, with a string reader in place of the terminal,
 * against an operators file in a fresh temporary directory. One test carries the written hash into
 * a running backend and signs in with it; the other checks that refused input leaves no file
 * behind.
 */
using System.Net;
using System.Text.Json.Nodes;
using VornBlast.Server.Console;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>--create-operator: the password read from the terminal, only its salted hash written,
/// the other operators in the file kept, and the written hash good for signing in.</summary>
public sealed class CreateOperatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vb-operators").FullName;
    /// <summary>
    /// This property hides System.IO.File inside the class, so the calls below spell out the full
    /// name.
    /// </summary>
    private string File => Path.Combine(_dir, "operators.json");

    public void Dispose() => Directory.Delete(_dir, true);

    private int Run(string name, string typed, out string said)
    {
        var output = new StringWriter();
        var code = CreateOperatorCommand.Run(name, File, new StringReader(typed + "\n"), output, interactive: false);
        said = output.ToString();
        return code;
    }

    private JsonObject Operators() => JsonNode.Parse(System.IO.File.ReadAllText(File))!["Console"]!["Operators"]!.AsObject();

    [Fact]
    public async Task The_written_hash_signs_the_operator_in_and_the_password_itself_is_nowhere_in_the_file()
    {
        Assert.Equal(0, Run("carol", "a password of some length", out _));
        Assert.Equal(0, Run("dave", "another long password", out _));
        // A second run for carol replaces her entry, so three runs leave two operators and her
        // first password must stop working.
        Assert.Equal(0, Run("carol", "carol's new password!", out _));

        var text = System.IO.File.ReadAllText(File);
        // All three typed passwords contain this word, so one search covers them all.
        Assert.DoesNotContain("password", text);
        Assert.Equal(["carol", "dave"], Operators().Select(o => o.Key).Order());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));

        await using var b = await Backend.StartAsync(new() { ["Console:Operators:carol"] = Operators()["carol"]!.GetValue<string>() });
        using var browser = new ConsoleClient(b);
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.SignInAsync("carol", "a password of some length")).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.SignInAsync("carol", "carol's new password!")).StatusCode);
    }

    [Theory]
    [InlineData("bob", "too short", 1, "at least 12 characters")]
    [InlineData("", "a password of some length", 2, "1 to 40 letters")]
    [InlineData("a:b", "a password of some length", 2, "1 to 40 letters")]
    [InlineData("bob/../x", "a password of some length", 2, "1 to 40 letters")]
    public void A_bad_name_or_a_short_password_writes_nothing(string name, string password, int code, string message)
    {
        // Code 1 is a short password ("too short" has 9 characters), code 2 a refused name.
        Assert.Equal(code, Run(name, password, out var said));
        Assert.Contains(message, said);
        Assert.False(System.IO.File.Exists(File));
    }
}
