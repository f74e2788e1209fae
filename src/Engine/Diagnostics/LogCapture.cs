namespace VornBlast.Engine;

/// <summary>The lines logged on one async flow while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel level, string text)> entries = [];
    readonly Action<LogCapture?> restore;
    bool disposed;

    internal LogCapture(LogCapture? parent, Action<LogCapture?> restore)
    {
        Parent = parent;
        this.restore = restore;
    }

    internal LogCapture? Parent { get; }

    /// <summary>Every captured line's text, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (entries) return entries.ConvertAll(e => e.text); }
    }

    /// <summary>Every captured line with its level, in order.</summary>
    public IReadOnlyList<(LogLevel level, string text)> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    /// <summary>True when a captured line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
            return entries.Exists(e => (level == null || e.level == level) && e.text.Contains(fragment, StringComparison.Ordinal));
    }

    internal void Add(LogLevel level, string text)
    {
        if (disposed) return;
        lock (entries) entries.Add((level, text));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        restore(Parent);
    }
}
