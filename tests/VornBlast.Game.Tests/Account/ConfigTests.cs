/*
 * Starts the game against a scripted configuration answer, waits for the fetch to end, then
 * compares the applied values and the stored text. The good case begins without a cache, while the
 * bad cases fill it before the start.
 */
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Tests.Backend;

namespace VornBlast.Game.Tests.Account;

/// <summary>The remote configuration: fetched from the configuration server at start, cached, and never replaced by a bad answer.</summary>
public sealed class ConfigTests : AccountTestBase
{
    const string Served = """{"adPeriod":45,"rewardedVideoPeriod":120,"rewardedVideoAmount":2,"androidPackageID":"com.vornblast.game","iosAppID":"","macAppID":"","facebookPageID":"vornblast"}""";

    [Fact]
    public void The_configuration_is_fetched_applied_and_kept_for_the_next_start()
    {
        ops["1"] = _ => new HttpAnswer(200, Served);
        Start();
        Fetched();

        // The world-time request is also a GET, so it is filtered out before Single.
        Assert.Equal("http://127.0.0.1:9/config/1", transport.Requests.Single(r => r.Method == "GET" && r.Operation != "ip").Url.AbsoluteUri);
        Assert.Equal((45, 2), (ConfigController.Config!.adPeriod, ConfigController.Config.rewardedVideoAmount));
        Assert.Equal(Served, store.GetString("game_config_1"));
    }

    /// <summary>
    /// Waits on the transport itself, then gives the host two frames to take in the answer.
    /// </summary>
    void Fetched()
    {
        Pump.Until(host, () => transport.InFlight == 0);
        host.Tick(2);
    }

    /// <summary>
    /// The last case is valid JSON with status 200 but none of the settings, so parsing alone must
    /// not count as success.
    /// </summary>
    [Theory]
    [InlineData(500, "oops")]
    [InlineData(200, "<html>not json</html>")]
    [InlineData(404, "")]
    [InlineData(200, "{\"code\":200,\"status\":\"OK\",\"data\":{}}")]
    public void A_bad_answer_keeps_the_cached_configuration(int status, string body)
    {
        store.SetString("game_config_1", Served);
        ops["1"] = _ => new HttpAnswer(status, body);
        Start();
        Fetched();

        Assert.Equal(45, ConfigController.Config!.adPeriod);
        Assert.Equal(Served, store.GetString("game_config_1"));
    }
}
