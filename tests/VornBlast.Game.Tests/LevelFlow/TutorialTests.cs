using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Chain;
using VornBlast.Game.Chain.Flow;
using VornBlast.Game.Chain.Shooter;
using VornBlast.Game.Platform;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;
using VornBlast.Game.Shell;
using Step = VornBlast.Game.Chain.Flow.FirstRunTutorial.Step;

namespace VornBlast.Game.Tests.LevelFlow;

/// <summary>The first-run tutorial, played through with a pointer at a person's pace.</summary>
public sealed class TutorialTests : IDisposable
{
    // one player's settings across the levels they play (each level here runs on a host of its own)
    readonly MemorySettingsStore store = new();

    // each level's host is its own and starts fresh
    public void Dispose()
    {
        if (GameHost.Current == null) return;
        LevelScene.ResetStatics();
        CPrefs.Reset();
    }

    HeadlessHost Level(int level, ulong seed = 3)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        host.MakeCurrent();
        CPrefs.Use(store);
        LevelScene.Build(host, level);
        host.RunFor(0.5f);
        return host;
    }

    static Vector2 Screen(GameHost host, Vector3 world)
    {
        var s = host.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static string Shown(GameHost host) =>
        host.Find("TutorialBubble") is { activeInHierarchy: true } ? host.Find("TutorialText")!.GetComponent<Text>()!.text : "";

    [Fact]
    public void The_steps_come_one_at_a_time_as_the_player_does_each_and_then_never_again()
    {
        var host = Level(1);
        var tutorial = FirstRunTutorial.instance!;
        var seen = new List<Step> { tutorial.step };
        void Until(Func<bool> done, float seconds, Action? each = null)
        {
            Assert.True(host.RunUntil(() => { each?.Invoke(); if (seen[^1] != tutorial.step) seen.Add(tutorial.step); return done(); }, seconds),
                $"stuck at {tutorial.step}: \"{Shown(host)}\"");
        }
        Assert.Equal(FirstRunTutorial.TextOf(Step.Aim), Shown(host));
        // no other bubble while the tutorial talks: not the swap hint, not a tip
        Assert.False(GuideController.instance!.IsShowing(Guide.Type.SwitchBalls));

        // aim: the pointer sweeps across the screen over half a second
        for (int i = 0; i <= 30; i++) { host.PointerMove(new Vector2(100 + 15 * i, 600)); host.Tick(); }
        Until(() => tutorial.step == Step.Fire, 0.2f);

        // fire, then make a match: a newcomer's hand plays
        var bot = new Autoplayer(host, new HeadlessPointer(host), profile: PlayerProfile.Newcomer, seed: 5);
        Until(() => tutorial.step == Step.Swap, 60, bot.Step);

        // swap: a press on the cannon
        host.RunUntil(() => BallShooter.instance is { isReplacing: false, isExchanging: false, flyingBall: null }, 2);
        host.Tap(Screen(host, BallShooter.instance!.pivot.position));
        Until(() => tutorial.step == Step.Hole, 1);
        Assert.Equal(FirstRunTutorial.TextOf(Step.Hole), Shown(host));
        Until(() => tutorial.step == Step.Done, FirstRunTutorial.HOLE_STEP_TIME + 0.5f);

        Assert.Equal([Step.Aim, Step.Fire, Step.Match, Step.Swap, Step.Hole, Step.Done], seen.Distinct());
        Assert.Equal("", Shown(host));
        Assert.True(FirstRunTutorial.IsDone());
        LevelScene.ResetStatics();
        Assert.Equal("", Shown(Level(1)));
    }

    [Fact]
    public void Skip_ends_it_for_good_and_the_skip_place_stays_where_it_was()
    {
        var host = Level(2);
        var area = host.Find("TutorialSkipArea")!.GetComponent<RectTransform>()!.anchoredPosition;
        host.ClickButton("ButtonSkipTutorial");
        Assert.Equal("", Shown(host));
        Assert.True(FirstRunTutorial.IsDone());

        LevelScene.ResetStatics();
        var again = Level(2);
        Assert.Equal("", Shown(again));
        // a replay is checked on a fresh install, where the tutorial shows: a press there must do the same either way
        Assert.Equal(area, again.Find("TutorialSkipArea")!.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.True(again.Find("TutorialSkipArea")!.activeInHierarchy);
    }

    [Fact]
    public void A_player_who_leaves_half_way_goes_on_from_the_same_step_on_the_next_level()
    {
        var host = Level(1);
        for (int i = 0; i <= 30; i++) { host.PointerMove(new Vector2(100 + 15 * i, 600)); host.Tick(); }
        host.Tick();
        Assert.Equal(Step.Fire, FirstRunTutorial.instance!.step);
        LevelScene.ResetStatics();

        var next = Level(2);
        Assert.Equal(FirstRunTutorial.TextOf(Step.Fire), Shown(next));
        LevelScene.ResetStatics();
        // past the first levels it shows no more, done or not
        Assert.Null(Level(3).Find("Tutorial"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bubble_keeps_off_the_track_the_hole_and_the_cannon(int level)
    {
        var host = Level(level);
        var bubble = host.Find("TutorialBubble")!.GetComponent<RectTransform>()!;
        var centre = bubble.anchoredPosition;
        var half = bubble.sizeDelta / 2 + new Vector2(Sphere.RADIUS * 100, Sphere.RADIUS * 100);
        Vector2 Canvas(Vector3 world) => Screen(host, world) - new Vector2(UiFactory.WIDTH / 2, UiFactory.HEIGHT / 2);
        var marks = Paths.instance!.waypoints.SelectMany(w => w).Append(BallShooter.instance!.pivot.position).Select(Canvas);
        Assert.DoesNotContain(marks, p => MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Y - centre.Y) < half.Y);
    }
}
