/*
 * Creates a uniquely named temporary folder with each instance and deletes it with its contents on
 * disposal.
 */
namespace VornBlast.Desktop.Tests;

/// <summary>A scratch folder removed with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("vorn-store-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, does not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
