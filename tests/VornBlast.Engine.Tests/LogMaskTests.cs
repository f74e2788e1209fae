/*
 * Checks that text is masked on its way through Log, by reading back what a capture received. One
 * test feeds lines with known key names, the other registers a secret through LogMask.Hide and
 * logs it inside a sentence.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public sealed class LogMaskTests
{
    /// <summary>
    /// The later rows guard against masking too much: error_code and referralCode merely contain
    /// the word code, and "code 1000" has no key-value form.
    /// </summary>
    [Theory]
    [InlineData("deep link url http://127.0.0.1:5/zbd/callback?code=abcdef123&state=0f9e", "deep link url http://127.0.0.1:5/zbd/callback?code=***&state=***")]
    [InlineData("redirect ?response=%7B%22token%22%3A%22zzz%22%7D&x=1", "redirect ?response=***&x=1")]
    [InlineData("args {\"code_verifier\":\"Abc-123_xyz\",\"grant_type\":\"authorization_code\"}", "args {\"code_verifier\":\"***\",\"grant_type\":\"authorization_code\"}")]
    [InlineData("X-Authorization=ticket-value here", "X-Authorization=*** here")]
    [InlineData("Error code 1000: InvalidParams", "Error code 1000: InvalidParams")]
    [InlineData("error_code=5 referralCode=ABC", "error_code=5 referralCode=ABC")]
    [InlineData("Withdrawing 200", "Withdrawing 200")]
    public void Secret_values_of_known_keys_are_masked_and_other_text_is_left(string line, string logged)
    {
        using var log = Log.Capture();
        Log.Info(line);
        Assert.Equal([logged], log.Lines);
    }

    [Fact]
    public void A_hidden_secret_is_masked_wherever_it_appears_and_short_texts_are_not_hidden()
    {
        // Hide is static and tied to no capture, so a random secret keeps this registration from
        // matching text in other tests.
        var secret = "s3cr3t-" + Guid.NewGuid().ToString("N");
        LogMask.Hide(secret);
        LogMask.Hide("abc");
        using var log = Log.Capture();

        Log.Warn("Failed: the ticket " + secret + " was refused; abc");

        Assert.Equal(["Failed: the ticket *** was refused; abc"], log.Lines);
    }
}
