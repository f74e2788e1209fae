/*
 * Checks the easing curves and the tweens that run on them, with a headless host standing in for
 * the real frame loop. A test starts tweens on a GameObject, steps the host by frames or seconds,
 * then reads what the callbacks recorded or where the transform ended up. Nothing moves between
 * those steps, so the expected numbers follow from frame counts at 60 fps and the host's time
 * scale.
 */
using System.Numerics;
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class TweenTests
{
    readonly HeadlessHost host = new HeadlessHost().MadeCurrent();

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // The ends are compared exactly, so a tween can land on its target without rounding. The
        // middle gets a wide range because some curves leave 0 to 1 on the way.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_have_their_usual_shape(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_and_value_tween_completes_once_after_the_final_value()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);

        // OutBack passes 8 before settling, so the callback also receives values above the target.
        // Running 2 s for a 0.5 s tween would expose a late value or a second "done".
        var go = new GameObject("t", host);
        var events = new List<string>();
        Tween.Value(go, 2, 8, 0.5f, v => events.Add($"{v:0.###}"))
            .SetEase(Ease.OutBack)
            .OnComplete(() => events.Add("done"));
        host.RunFor(2);
        Assert.Equal("8", events[^2]);
        Assert.Equal("done", events[^1]);
        Assert.Single(events, "done");
        Assert.Equal(30, events.Count - 1); // one value per frame for 0.5 s at 60 fps
    }

    [Fact]
    public void Delay_unscaled_and_cancel()
    {
        var go = new GameObject("t", host);
        float delayed = -1, unscaled = -1, cancelled = -1;
        var completed = false;
        Tween.Value(go, 0, 1, 0.1f, v => delayed = v).SetDelay(0.5f);
        Tween.Value(go, 0, 1, 0.1f, v => unscaled = v).SetUnscaled();
        var c = Tween.Value(go, 0, 1, 0.1f, v => cancelled = v).OnComplete(() => completed = true);
        // Set after the tweens are made, yet it governs them. In 0.3 s of real time the unscaled
        // tween passes its 0.1 s, and the plain one gets 0.15 s, enough to finish. The delayed one
        // needs 0.6 s of game time, which is 1.2 s real.
        host.Time.timeScale = 0.5f;
        host.RunFor(0.3f);
        Tween.Cancel(c);
        Assert.Equal(1f, unscaled);
        Assert.Equal(-1f, delayed); // 0.15 s of game time so far
        host.RunFor(1.2f);
        Assert.Equal(1f, delayed);
        Assert.Equal(1f, cancelled); // it had finished before the cancel…
        Assert.True(completed);

        // Reuses both variables: three frames at half speed are 0.025 s, so the value stays near
        // 0.025, and a completion would turn the flag false.
        var late = Tween.Value(go, 0, 1, 1f, v => cancelled = v).OnComplete(() => completed = false);
        host.Tick(3);
        Tween.Cancel(late);
        host.RunFor(2);
        Assert.True(completed); // …this one had not, so no OnComplete
        Assert.True(cancelled < 0.2f);
    }

    [Fact]
    public void Object_tweens_move_scale_and_die_with_their_owner()
    {
        var go = new GameObject("m", host);
        go.transform.position = new(1, 0, 0);
        Tween.Move(go, new(3, 2, 0), 0.5f);
        Tween.Scale(go, new(2, 2, 1), 0.5f).SetEase(Ease.InOutQuad);
        Assert.True(Tween.IsTweening(go));
        host.RunFor(0.6f);
        Assert.Equal(new Vector3(3, 2, 0), go.transform.position);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        Assert.False(Tween.IsTweening(go));

        var doomed = new GameObject("d", host);
        var steps = 0;
        Tween.Value(doomed, 0, 1, 1, _ => steps++);
        Tween.MoveLocal(doomed, Vector3.One, 1);
        host.Tick(3);
        host.Destroy(doomed);
        host.Tick(3);
        Assert.Equal(3, steps); // stepped in the three frames after it was made, then dropped
        Assert.Equal(0, host.Tweens.Count);

        // No frame runs between the calls, so CancelAll must take effect at once.
        var cancelAll = new GameObject("c", host);
        Tween.Move(cancelAll, Vector3.One, 1);
        Tween.Scale(cancelAll, Vector3.Zero, 1);
        Tween.CancelAll(cancelAll);
        Assert.False(Tween.IsTweening(cancelAll));
    }

    [Fact]
    public void Path_move_keeps_constant_speed_along_the_polyline()
    {
        var go = new GameObject("p", host);
        // from (0,0): 3 units right then 1 unit up, 4 units in 1 s
        Tween.MovePath(go, [new(3, 0, 0), new(3, 1, 0)], 1f);
        var samples = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            // The sample follows the tick, so samples[i] is the position after i + 1 frames: index
            // 29 is 0.5 s and index 50 is 51/60 = 0.85 s.
            host.Tick();
            samples.Add(go.transform.position);
        }
        // after 0.5 s: 2 units along the first leg; after 0.85 s: 0.4 up the second
        Assert.Equal(2f, samples[29].X, 3);
        Assert.Equal(0f, samples[29].Y, 3);
        Assert.Equal(3f, samples[50].X, 3);
        Assert.Equal(0.4f, samples[50].Y, 3);
        Assert.Equal(new Vector3(3, 1, 0), samples[^1]);
        // The corner is reached at 0.75 s, exactly frame 45, so no step cuts across it and
        // straight distances stay at 4/60.
        for (int i = 1; i < samples.Count; i++)
            Assert.Equal(4f / 60f, Vector3.Distance(samples[i - 1], samples[i]), 3);
    }
}
