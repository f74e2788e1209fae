namespace VornBlast.Desktop.Tests;

/// <summary>Tests that read what the log's sinks were given run alone: the sinks are the process's,
/// so a test running beside them would write into their log file.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LogSinksCollection
{
    public const string NAME = "Log sinks";
}
