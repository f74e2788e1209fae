/*
 * Checks that hints show, hide and remember being done, using two hints built into the scene: one
 * that hides itself after three seconds and one that waits for Done. The constructor starts scene
 * 2, whose build calls BuildScene here, so the controller and both hints exist before a test body
 * runs. Whether a hint is done is kept in CPrefs, apart from whether it is showing.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Progress;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shell;

public class GuideTests : ShellTestBase
{
    /// <summary>
    /// Null until BuildScene runs, and replaced whenever a scene is built again.
    /// </summary>
    Guide? quick, stays;

    public GuideTests() => Start(2);

    /// <summary>
    /// The base class calls this at the end of its scene builder, after the services and the dialog
    /// controller are spawned.
    /// </summary>
    protected override void BuildScene(int index, GameHost h)
    {
        var canvas = UiFactory.Canvas("Hud", 10, h);
        canvas.AddComponent<GuideController>();
        quick = Hints.Build(canvas.transform, Guide.Type.TipSkipBall, new Vector2(0, -300), autoHideAfterTime: 3.0f);
        stays = Hints.Build(canvas.transform, Guide.Type.SwitchBalls, new Vector2(0, -400));
    }

    GuideController Guides => GuideController.instance!;

    [Fact]
    public void A_hint_is_hidden_until_shown_and_done_hides_it_and_remembers()
    {
        Assert.False(stays!.content!.activeSelf);
        Guides.Show(Guide.Type.SwitchBalls);
        Assert.True(Guides.IsShowing(Guide.Type.SwitchBalls));
        Assert.False(Guides.IsShowing(Guide.Type.TipSkipBall));
        host.RunFor(10f);
        Assert.True(Guides.IsShowing(Guide.Type.SwitchBalls)); // -1 stays until done

        Guides.Done(Guide.Type.SwitchBalls);
        Assert.False(stays.content.activeSelf);
        Assert.True(CPrefs.GetBool("is_guide_SwitchBalls_done", false));
        Assert.True(Guide.IsDone(Guide.Type.SwitchBalls));
    }

    [Fact]
    public void A_hint_with_a_three_second_auto_hide_is_done_three_seconds_after_it_shows()
    {
        Guides.Show(Guide.Type.TipSkipBall);
        // 2.9 s is just short of the limit; the later 0.15 s brings the total to 3.05 s, just past
        // it.
        host.RunFor(2.9f);
        Assert.True(Guides.IsShowing(Guide.Type.TipSkipBall));
        Assert.False(Guide.IsDone(Guide.Type.TipSkipBall));
        host.RunFor(0.15f);
        Assert.False(Guides.IsShowing(Guide.Type.TipSkipBall));
        Assert.True(Guide.IsDone(Guide.Type.TipSkipBall));
    }

    [Fact]
    public void A_type_without_a_hint_in_the_scene_shows_nothing_and_done_hints_are_not_shown_again()
    {
        Guides.Show(Guide.Type.TipSwitchBalls);
        Assert.False(Guides.IsShowing(Guide.Type.TipSwitchBalls));

        // Sets the stored flag without showing anything, so ShowOnce has only that flag to go by;
        // clearing it makes the same call show the hint.
        Guide.SetDone(Guide.Type.SwitchBalls, true);
        Guides.ShowOnce(Guide.Type.SwitchBalls);
        Assert.False(Guides.IsShowing(Guide.Type.SwitchBalls));
        Guide.SetDone(Guide.Type.SwitchBalls, false);
        Guides.ShowOnce(Guide.Type.SwitchBalls);
        Assert.True(Guides.IsShowing(Guide.Type.SwitchBalls));
    }

    [Fact]
    public void A_shown_hint_carries_its_text_in_a_visible_bubble()
    {
        Guides.Show(Guide.Type.SwitchBalls);
        // The draw list is read after a frame has run, so it reflects the hint just shown.
        host.Tick();
        var texts = host.UI.DrawList.ToList().OfType<VornBlast.Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(Hints.TextOf(Guide.Type.SwitchBalls), texts);
        Assert.DoesNotContain(Hints.TextOf(Guide.Type.TipSkipBall), texts);
    }
}
