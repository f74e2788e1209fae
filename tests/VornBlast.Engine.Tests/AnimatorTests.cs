/*
 * Drives an Animator by hand-stepped time and checks which state it is in, how far along it is,
 * and which names onStateFinished raises. The first test follows one animator through a chained
 * state and an end state; the second covers flags, an unknown state and an unknown trigger.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class AnimatorTests
{
    [Fact]
    public void States_run_their_length_chain_and_raise_finished_once()
    {
        var host = new HeadlessHost().MadeCurrent();
        // The third argument names the state that follows. Idle follows itself, while hide has no
        // follower and so holds its last position.
        var anim = new GameObject("dialog", host).AddComponent<Animator>(a => a
            .AddState("Idle", 1f, "Idle")
            .AddState("show", 0.5f, "Idle")
            .AddState("hide", 0.25f)
            .AddTrigger("Hide", "hide"));
        var finished = new List<string>();
        anim.onStateFinished += finished.Add;
        Assert.True(anim.IsInState("Idle"));

        anim.Play("show");
        host.RunFor(0.25f);
        Assert.Equal(0.5f, anim.normalizedTime, 2);
        // 0.55 s in total passes the 0.5 s end of show, leaving Idle only just begun.
        host.RunFor(0.3f);
        Assert.True(anim.IsInState("Idle"));
        Assert.Equal(["show"], finished);

        anim.SetTrigger("Hide");
        anim.speed = 0.5f; // 0.25 s clip now takes 0.5 s
        // At half speed 0.4 s plays 0.2 s of the 0.25 s clip, so hide is not finished yet.
        host.RunFor(0.4f);
        Assert.Empty(finished.Skip(1));
        host.RunFor(0.2f);
        host.RunFor(1f);
        Assert.Equal(["show", "hide"], finished); // once, and it stays at its end
        Assert.True(anim.IsInState("hide"));
        Assert.Equal(1f, anim.normalizedTime);
    }

    [Fact]
    public void Flags_and_bad_names()
    {
        var host = new HeadlessHost().MadeCurrent();
        var anim = new GameObject("a", host).AddComponent<Animator>(a => a.AddState("Idle", 1));
        anim.SetBool("open", true);
        Assert.True(anim.GetBool("open"));
        Assert.False(anim.GetBool("never set"));
        Assert.Throws<ArgumentException>(() => anim.Play("fade_out"));
        using var log = Log.Capture();
        anim.SetTrigger("nothing");
        Assert.True(log.Contains("no transition for trigger \"nothing\"", LogLevel.Warn));
        Assert.True(anim.IsInState("Idle"));
    }
}
