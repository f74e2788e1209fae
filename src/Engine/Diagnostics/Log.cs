namespace VornBlast.Engine;

/// <summary>
/// Plain text log lines at three levels, and a debug level for diagnostics. Process-wide sinks (console, file) are added
/// by the host program; tests read what their own async flow logged through
/// <see cref="Capture"/>, so parallel tests never see each other's lines.
/// Never log a token, API key, session ticket, password or code verifier; <see cref="LogMask"/>
/// masks the ones that slip through.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<LogLevel, string>[] sinks = [];
    static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>Writes "[LEVEL] text" to standard error; add it with <see cref="AddSink"/>.</summary>
    public static readonly Action<LogLevel, string> ConsoleSink =
        (level, text) => Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {text}");

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warn, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        text = LogMask.Apply(text);
        for (var c = capture.Value; c != null; c = c.Parent)
            c.Add(level, text);
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            try { sink(level, text); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Adds a process-wide sink; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
        return new SinkHandle(sink);
    }

    /// <summary>
    /// Records every line logged on the current async flow (and flows it starts) until
    /// disposed. Captures nest: an outer capture also sees the inner one's lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value, restore => capture.Value = restore);
        capture.Value = c;
        return c;
    }

    sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (gate) sinks = Array.FindAll(sinks, s => s != sink);
        }
    }
}
