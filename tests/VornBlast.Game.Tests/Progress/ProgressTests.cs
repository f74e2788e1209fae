/*
 * Checks the stored player progress: levels, stars, rubies, boosters, attempts and tips. The tests
 * write through the static controllers and read back through them, through CPrefs or from the
 * store's save counter. Where listeners are involved, they also count or order the events raised.
 * Each case starts on an empty store from the base class, so expected numbers build on the
 * defaults, such as 10 rubies and 2 of a booster.
 */
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

public class ProgressTests : ProgressTestBase
{
    /// <summary>
    /// The reads are delegates because the table is built apart from the test instance; they must
    /// run only after the base constructor has installed the empty store.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshInstall => new()
    {
        { "current level", () => LevelController.GetCurrentLevel(), 1 },
        { "unlocked level", () => LevelController.GetUnlockLevel(), 1 },
        { "moved level", () => LevelController.GetMovedLevel(), 1 },
        { "rubies", () => CurrencyController.GetBalance(), 10 },
        { "booster 0", () => Utils.GetBoosterNumber(0), 2 },
        { "booster 3", () => Utils.GetBoosterNumber(3), 2 },
        { "stars of level 1", () => LevelController.GetNumStar(1, 0), 0 },
        { "attempts", () => Utils.GetNumAttempts(4), 0 },
        { "tip shown", () => Utils.IsTipShown(4), false },
        { "ask rate time", () => Utils.GetAskRateTime(), 0.0 },
        { "leaderboard score", () => CUtils.GetLeaderboardScore(), 0 },
        { "game rated", () => CUtils.IsGameRated(), false },
        { "action time", () => CUtils.GetActionTime("spin"), 0.0 },
        { "music", () => CPrefs.GetBool(PrefKeys.MUSIC_ENABLED, PrefKeys.DEFAULT_MUSIC_ENABLED), true },
        { "sound", () => CPrefs.GetBool(PrefKeys.SOUND_ENABLED, PrefKeys.DEFAULT_SOUND_ENABLED), true },
        { "hint done", () => CPrefs.GetBool(PrefKeys.GuideDone("SwitchBalls"), false), false },
        { "tournament flag", () => CPrefs.Store.GetInt(PrefKeys.IS_IN_TOURNAMENT), 0 },
        { "total coins", () => CPrefs.Store.GetInt(PrefKeys.TOTAL_COINS), 0 },
        { "config", () => ConfigController.Config?.ToString() ?? "none", "none" },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void A_fresh_install_reads_the_defaults(string name, Func<object> read, object expected)
    {
        // Equals on boxed values also compares the type, so an int 0 would not match 0.0. The
        // message is built even on success, which runs read twice, so a read in the table must not
        // change state.
        Assert.True(expected.Equals(read()), $"{name}: got {read()}");
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(null, 2, 2)]
    public void Stars_never_decrease(int? stored, int set, int expected)
    {
        // A null means no earlier result, so the first write is taken as it is. With 3 stored, a
        // later 2 is dropped and 3 remains.
        if (stored is int s) LevelController.SetNumStar(5, s);
        LevelController.SetNumStar(5, set);
        Assert.Equal(expected, LevelController.GetNumStar(5, 0));
        // Level 6 was never written, so this returns the default passed in and shows that stars
        // are kept per level.
        Assert.Equal(0, LevelController.GetNumStar(6, 0));
    }

    /// <summary>
    /// A debit equal to the balance is accepted and leaves 0, while 11 from 10 is refused whole,
    /// not cut down to 10. A debit of -5 is refused too, as subtracting it would raise the balance
    /// to 15.
    /// </summary>
    [Theory]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 3, true, 7)]
    [InlineData(10, -5, false, 10)]
    public void Debits_never_take_the_balance_below_zero(int balance, int debit, bool accepted, int after)
    {
        CurrencyController.SetBalance(balance);
        int changed = 0;
        CurrencyController.onBalanceChanged += () => changed++;
        // The save count is taken after the balance is set up, so only the debit's own save is
        // measured. The listener is likewise added after that setup.
        int saves = store.SaveCount;

        Assert.Equal(accepted, CurrencyController.DebitBalance(debit));
        Assert.Equal(after, CurrencyController.GetBalance());
        Assert.Equal(accepted ? 1 : 0, changed);
        // A refused debit must not touch the store at all; an accepted one saves exactly once.
        Assert.Equal(accepted ? saves + 1 : saves, store.SaveCount);
    }

    [Fact]
    public void A_credit_saves_then_raises_changed_before_increased()
    {
        var seen = new List<string>();
        // The listener reads the balance itself, so "changed 35" (10 + 25) proves the new value is
        // already in place when the event is raised.
        CurrencyController.onBalanceChanged += () => seen.Add("changed " + CurrencyController.GetBalance());
        CurrencyController.onBalanceIncreased += v => seen.Add("increased " + v);

        CurrencyController.CreditBalance(25);

        Assert.Equal(["changed 35", "increased 25"], seen);
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// Adding int.MaxValue to the default 10 would overflow to a negative number, so the balance
    /// stops at int.MaxValue. That still counts as a change and raises one event, while -1 leaves
    /// 10 and raises none.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Credits_refuse_negative_amounts_and_never_wrap(int credit, int after)
    {
        int events = 0;
        CurrencyController.onBalanceChanged += () => events++;
        CurrencyController.CreditBalance(credit);
        Assert.Equal(after, CurrencyController.GetBalance());
        Assert.Equal(credit < 0 ? 0 : 1, events);
    }

    [Fact]
    public void Changing_a_booster_stores_the_new_count_and_raises_its_id()
    {
        var ids = new List<int>();
        Utils.onBoosterNumberChanged += ids.Add;

        // The change is relative to the default of 2, so -1 leaves 1. Booster 2 keeps its own
        // count.
        Utils.ChangeBoosterNumber(1, -1);
        Assert.Equal(1, Utils.GetBoosterNumber(1));
        Assert.Equal(2, Utils.GetBoosterNumber(2));
        Assert.Equal([1], ids);

        Utils.SetBoosterNumber(2, 9);
        Assert.Equal(9, Utils.GetBoosterNumber(2));
        // SetBoosterNumber stores the count without raising the event, so the list still holds
        // only the id from ChangeBoosterNumber.
        Assert.Equal([1], ids);
    }

    [Fact]
    public void Attempts_count_up_and_tips_are_remembered_per_level()
    {
        Utils.IncreaseNumAttempts(3);
        Utils.IncreaseNumAttempts(3);
        Utils.ShowTip(3);
        Assert.Equal(2, Utils.GetNumAttempts(3));
        Assert.Equal(0, Utils.GetNumAttempts(4));
        Assert.True(Utils.IsTipShown(3));
        Assert.False(Utils.IsTipShown(4));
    }

    /// <summary>
    /// The keys are spelled out as literals on purpose: renaming one would leave values already
    /// saved under the old name unread.
    /// </summary>
    [Fact]
    public void Progress_keys_are_the_ones_other_screens_read()
    {
        LevelController.SetCurrentLevel(4);
        LevelController.SetUnlockLevel(5);
        LevelController.SetNumStar(4, 2);
        Utils.ChangeBoosterNumber(0, 1);
        CurrencyController.SetBalance(30);
        CUtils.SetLeaderboardScore(77);

        Assert.Equal(4, CPrefs.GetInt("current_level"));
        Assert.Equal(5, CPrefs.GetInt("unlocked_level"));
        Assert.Equal(2, CPrefs.GetInt("num_star_level_4"));
        // The default 2 plus 1 is stored as the full count 3, not as a difference from the
        // default.
        Assert.Equal(3, CPrefs.GetInt("booster_0_number"));
        Assert.Equal(30, CPrefs.GetInt(CurrencyController.CURRENCY));
        Assert.Equal(77, CPrefs.GetInt("leaderboard_score"));
    }
}
