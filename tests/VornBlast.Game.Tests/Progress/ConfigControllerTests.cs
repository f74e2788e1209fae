/*
 * Checks how a ConfigController stores a remote configuration, reloads it and publishes it through
 * static members. The tests apply one JSON text, then look at the raw store, at the static Config
 * and at later instances. Create puts each controller on the test's host and sets versionAPI while
 * the component is being added.
 */
using VornBlast.Engine;
using VornBlast.Game.Progress;

namespace VornBlast.Game.Tests.Progress;

public class ConfigControllerTests : ProgressTestBase
{
    private const string JSON = """{"adPeriod":90,"rewardedVideoPeriod":300,"rewardedVideoAmount":5,"androidPackageID":"com.vorn","iosAppID":"1","macAppID":"2","facebookPageID":"3"}""";


    private ConfigController Create(string version = "1") =>
        new GameObject("Config", host).AddComponent<ConfigController>(c => c.versionAPI = version);

    [Fact]
    public void Applied_config_is_stored_plain_and_read_back_by_the_next_instance()
    {
        Create("2").ApplyConfig(JSON);

        // Reads the store directly rather than through CPrefs, so encrypted text would fail the
        // comparison.
        Assert.Equal(JSON, store.GetString("game_config_2"));
        Assert.True(CPrefs.IsEncrypting);
        Assert.Equal(90, ConfigController.Config!.adPeriod);

        var next = Create("2");
        Assert.Same(next, ConfigController.instance);
        Assert.Equal(5, next.config!.rewardedVideoAmount);
        Assert.Equal("com.vorn", next.config.androidPackageID);

        // The version is part of the key: nothing was stored for "3", so its config stays null.
        Assert.Null(Create("3").config);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_config_keeps_the_one_already_loaded(string bad)
    {
        var controller = Create();
        controller.ApplyConfig(JSON);

        using var log = Log.Capture();
        controller.ApplyConfig(bad);

        Assert.Equal(90, ConfigController.Config!.adPeriod);
        Assert.True(CPrefs.IsEncrypting);
        // The text null is valid JSON that yields no object, so it is ignored without the warning
        // the other two inputs cause.
        Assert.Equal(bad != "null", log.Contains("ConfigController: stored configuration is not readable", LogLevel.Warn));
    }

    [Fact]
    public void Encryption_switched_off_by_a_caller_stays_off()
    {
        // ApplyConfig must restore the setting it found, not simply switch encryption on.
        CPrefs.useRijndael(false);
        Create().ApplyConfig(JSON);
        Assert.False(CPrefs.IsEncrypting);
    }

    [Fact]
    public void A_destroyed_controller_is_no_longer_published()
    {
        var controller = Create();
        controller.ApplyConfig(JSON);
        GameObject.Destroy(controller.gameObject);
        host.Tick();
        Assert.Null(ConfigController.Config);
    }
}
