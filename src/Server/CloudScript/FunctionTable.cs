/*
 * Maps names to functions. The constructor has each area call back into Add, so the table is
 * filled before any Find.
 */
namespace VornBlast.Server.CloudScript;

/// <summary>The title's cloud functions by exact, case-sensitive name.</summary>
public sealed class FunctionTable
{
    private readonly Dictionary<string, CloudFunction> _functions = new(StringComparer.Ordinal);

    public FunctionTable(IEnumerable<IFunctionArea> areas)
    {
        foreach (var area in areas) area.Register(this);
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    /// <summary>
    /// Throws on a name already taken, so no area can replace another's function.
    /// </summary>
    public void Add(string name, CloudFunction fn) => _functions.Add(name, fn);

    public CloudFunction? Find(string name) => _functions.GetValueOrDefault(name);
}
