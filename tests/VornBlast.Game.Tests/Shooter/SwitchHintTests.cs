/*
 * Tests when the hint for swapping balls appears and what marks it done: a press on the cannon
 * counts only while the hint is showing.
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Shell;

namespace VornBlast.Game.Tests.Shooter;

public sealed class SwitchHintTests : ShooterTestBase
{
    /// <summary>
    /// Creates the canvas and the guide controller before the hint. Both tests call it ahead of
    /// Build, so the hint is already there when the cannon starts; 1.9 s later it is still hidden,
    /// and at 2.1 s it shows.
    /// </summary>
    Guide AddHint()
    {
        var canvas = new GameObject("Canvas", host);
        canvas.AddComponent<Canvas>();
        new GameObject("Guides", host).AddComponent<GuideController>();
        return Hints.Build(canvas.transform, Guide.Type.SwitchBalls, new Vector2(0, -300));
    }

    [Fact]
    public void The_hint_shows_2_s_after_the_start_and_the_first_cannon_press_marks_it_done()
    {
        var hint = AddHint();
        Build();
        TickFor(1.9f);
        Assert.False(hint.content!.activeSelf);
        TickFor(0.2f);
        Assert.True(hint.content.activeSelf);

        host.Tap(CannonScreen());
        Assert.False(hint.content.activeSelf);
        Assert.True(Guide.IsDone(Guide.Type.SwitchBalls));
    }

    [Fact]
    public void A_hint_already_done_is_not_shown_and_a_press_before_it_shows_does_not_finish_it()
    {
        var hint = AddHint();
        Build();
        host.Tap(CannonScreen()); // before the 2 s: nothing is showing, so nothing is done
        Assert.False(Guide.IsDone(Guide.Type.SwitchBalls));

        Guide.SetDone(Guide.Type.SwitchBalls, true);
        TickFor(3f);
        Assert.False(hint.content!.activeSelf);
    }
}
