using VornBlast.Engine;

namespace VornBlast.Desktop.Diag;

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

    /// <summary>A log written to <paramref name="writer"/> (tests: a device that is always full).</summary>
    internal LogFile(StreamWriter writer)
    {
        _writer = writer;
        _sink = Log.AddSink(Write);
    }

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

    private bool _failed;

    private void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_failed || _writer is null) return;
            try { _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {text}"); }
            catch (IOException e)
            {
                // a full disk stops the log file, not the game (nor whoever logged)
                _failed = true;
                Console.Error.WriteLine($"desktop: the log file stopped ({e.Message}); logging to the console only");
            }
        }
    }

    public void Dispose()
    {
        _sink?.Dispose();
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (IOException) { } // the last lines could not be flushed: nothing more to do at exit
        }
    }
}
