namespace VornBlast.Server.CloudScript;

/// <summary>The title's cloud functions by exact, case-sensitive name.</summary>
public sealed class FunctionTable
{
    private readonly Dictionary<string, CloudFunction> _functions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _replayLimits = new(StringComparer.Ordinal);

    public FunctionTable(IEnumerable<IFunctionArea> areas)
    {
        foreach (var area in areas) area.Register(this);
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    /// <summary>
    /// Throws on a name already taken, so no area can replace another's function.
    /// </summary>
    public void Add(string name, CloudFunction fn) => _functions.Add(name, fn);

    /// <summary>A function whose FunctionParameter may carry a run's replay (its "replay" text):
    /// the replay is held to <paramref name="maxReplayBytes"/>, the rest to the configured limit.</summary>
    public void Add(string name, CloudFunction fn, int maxReplayBytes)
    {
        _functions.Add(name, fn);
        _replayLimits.Add(name, maxReplayBytes);
    }

    /// <summary>The bound of the function's replay; null: it carries none.</summary>
    public int? ReplayLimit(string name) => _replayLimits.TryGetValue(name, out var n) ? n : null;

    public CloudFunction? Find(string name) => _functions.GetValueOrDefault(name);
}
