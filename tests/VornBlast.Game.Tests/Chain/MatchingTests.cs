/*
 * Fires shots into small hand-placed chains and checks the score, the surviving balls, the colour
 * census and the speeds that result. A test places its segments, sets special state such as ice or
 * a hidden colour, calls Settle, then shoots and runs the host until the score or a ball's state
 * changes. Chains at speed 0 keep the hit point fixed, while rolling ones show how the parts on
 * either side of a gap move and meet again. The scores expected for 3, 4 and 5 balls are 156, 260
 * and 390, which all equal 13 × n × (n + 1).
 */
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game;
using VornBlast.Game.Ads;
using VornBlast.Game.Autoplay;
using VornBlast.Game.Backend;
using VornBlast.Game.Backend.Cloud;
using VornBlast.Game.Backend.Leaderboard;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.Chain;
using T = VornBlast.Game.Chain.Sphere.Type;

namespace VornBlast.Game.Tests.Chain;

/// <summary>Runs exploding, the gaps they leave, special balls and pushers, on small hand-built chains.</summary>
public sealed class MatchingTests
{
    static ChainFixture Fixture(float speed = 1f)
    {
        // At 120 steps a second a ball at speed 1 moves about 0.008 per step, so contacts and the
        // short delays timed below are resolved finely.
        var f = new ChainFixture(speed: speed, frameTime: 1f / 120f);
        f.AddMain();
        return f;
    }

    /// <summary>
    /// The shot lands just ahead of seg[3] and completes four 3s, leaving 1 2 in front of the gap
    /// and behindGap, 4 and the pusher behind it. The front part ends in a 2, so it is drawn back
    /// only when behindGap is a 2 as well.
    /// </summary>
    [Theory]
    [InlineData(T.Sphere2, true)]
    [InlineData(T.Sphere5, false)]
    public void Four_equal_balls_explode_for_260_and_the_part_ahead_rolls_back_only_towards_its_colour(T behindGap, bool rollsBack)
    {
        using var f = Fixture();
        var seg = f.Segment(7f, 1f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere3, T.Sphere3, behindGap, T.Sphere4, T.Pusher);
        f.Settle();
        var shot = f.Shoot(seg[3], T.Sphere3, 0.2f);
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        Assert.Equal(260, f.Score);
        Assert.Equal(Sphere.Status.Destroyed, shot.status);
        Assert.Equal(new[] { T.Sphere1, T.Sphere2, behindGap, T.Sphere4, T.Pusher }, f.spheres.ConvertAll(s => s.type));
        var front = seg[0];
        var rear = seg[5];
        // The front part has no pusher of its own and stands; the rear part still has one and
        // keeps the level speed.
        Assert.Equal(0f, front.speed);
        Assert.Equal(1f, rear.speed, 3);

        // The roll back is delayed: nothing has changed after 0.25 s, and by 0.35 s it has begun
        // if the colours match.
        f.host.RunFor(0.25f);
        Assert.Equal(0f, front.speed);
        Assert.Equal(1f, rear.speed, 3);
        f.host.RunFor(0.1f);
        if (rollsBack)
        {
            Assert.Equal(Sphere.REVERSE_SPEED, front.speed);
            Assert.Equal(-1, front.direction);
            Assert.Equal(-1, seg[1].direction);
            Assert.True(GameState.IsReversing());
        }
        else
        {
            Assert.Equal(0f, front.speed);
            Assert.False(GameState.IsReversing());
        }
        // Either way the two parts meet again and run on as one segment at the rear's speed.
        Assert.True(f.host.RunUntil(() => seg[1].follower == rear, 3));
        Assert.True(f.RunUntilCalm(1));
        f.host.Tick(2);
        Assert.All(f.spheres, s => Assert.Equal(1, s.direction));
        Assert.Equal(1f, front.speed, 3);
        f.AssertLinksAgreeWithList();
        Assert.Equal(260, f.Score); // two balls of colour 2 meeting do not explode
    }

    /// <summary>
    /// Four 3s go first, for 260. The 1 2 2 in front then rolls back onto the 2 behind the gap,
    /// which makes three 2s for another 156 and leaves 1, 4 and the pusher.
    /// </summary>
    [Fact]
    public void Rolled_back_segment_meeting_its_colour_explodes_again()
    {
        using var f = Fixture();
        var seg = f.Segment(7.5f, 1f, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere3, T.Sphere3, T.Sphere3, T.Sphere2, T.Sphere4, T.Pusher);
        f.Settle();
        f.Shoot(seg[4], T.Sphere3, 0.2f);
        Assert.True(f.host.RunUntil(() => f.Score > 260, 3));
        Assert.Equal(260 + 156, f.Score);
        Assert.True(f.RunUntilCalm(2));
        Assert.Equal(new[] { T.Sphere1, T.Sphere4, T.Pusher }, f.spheres.ConvertAll(s => s.type));
    }

