namespace VornBlast.Game.Platform;

/// <summary>Where analytics events go: one line each, appended (the desktop keeps a file in the data folder).</summary>
public interface IEventLog
{
    void Append(string line);
}

/// <summary>An event log in memory, for tests and runs without a data folder.</summary>
public sealed class MemoryEventLog : IEventLog
{
    public List<string> lines { get; } = [];
    public void Append(string line) => lines.Add(line);
}
