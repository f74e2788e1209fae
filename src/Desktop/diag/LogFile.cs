using VornBlast.Engine;

namespace VornBlast.Desktop;

/// <summary>
/// The game's log lines in the data folder (logs/vorn-blast.log), the previous run's
/// kept as vorn-blast.1.log. Lines are flushed as written, so a crash leaves them.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly IDisposable? _sink;
    private readonly object _gate = new();

    public string? Path { get; }

    public LogFile(string dataFolder)
    {
        try
        {
            string dir = System.IO.Path.Combine(dataFolder, "logs");
            Directory.CreateDirectory(dir);
            Path = System.IO.Path.Combine(dir, "vorn-blast.log");
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dir, "vorn-blast.1.log"), overwrite: true);
            _writer = new StreamWriter(Path, append: false) { AutoFlush = true };
            _sink = Log.AddSink(Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"desktop: no log file ({e.Message}); logging to the console only");
        }
    }

    private void Write(LogLevel level, string text)
    {
        lock (_gate) _writer?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {text}");
    }

    public void Dispose()
    {
        _sink?.Dispose();
        lock (_gate) _writer?.Dispose();
    }
}
