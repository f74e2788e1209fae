/*
 * Tests the score number, the progress bar and its three stars without a level scene. Build wires
 * them together: ScoreNumber passes its points to CProgress, which lights a star object when a
 * target is reached.
 */
using VornBlast.Engine;
using VornBlast.Game.Chain.Flow;

namespace VornBlast.Game.Tests.LevelFlow;

public sealed class ProgressBarTests : IDisposable
{
    readonly HeadlessHost host = LevelFlowStatics.Track(new HeadlessHost().MadeCurrent());

    public ProgressBarTests() => LevelFlowStatics.Reset();
    public void Dispose() => LevelFlowStatics.Reset();

    (ScoreNumber score, CProgress bar, GameObject[] stars) Build(float max)
    {
        var stars = new[] { new GameObject("star1", host), new GameObject("star2", host), new GameObject("star3", host) };
        foreach (var s in stars) s.SetActive(false);
        var bar = new GameObject("bar", host).AddComponent<CProgress>(p =>
        {
            // Targets are shares of maxProgress: with 1000 the stars light at 300, 650 and 1000
            // points.
            p.targetsPercent = [0.3f, 0.65f, 1.0f];
            p.stars = stars;
        });
        bar.maxProgress = max;
        var score = new GameObject("score", host).AddComponent<ScoreNumber>(s => s.progress = bar);
        host.Tick();
        return (score, bar, stars);
    }

    [Fact]
    public void Stars_light_at_their_targets_and_never_go_out()
    {
        var (score, bar, stars) = Build(1000);
        // 299 points stay one short of the first target and the next point reaches it. Adding 2000
        // then passes the other two targets in one step.
        score.AddScore(299);
        Assert.Equal(0, bar.GetReachedTarget());
        score.AddScore(1);
        Assert.Equal(1, bar.GetReachedTarget());
        Assert.True(stars[0].activeSelf);
        score.AddScore(2000);
        Assert.Equal(3, bar.GetReachedTarget());
        // Moving the bar back to 0 must not undo reached targets.
        bar.Current = 0;
        Assert.Equal(3, bar.GetReachedTarget());
        Assert.All(stars, s => Assert.True(s.activeSelf));
        Assert.Equal(2300, score.Number);
    }

    [Fact]
    public void A_bar_without_a_target_never_lights_a_star()
    {
        // With a maximum of 0 every share would also be 0 and count as reached, so the bar must
        // light nothing while the score still counts.
        var (score, bar, _) = Build(0);
        score.AddScore(5000);
        Assert.Equal(0, bar.GetReachedTarget());
        Assert.Equal(5000, score.Number);
    }
}
