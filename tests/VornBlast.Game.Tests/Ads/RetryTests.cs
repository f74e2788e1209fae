/*
 * Measures how a full-screen ad unit retries failed loads. The base class starts the shell with a
 * failure rate of 1, and a test swaps House.settings while running to make later loads succeed or
 * fail. Failures are observed through the load-failed event of a format, which carries the unit's
 * id because units of one format share it. A FullScreenAd created here is ended with Shutdown.
 */
using VornBlast.Game.Ads;
using VornBlast.Game.Platform;

namespace VornBlast.Game.Tests.Ads;

/// <summary>Failed loads of a full-screen unit come back after 2, 4, 8 … 64 s of game time and never stop.</summary>
public sealed class RetryTests() : AdTestBase(new AdSettings { loadFailureRate = 1, displayFailureRate = 0, loadSeconds = 0 })
{
    [Fact]
    public void Seven_failures_in_a_row_wait_2_4_8_16_32_64_64_seconds_and_a_success_starts_again_at_2()
    {
        const string unit = "0123456789abcdef";
        var failures = new List<float>();
        // Attached before Initialize so the first failure is seen, and filtered by unit because
        // other units of this format may report here as well.
        House.Events(MaxAdFormat.Interstitial).OnAdLoadFailedEvent += (u, _) =>
        {
            if (u == unit) failures.Add(host.Time.time);
        };
        var ad = new FullScreenAd(Home, House, MaxAdFormat.Interstitial, unit, "Test interstitial");
        ad.Initialize();
        // Eight failures give seven gaps. Their waits add up to 2+4+8+16+32+64+64 = 190 seconds,
        // well within the limit of 400.
        host.RunUntil(() => failures.Count == 8, 400);

        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Length == 7, string.Join(", ", failures));
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], gaps.Select(g => MathF.Round(g)).ToArray());
        // A retry can only start on a frame, so a gap may run over by up to 2.5 frames but not
        // fall short beyond rounding.
        Assert.All(gaps, g => Assert.InRange(g - MathF.Round(g), -0.001f, 2.5f * host.FrameTime));

        House.settings = new AdSettings { loadFailureRate = 0, loadSeconds = 0 };
        // Longer than the longest wait of 64 seconds, so the pending retry is certain to have run
        // and succeeded.
        host.RunFor(65);
        Assert.True(ad.IsReady);
        Assert.Equal(0, ad.retryAttempt);

        House.settings = new AdSettings { loadFailureRate = 1, loadSeconds = 0 };
        ad.Show(); // shown and closed below: the reload fails
        host.RunFor(3.1f);
        host.ClickButton("ButtonCloseAd");
        host.RunFor(0.1f);
        // The success put the count back to 0, so this failure is attempt 1 and waits 2 seconds,
        // not 64.
        Assert.Equal(1, ad.retryAttempt);
        Assert.Equal(2f, ad.lastRetryDelay);
        ad.Shutdown();
    }

    [Fact]
    public void A_placeholder_unit_never_loads_and_keeps_retrying_every_64_seconds()
    {
        House.settings = new AdSettings { loadFailureRate = 0, loadSeconds = 0 };
        // Loads are set to succeed, so the failures come from the placeholder id alone.
        var ad = new FullScreenAd(Home, House, MaxAdFormat.RewardedInterstitial, "ENTER_REWARD_INTER_AD_UNIT_ID_HERE", "Rewarded interstitial ad");
        ad.Initialize();
        // Failures fall near 0, 2, 6, 14, 30, 62, 126 and 190 seconds, so by 200 the delay has
        // reached its ceiling of 64.
        host.RunFor(200);

        Assert.False(ad.IsReady);
        Assert.True(ad.retryAttempt >= 6, "attempts so far: " + ad.retryAttempt);
        Assert.Equal(64f, ad.lastRetryDelay);
        ad.Shutdown();
    }

    [Fact]
    public void Units_that_no_flow_shows_are_never_loaded_and_one_asked_for_starts_loading()
    {
        var loads = new List<string>();
        foreach (var format in Enum.GetValues<MaxAdFormat>())
            House.Events(format).OnAdLoadFailedEvent += (u, _) => loads.Add(format + ":" + u);
        // Each load fails here, so a unit that tried to load would show up in the list. Banners
        // are left out below because they load by themselves.
        host.RunFor(130);
        Assert.Equal([], loads.Where(l => !l.StartsWith(nameof(MaxAdFormat.Banner), StringComparison.Ordinal)));

        Home.ShowInterstitial(); // not ready yet: it starts loading (and retrying) from now on
        host.RunFor(10);
        Assert.Contains(MaxAdFormat.Interstitial + ":" + Home.InterstitialAdUnitId, loads);
    }
}
