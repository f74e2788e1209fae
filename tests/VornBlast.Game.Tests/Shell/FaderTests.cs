/*
 * Checks the timing, cover and target of scene changes, with and without the fade. Each test
 * starts a scene, asks for a change through SceneLoader or the fader itself, then steps the
 * headless host and reads the cover and the builds list, which gains one index per scene built.
 * Times are compared in unscaled seconds.
 */
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class FaderTests : ShellTestBase
{
    ScreenFader Fader => ScreenFader.instance!;

    [Fact]
    public void Loading_with_the_fade_covers_the_screen_for_DURATION_before_and_after_the_load()
    {
        Start(0);
        double asked = host.Time.unscaledTimeAsDouble;
        SceneLoader.LoadScene(2, true);
        Assert.True(Fader.isCovered);

        host.RunUntil(() => builds.Contains(2), 2f);
        double loaded = host.Time.unscaledTimeAsDouble;
        // Fades advance in whole frames, so the load may come up to one and a half frames late but
        // never early.
        Assert.InRange(loaded - asked, ScreenFader.DURATION, ScreenFader.DURATION + 1.5 * host.FrameTime);
        Assert.True(Fader.isCovered);
        Assert.Equal(1f, Fader.cover.color.a, 2);

        host.RunUntil(() => !Fader.isCovered, 2f);
        Assert.InRange(host.Time.unscaledTimeAsDouble - loaded, ScreenFader.DURATION, ScreenFader.DURATION + 1.5 * host.FrameTime);
        Assert.Equal(2, host.Scenes.activeSceneIndex);
        Assert.Equal(new[] { 0, 2 }, builds);
    }

    [Fact]
    public void Without_the_fade_the_scene_changes_at_the_end_of_the_frame_and_nothing_covers_it()
    {
        Start(0);
        SceneLoader.LoadScene(1, false);
        // No tick separates the request from this check, so the scene has already changed when
        // LoadScene returns.
        Assert.Equal(1, host.Scenes.activeSceneIndex);
        Assert.False(Fader.isCovered);
        SceneLoader.ReloadScene(false);
        Assert.Equal(new[] { 0, 1, 1 }, builds);
    }

    [Fact]
    public void The_fade_completes_while_game_time_is_frozen()
    {
        Start(2);
        // A fade driven by scaled time would stand still here, and RunUntil would return false at
        // its limit.
        host.Time.timeScale = 0;
        SceneLoader.ReloadScene(true);
        Assert.True(host.RunUntil(() => builds.Count == 2 && !Fader.isCovered, 2f));
        Assert.Equal(new[] { 2, 2 }, builds);
    }

    [Fact]
    public void A_second_request_while_covering_loads_once_the_latest_target()
    {
        Start(0);
        SceneLoader.LoadScene(1, true);
        // Short enough that scene 1 has not been built yet, so the second request can still
        // replace it.
        host.RunFor(0.1f);
        SceneLoader.LoadScene(2, true);
        host.RunFor(2f);
        Assert.Equal(new[] { 0, 2 }, builds);
        Assert.False(Fader.isCovered);
    }

    [Fact]
    public void The_splash_colour_fade_takes_its_own_time_and_colour_then_uncovers_as_usual()
    {
        Start(0);
        Fader.ColorFade("scene1", 1.0f, VornBlast.Engine.Color.white);
        host.RunFor(0.5f);
        Assert.InRange(Fader.cover.color.a, 0.4f, 0.6f);
        Assert.Equal(1f, Fader.cover.color.r);
        Assert.DoesNotContain(1, builds);
        // 0.5 + 0.55 = 1.05 s, just past the 1.0 s fade: scene 1 is built while the cover is still
        // up.
        host.RunFor(0.55f);
        Assert.Contains(1, builds);
        Assert.True(Fader.isCovered);
        host.RunFor(ScreenFader.DURATION + 0.05f);
        Assert.False(Fader.isCovered);

        // the next ordinary fade is back to its own colour and length
        SceneLoader.LoadScene(2, true);
        host.RunFor(0.2f);
        Assert.Equal(0.02f, Fader.cover.color.r, 3);
    }
}