    [Fact]
    public void Iced_balls_count_in_the_run_but_only_lose_a_layer()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere2, T.Sphere4, T.Pusher);
        for (int i = 1; i <= 3; i++) seg[i].iceLayer = 1;
        f.Settle();
        Assert.All(seg.GetRange(1, 3), s => Assert.NotNull(s.look.iceCover));
        var shot = f.Shoot(seg[4], T.Sphere2, 0.2f); // lands in front of the 4, behind the iced run
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        // Three iced 2s and the shot make a run of four, so the full 260 is paid although the shot
        // is the one ball that leaves the list; the six placed balls remain.
        Assert.Equal(260, f.Score);
        Assert.Equal(Sphere.Status.Destroyed, shot.status);
        f.host.RunFor(0.5f);
        Assert.Equal(6, f.spheres.Count);
        Assert.All(seg.GetRange(1, 3), s =>
        {
            Assert.True(s.IsInPlay);
            Assert.Equal(0, s.iceLayer);
            Assert.Null(s.look.iceCover);
        });
    }

    [Fact]
    public void Hidden_ball_next_to_an_exploding_run_shows_its_colour_without_changing_the_census()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Hidden, T.Sphere2, T.Sphere2, T.Sphere4, T.Pusher);
        var hidden = seg[1];
        // The census already counts the colour this ball came with, so the swap takes that one out
        // and puts the new one in. Setting hiddenType alone would leave the count out of step with
        // the chain.
        SphereController.RemoveFromListTypes(hidden.hiddenType);
        hidden.hiddenType = T.Sphere5;
        SphereController.Add2ListTypes(T.Sphere5);
        f.Settle();
        Assert.Equal(1, SphereController.CensusCount(T.Sphere5));
        f.Shoot(seg[3], T.Sphere2, -0.2f);
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        // The shot and two 2s make a run of three. The hidden ball touches that run without being
        // part of it, so it survives, and its colour was already counted while hidden.
        Assert.Equal(156, f.Score);
        Assert.Equal(T.Sphere5, hidden.type);
        // Sprite numbers start at 0, so Sphere5 is drawn with ball_4.
        Assert.Equal("ball_4", hidden.look.renderer!.sprite);
        Assert.Equal(1, SphereController.CensusCount(T.Sphere5));
        Assert.Equal(0, SphereController.CensusCount(T.Sphere2));
    }

    [Fact]
    public void Run_whose_first_ball_is_hidden_never_explodes()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Hidden, T.Hidden, T.Sphere4, T.Pusher);
        f.Settle();
        // The run check is called directly on the first hidden ball, with no shot in play that
        // could start a match by its own colour.
        f.controller.OnListSpheresChanged(seg[1], 2);
        Assert.Equal(0, f.Score);
        Assert.Equal(5, f.spheres.Count);
    }

    /// <summary>
    /// The hit ball is seg[3]. In the first row seg[1] to seg[5] go, five balls for 390. In the
    /// second the pusher cuts off the rear side, so seg[1] to seg[3] go, three balls for 156. The
    /// bomb itself is not scored.
    /// </summary>
    [Theory]
    // Colours within three places of the hit ball all differ: exactly two each side go.
    [InlineData(new[] { T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5, T.Sphere1, T.Sphere2 }, 390, new[] { T.Sphere1, T.Sphere2 })]
    // A pusher right behind the hit ball ends the group on that side.
    [InlineData(new[] { T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher }, 156, new[] { T.Sphere1, T.Pusher })]
    public void Bomb_removes_the_hit_ball_and_up_to_two_on_each_side(T[] chain, int points, T[] left)
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, chain);
        f.Settle();
        var bomb = f.Shoot(seg[3], T.Bomb, 0f);
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        Assert.Equal(Sphere.Status.Destroyed, bomb.status);
        Assert.Equal(points, f.Score);
        Assert.Equal(left, f.spheres.ConvertAll(s => s.type));
        Assert.True(f.RunUntilCalm(1));
    }

    [Fact]
    public void Colour_changer_recolours_five_balls_and_explodes_nothing()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Sphere5, T.Sphere1, T.Sphere2, T.Pusher);
        f.Settle();
        var changer = f.Shoot(seg[3], T.Color, 0f);
        // Chosen while the shot is still on its way, because the hit uses it. The index counts
        // from 0, so 2 means Sphere3.
        changer.colorIndex = 2;
        f.host.RunFor(0.5f);
        Assert.Equal(Sphere.Status.Destroyed, changer.status);
        Assert.Equal(new[] { T.Sphere1, T.Sphere3, T.Sphere3, T.Sphere3, T.Sphere3, T.Sphere3, T.Sphere2, T.Pusher },
            f.spheres.ConvertAll(s => s.type));
        Assert.All(f.spheres.GetRange(1, 5), s => Assert.Equal("ball_2", s.look.renderer!.sprite));
        Assert.Equal(5, SphereController.CensusCount(T.Sphere3));
        Assert.Equal(0, SphereController.CensusCount(T.Sphere4));
        // Five 3s now lie in a row, which would be worth 390 as a match, so a score of 0 shows
        // that recolouring does not set one off.
        Assert.Equal(0, f.Score);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Joker_between_two_runs_explodes_both_and_itself()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere5, T.Sphere1, T.Sphere1, T.Sphere2, T.Sphere2, T.Sphere4, T.Pusher);
        f.Settle();
        var sounds = new List<string>();
        ChainEvents.onSound += (name, volume) => sounds.Add(name + "@" + volume);
        // Aimed slightly behind seg[2], so the joker lands between the 1s and the 2s. It counts
        // once: 2 + 1 + 2 = 5 balls for 390.
        var joker = f.Shoot(seg[2], T.MultiColor, -0.2f);
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        Assert.Equal(390, f.Score);
        Assert.Equal(Sphere.Status.Destroyed, joker.status);
        Assert.Equal(new[] { T.Sphere5, T.Sphere4, T.Pusher }, f.spheres.ConvertAll(s => s.type));
        Assert.Empty(f.controller.listMultiColors);
        // A single Match sound although two colours go: both runs explode as one group.
        Assert.Equal(["Hit@0.5", "Match@0.5"], sounds);
    }

    [Fact]
    public void Pusher_left_at_the_front_explodes_for_10000()
    {
        using var f = Fixture(speed: 0f);
        var seg = f.Segment(7f, 0f, T.Sphere1, T.Sphere1, T.Pusher);
        f.Settle();
        f.Shoot(seg[0], T.Sphere1, 0.2f);
        // The wait ends at the first points, so the pusher's bonus has to arrive together with the
        // run's 156, not in a later step.
        Assert.True(f.host.RunUntil(() => f.Score > 0, 2));
        Assert.Equal(156 + SphereController.LONELY_PUSHER_SCORE, f.Score);
        Assert.Empty(f.spheres);
        Assert.Empty(f.controller.listPushers);
    }

    [Fact]
    public void Rear_head_touching_a_pusher_removes_it_and_runs_34_faster_until_it_catches_up()
    {
        using var f = Fixture(speed: 1f);
        // The front part stands, so the rear part closes in on its pusher at speed 1.
        var front = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Pusher);
        var rear = f.Segment(5f, 1f, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        Assert.True(f.host.RunUntil(() => !front[2].IsInPlay, 2));
        f.host.Tick();
        Assert.Equal(1f + Sphere.REPLACE_SPEED, rear[0].speed, 3);
        Assert.True(rear[0].replacingPusher);
        Assert.True(GameState.IsReplacingPusher());
        Assert.True(f.host.RunUntil(() => rear[0].leader == front[1], 2));
        f.host.Tick();
        Assert.False(GameState.IsReplacingPusher());
        // Catching up ends the replacement: the extra speed comes off, and the joined chain,
        // including the part that stood, runs at the level's 1.
        Assert.All(f.spheres, s => Assert.Equal(1f, s.speed, 3));
        Assert.Equal(new[] { T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere4, T.Pusher }, f.spheres.ConvertAll(s => s.type));
        f.AssertLinksAgreeWithList();
    }

    [Fact]
    public void Shot_grazing_a_pusher_and_joining_in_front_of_the_next_head_replaces_the_pusher()
    {
        using var f = Fixture(speed: 0f);
        var front = f.Segment(7f, 0f, T.Sphere1, T.Sphere2, T.Pusher);
        var rear = f.Segment(5.2f, 0f, T.Sphere3, T.Sphere4, T.Pusher);
        f.Settle();
        var pusher = front[2];
        // The shot rises 0.4 ahead of the rear head, at 5.6, and the front pusher sits at about 7
        // - 2 × 0.52 = 5.96. Both are then less than one spacing away, so the shot meets the two
        // of them.
        var shot = f.Fire(T.Sphere5, rear[0].transform.position + new Vector3(0.4f, -1f, 0), Vector3.UnitY);
        Assert.True(f.host.RunUntil(() => shot.status != Sphere.Status.Flying, 1));
        // Landing leaves the replacement pending. The shot, by then head of the rear part, is
        // checked for the extra speed only after the pusher has gone.
        Assert.True(shot.pendingReplacingPusher);
        Assert.True(f.host.RunUntil(() => !pusher.IsInPlay, 1));
        f.host.Tick();
        Assert.True(shot.isHeader);
        Assert.Equal(Sphere.REPLACE_SPEED, shot.speed, 3);
        Assert.True(f.host.RunUntil(() => shot.leader == front[1], 2));
        f.host.Tick();
        Assert.All(f.spheres, s => Assert.Equal(0f, s.speed, 3));
        Assert.True(GameState.IsNormal());
    }
}
