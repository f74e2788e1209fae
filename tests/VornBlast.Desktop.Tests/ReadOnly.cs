using System.Diagnostics;

namespace VornBlast.Desktop.Tests;

/// <summary>
/// Makes a folder and its files unwritable for the duration of a test. Permission bits do not stop
/// root, so as root the files are also made immutable (chattr +i); null when neither works here.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnly : IDisposable
{
    private readonly List<string> immutable = [];
    private readonly string folder;

    private ReadOnly(string folder) => this.folder = folder;

    public static ReadOnly? Make(string folder)
    {
        var ro = new ReadOnly(folder);
        var paths = Directory.GetFiles(folder).Append(folder).ToList();
        foreach (var p in paths)
            File.SetUnixFileMode(p, Directory.Exists(p)
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
                : UnixFileMode.UserRead | UnixFileMode.GroupRead);
        if (Environment.UserName == "root")
            foreach (var p in paths)
            {
                if (!Chattr("+i", p)) { ro.Dispose(); return null; }
                ro.immutable.Add(p);
            }
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "x");
            ro.Dispose();
            return null;   // still writable: this machine cannot take the folder's writes away
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return ro;
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        foreach (var p in immutable) Chattr("-i", p);
        immutable.Clear();
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var f in Directory.GetFiles(folder)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
