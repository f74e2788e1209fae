/*
 * Checks the command-line switches that DevelopmentOnly.Apply turns into stored progress. It
 * returns true when it acted on a switch and false when it found none of its own, and it throws
 * before changing anything if a value is bad.
 */
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

public class DevelopmentOnlyTests : ProgressTestBase
{
    [Fact]
    public void Switches_set_rubies_and_unlocked_level_after_clearing()
    {
        LevelController.SetNumStar(3, 3);
        // Covers both value forms, "--name value" and "--name=value". Clearing has to come before
        // the writes: the three stars are gone, yet 500 and 12 survive.
        Assert.True(DevelopmentOnly.Apply(["--level", "4", "--clear-prefs", "--set-ruby", "500", "--set-unlock-level=12"]));

        Assert.Equal(500, CurrencyController.GetBalance());
        Assert.Equal(12, LevelController.GetUnlockLevel());
        Assert.Equal(0, LevelController.GetNumStar(3, 0));
        Assert.True(store.SaveCount > 0);
    }

    [Fact]
    public void Without_switches_nothing_changes()
    {
        LevelController.SetUnlockLevel(7);
        Assert.False(DevelopmentOnly.Apply(["--data-dir", "/tmp/x", "--seed", "3"]));
        Assert.Equal(7, LevelController.GetUnlockLevel());
    }

    /// <summary>
    /// A following switch does not count as a value, but -5 does and then fails the range check.
    /// 99999999999 does not fit an int, so it is reported as not whole.
    /// </summary>
    [Theory]
    [InlineData("--set-ruby needs a value", "--set-ruby")]
    [InlineData("--set-ruby needs a value", "--set-ruby", "--clear-prefs")]
    [InlineData("--set-ruby needs a whole number, got 'lots'", "--set-ruby", "lots")]
    [InlineData("--set-ruby must be at least 0, got -5", "--set-ruby", "-5")]
    [InlineData("--set-unlock-level must be at least 1, got 0", "--set-unlock-level=0")]
    [InlineData("--set-unlock-level needs a whole number, got '2.5'", "--set-unlock-level", "2.5")]
    [InlineData("--set-unlock-level needs a whole number, got '99999999999'", "--set-unlock-level", "99999999999")]
    [InlineData("--clear-prefs takes no value, got 'yes'", "--clear-prefs=yes")]
    public void Bad_values_are_named_and_nothing_is_applied(string message, params string[] args)
    {
        CurrencyController.SetBalance(40);
        // The valid --clear-prefs comes first, so a balance still at 40 instead of the default 10
        // shows that checking precedes applying.
        var e = Assert.Throws<ArgumentException>(() => DevelopmentOnly.Apply(["--clear-prefs", .. args]));
        Assert.StartsWith(message, e.Message);
        Assert.Equal(40, CurrencyController.GetBalance());
    }
}
