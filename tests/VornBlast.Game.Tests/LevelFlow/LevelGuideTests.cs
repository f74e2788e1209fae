/*
 * Checks when each tutorial hint shows, where it points and what makes it go. Every test first
 * writes what the player has already learnt into the settings, then opens a level through
 * GameApp.Start, because the choice of hint depends on those settings and the level number. The
 * swap hint waits for a press on the cannon, while the tips leave after a fixed time; both are
 * then marked as done.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;
using VornBlast.Game.Tests.Map;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>The tutorial hints of the real level scene, opened as the game opens a level.</summary>
public sealed class LevelGuideTests : MapTestBase
{
    void OpenLevel(int level)
    {
        GameApp.Start(host, new GamePlatform { store = store, clock = clock, splash = false, startScene = GameApp.LEVEL_SCENE, level = level });
        host.Tick();
    }

    /// <summary>
    /// Searches inactive objects too, since a hint must also be found while hidden. Single fails
    /// the test if a type has no guide or more than one.
    /// </summary>
    GameObject Content(Guide.Type type) =>
        host.FindObjectsOfType<Guide>(includeInactive: true).Single(g => g.type == type).content!;

    Vector2 CannonScreen()
    {
        var p = host.Camera.WorldToScreenPoint(BallShooter.instance!.pivot.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_swap_hint_points_at_the_cannon_2_s_into_the_first_level_and_goes_with_the_first_press_on_it()
    {
        // a player past the first-run tutorial (which teaches the swap itself)
        CPrefs.Use(store);
        CPrefs.SetBool(FirstRunTutorial.DONE_KEY, true);
        OpenLevel(1);
        // The checks at 1.9 s and 2.1 s bracket the hint's two seconds.
        host.RunFor(1.9f);
        Assert.False(Content(Guide.Type.SwitchBalls).activeSelf);
        host.RunFor(0.2f);
        var content = Content(Guide.Type.SwitchBalls);
        Assert.True(content.activeInHierarchy);

        // The content's parent carries the rectangle on the screen, so that is compared with the
        // cannon's screen point.
        var hint = content.transform.parent!.gameObject.GetComponent<RectTransform>()!.GetWorldRect();
        var cannon = CannonScreen();
        Assert.InRange(cannon.X, hint.xMin, hint.xMax);
        Assert.InRange(hint.yMin, cannon.Y - 10, cannon.Y + 120); // just above the cannon, the hand pointing down

        host.Tap(cannon);
        Assert.False(content.activeSelf);
        Assert.True(Guide.IsDone(Guide.Type.SwitchBalls));
    }

    [Theory]
    [InlineData(2, false, Guide.Type.TipSkipBall)]
    [InlineData(3, true, Guide.Type.TipSwitchBalls)]
    [InlineData(9, true, Guide.Type.TipSwitchBalls)]
    public void Once_the_swap_is_learnt_a_level_opens_with_its_tip_which_goes_by_itself(int level, bool skipTipDone, Guide.Type shown)
    {
        // The settings must use the same store that OpenLevel hands to the game, or the flags set
        // here would not reach the level.
        CPrefs.Use(store);
        CPrefs.SetBool(FirstRunTutorial.DONE_KEY, true);
        Guide.SetDone(Guide.Type.SwitchBalls, true);
        Guide.SetDone(Guide.Type.TipSkipBall, skipTipDone);
        OpenLevel(level);
        host.RunFor(0.1f);

        Assert.True(Content(shown).activeInHierarchy);
        Assert.False(Content(Guide.Type.SwitchBalls).activeSelf);
        // The tip has already shown for 0.1 s; this run takes it just past TIP_TIME with no press
        // at all.
        host.RunFor(LevelGuides.TIP_TIME + 0.1f);
        Assert.False(Content(shown).activeSelf);
        Assert.True(Guide.IsDone(shown));
    }
}
