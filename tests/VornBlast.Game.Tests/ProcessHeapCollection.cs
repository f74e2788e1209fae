namespace VornBlast.Game.Tests;

/// <summary>Tests that measure the process's managed heap run alone, after the parallel ones: the
/// garbage of a test running beside them would count as theirs. Everything else a game test touches
/// (settings, scenes, the backend client, the levels folder) belongs to its own host, so the rest run
/// in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessHeapCollection
{
    public const string NAME = "Process heap";
}
