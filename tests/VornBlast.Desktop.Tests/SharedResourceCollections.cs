namespace VornBlast.Desktop.Tests;

/// <summary>Tests that read what the log's sinks were given run alone: the sinks are the process's,
/// so a test running beside them would write into their log file.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class LogSinksCollection
{
    public const string NAME = "Log sinks";
}

/// <summary>Tests that open the game's window run one at a time: the X display, its windows and its
/// one pointer are shared by the whole machine, so a click meant for one game's window would land
/// in another's opened beside it.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string NAME = "X display";
}
