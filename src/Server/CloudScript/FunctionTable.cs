namespace VornBlast.Server.CloudScript;

/// <summary>The title's cloud functions by exact, case-sensitive name.</summary>
public sealed class FunctionTable
{
    private readonly Dictionary<string, CloudFunction> _functions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterLimits = new(StringComparer.Ordinal);

    public FunctionTable(IEnumerable<IFunctionArea> areas)
    {
        foreach (var area in areas) area.Register(this);
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    public void Add(string name, CloudFunction fn) => _functions.Add(name, fn);

    /// <summary>A function whose FunctionParameter may be larger than the configured limit.</summary>
    public void Add(string name, CloudFunction fn, int maxParameterBytes)
    {
        _functions.Add(name, fn);
        _parameterLimits.Add(name, maxParameterBytes);
    }

    /// <summary>The function's own parameter limit; null: the configured one.</summary>
    public int? ParameterLimit(string name) => _parameterLimits.TryGetValue(name, out var n) ? n : null;

    public CloudFunction? Find(string name) => _functions.GetValueOrDefault(name);
}
