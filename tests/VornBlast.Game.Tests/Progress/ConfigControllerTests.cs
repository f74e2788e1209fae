namespace VornBlast.Game.Tests.Progress;

public class ConfigControllerTests : ProgressTestBase
{
    private const string JSON = """{"adPeriod":90,"rewardedVideoPeriod":300,"rewardedVideoAmount":5,"androidPackageID":"com.vorn","iosAppID":"1","macAppID":"2","facebookPageID":"3"}""";

    [Fact]
    public void Applied_config_is_stored_plain_and_read_back_by_the_next_instance()
    {
        var first = new ConfigController { versionAPI = "2" };
        first.Awake();
        first.ApplyConfig(JSON);

        Assert.Equal(JSON, store.GetString("game_config_2"));
        Assert.True(CPrefs.IsEncrypting);
        Assert.Equal(90, ConfigController.Config!.adPeriod);

        var next = new ConfigController { versionAPI = "2" };
        next.Awake();
        Assert.Same(next, ConfigController.instance);
        Assert.Equal(5, next.config!.rewardedVideoAmount);
        Assert.Equal("com.vorn", next.config.androidPackageID);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_config_keeps_the_one_already_loaded(string bad)
    {
        var controller = new ConfigController();
        controller.Awake();
        controller.ApplyConfig(JSON);

        controller.ApplyConfig(bad);

        Assert.Equal(90, ConfigController.Config!.adPeriod);
        Assert.True(CPrefs.IsEncrypting);
    }

    [Fact]
    public void Encryption_switched_off_by_a_caller_stays_off()
    {
        CPrefs.useRijndael(false);
        new ConfigController().ApplyConfig(JSON);
        Assert.False(CPrefs.IsEncrypting);
    }
}
