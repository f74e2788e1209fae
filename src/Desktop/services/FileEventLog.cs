using VornBlast.Game.Platform;

namespace VornBlast.Desktop.Services;

/// <summary>Analytics events as lines of a file in the data folder (logs/analytics.log); a failed write is dropped, never thrown.</summary>
internal sealed class FileEventLog(string path) : IEventLog
{
    public void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
