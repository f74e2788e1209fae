/*
 * Covers the two ways of reading a wave's ball string. Parse and ParseToken are lenient and leave
 * what they do not recognise open, while CheckToken applies the strict rules for level files and
 * returns the problem as text, or null when there is none.
 */
using VornBlast.Game.Chain;

namespace VornBlast.Game.Tests.Levels;

public class WaveStringTests
{
    [Fact]
    public void Extra_spaces_are_ignored_and_tokens_keep_their_order()
    {
        var balls = WaveString.Parse("   1     2  \t h   ");
        Assert.Equal(
            [new WaveToken(Sphere.Type.Sphere1, false, 0), new WaveToken(Sphere.Type.Sphere2, false, 0),
             new WaveToken(Sphere.Type.Hidden, false, 0)],
            balls);
    }

    /// <summary>
    /// A null type with random false is an open token, as for "q", which the lenient reader accepts
    /// without complaint.
    /// </summary>
    public static TheoryData<string, Sphere.Type?, bool, int> Tokens => new()
    {
        { "5", Sphere.Type.Sphere5, false, 0 },
        { "b", Sphere.Type.Black, false, 0 },
        { "h", Sphere.Type.Hidden, false, 0 },
        { "n", null, true, 0 },
        { "ni2", null, true, 2 },
        { "i3n", null, true, 3 },
        { "x", null, false, 0 },
        { "i1", null, false, 1 },
        { "q", null, false, 0 },
        // Not an exact match of "2": the colour is left to the walk, only the ice stays.
        { "2i3", null, false, 3 },
        // Only the digit right after the first "i" counts.
        { "ni2i3", null, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void Token_rules(string token, Sphere.Type? type, bool random, int ice)
    {
        var t = WaveString.ParseToken(token);
        Assert.Equal(new WaveToken(type, random, ice), t);
        // Open means neither a fixed colour nor a random one: "x" and "i1" are open, "n" is not.
        Assert.Equal(type is null && !random, t.IsOpen);
    }

    [Theory]
    [InlineData("i")]
    [InlineData("ni")]
    [InlineData("nix")]
    public void Ice_without_a_digit_is_a_format_error(string token)
    {
        // This is the one case here where the lenient reader throws, since an "i" must be followed
        // by a digit.
        var e = Assert.Throws<FormatException>(() => WaveString.ParseToken(token));
        Assert.Contains(token, e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Blank_string_has_no_balls(string? s) => Assert.Empty(WaveString.Parse(s));

    /// <summary>
    /// A null problem means the token is accepted. "2i1" is refused because the lenient reader
    /// would keep its ice and drop colour 2.
    /// </summary>
    [Theory]
    [InlineData("1", 5, null)]
    [InlineData("h", 2, null)]
    [InlineData("ni3", 5, null)]
    [InlineData("xi1", 5, null)]
    [InlineData("i2", 5, null)]
    [InlineData("4", 3, "numColors 3")]
    [InlineData("ni4", 5, "1 to 3")]
    [InlineData("ni0", 5, "1 to 3")]
    [InlineData("2i1", 5, "would lose its colour")]
    [InlineData("hi1", 5, "would lose its colour")]
    [InlineData("q", 5, "unknown token \"q\"")]
    [InlineData("11", 5, "unknown token")]
    [InlineData("N", 5, "unknown token")]
    public void Level_files_use_the_strict_form(string token, int numColors, string? problem)
    {
        var why = WaveString.CheckToken(token, numColors);
        if (problem is null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }
}
