namespace VornBlast.Engine;

/// <summary>
/// A named factory for scene objects (the engine's prefab). <see cref="GameHost.Instantiate"/>
/// creates an object with this name, places it, then runs <see cref="Build"/> on it.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        this.name = name;
        Build = build;
    }

    public string name { get; }
    public Action<GameObject> Build { get; }

    public override string ToString() => $"Template({name})";
}
