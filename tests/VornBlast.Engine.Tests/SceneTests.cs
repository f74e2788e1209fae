/*
 * Checks when a scene load takes effect, what survives it and which registrations or requests are
 * refused. Scenes are registered as an index, a name and a build callback; loading clears the
 * objects that were not marked to stay, runs the callback and reports the index through
 * sceneLoaded.
 */
using VornBlast.Engine;

namespace VornBlast.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Load_requested_in_a_frame_happens_at_its_end_and_keeps_dont_destroy_on_load()
    {
        var host = new HeadlessHost().MadeCurrent();
        var loaded = new List<int>();
        host.Scenes.sceneLoaded += loaded.Add;
        host.Scenes.Register(0, "Start", h => new GameObject("start thing", h));
        // Built without naming a host, this object lands on the one MadeCurrent installed, as the
        // Find below confirms.
        host.Scenes.Register(2, "Level", h => new GameObject("level thing"));
        host.Scenes.LoadScene(0); // outside a frame: at once
        Assert.Equal([0], loaded);

        var services = new GameObject("services", host);
        var music = new GameObject("music", host);
        music.transform.SetParent(services.transform);
        host.DontDestroyOnLoad(music); // keeps its root, hence both
        var startThing = host.Find("start thing")!;

        // The requester belongs to the outgoing scene, so it is destroyed by the load it asked
        // for.
        var requester = new GameObject("req", host).AddComponent<Probe>();
        requester.onUpdate = p =>
        {
            if (p.Time.frameCount != 1) return;
            host.Scenes.LoadScene("Level");
            Assert.True(startThing.IsAlive); // not yet
        };
        host.Tick();
        Assert.Equal([0, 2], loaded);
        Assert.Equal(2, host.Scenes.activeSceneIndex);
        Assert.False(startThing.IsAlive);
        Assert.False(requester.IsAlive);
        Assert.True(services.IsAlive && music.IsAlive);
        Assert.NotNull(host.Find("level thing"));
        // Survivors keep their relative order and come ahead of what the new scene builds.
        Assert.Equal(["services", "music", "level thing"], host.Objects.Select(o => o.name));
    }

    [Fact]
    public void Unknown_or_duplicate_scenes_are_refused_clearly()
    {
        var host = new HeadlessHost().MadeCurrent();
        host.Scenes.Register(1, "Menu", _ => { });
        var e = Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene(5));
        Assert.Contains("build index 5", e.Message);
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nope"));
        // Index and name must each be unique: first index 1 returns with a new name, then "Menu"
        // with a new index.
        Assert.Throws<ArgumentException>(() => host.Scenes.Register(1, "Other", _ => { }));
        Assert.Throws<ArgumentException>(() => host.Scenes.Register(3, "Menu", _ => { }));
    }
}
