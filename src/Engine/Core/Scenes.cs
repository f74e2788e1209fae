namespace VornBlast.Engine;

/// <summary>
/// Scenes of a host, addressed by build index or name. A load requested during a frame is
/// carried out at its end (the last request wins); outside a frame it happens at once.
/// Loading destroys every object not kept by <c>DontDestroyOnLoad</c>, runs the scene's
/// build, then raises <see cref="sceneLoaded"/>.
/// </summary>
public sealed class Scenes
{
    readonly GameHost host;
    readonly Dictionary<int, (string name, Action<GameHost> build)> byIndex = [];
    int? pending;

    internal Scenes(GameHost host) => this.host = host;

    /// <summary>Build index of the scene loaded last; −1 before the first load.</summary>
    public int activeSceneIndex { get; private set; } = -1;
    public string activeSceneName => byIndex.TryGetValue(activeSceneIndex, out var s) ? s.name : "";

    /// <summary>Raised with the build index after a scene's build ran.</summary>
    public event Action<int>? sceneLoaded;

    internal bool HasPending => pending != null;

    public void Register(int buildIndex, string name, Action<GameHost> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (byIndex.ContainsKey(buildIndex))
            throw new ArgumentException($"scene index {buildIndex} is already registered", nameof(buildIndex));
        foreach (var s in byIndex.Values)
            if (s.name == name) throw new ArgumentException($"scene name \"{name}\" is already registered", nameof(name));
        byIndex[buildIndex] = (name, build);
    }

    public bool Contains(int buildIndex) => byIndex.ContainsKey(buildIndex);

    public void LoadScene(int buildIndex)
    {
        if (!byIndex.ContainsKey(buildIndex))
            throw new ArgumentException($"no scene with build index {buildIndex} is registered", nameof(buildIndex));
        pending = buildIndex;
        if (!host.IsStepping) ApplyPending();
    }

    public void LoadScene(string name)
    {
        foreach (var (index, s) in byIndex)
            if (s.name == name) { LoadScene(index); return; }
        throw new ArgumentException($"no scene named \"{name}\" is registered", nameof(name));
    }

    internal void ApplyPending()
    {
        if (pending is not { } index) return;
        pending = null;
        host.DestroyScene();
        activeSceneIndex = index;
        using var scope = host.Enter();
        try { byIndex[index].build(host); }
        catch (Exception e) { host.ReportException(e, $"build of scene {index}"); }
        try { sceneLoaded?.Invoke(index); }
        catch (Exception e) { host.ReportException(e, "sceneLoaded handler"); }
    }
}
