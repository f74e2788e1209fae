#if !POSTGRES
using System.Diagnostics;
using VornBlast.Server.Hosting;
using VornBlast.Server.Storage;
using VornBlast.Server.Tests.Support;

namespace VornBlast.Server.Tests;

/// <summary>The standalone service on a database it cannot use: it ends with one line that says
/// why and an exit code a supervisor can act on, never with a stack trace.</summary>
public sealed class StartFailureTests
{
    public static TheoryData<string, int, string> Cases => new()
    {
        { "newer schema", StartFailure.NewerSchema, "newer than this service understands" },
        { "no space", StartFailure.NoSpace, "No space left" },
        { "read-only file system", StartFailure.NoPermission, "not read-only" },
        { "unreachable PostgreSQL", StartFailure.DatabaseUnavailable, "did not become usable" },
        { "unknown store", StartFailure.BadSettings, "Backend:Store 'mongo' is unknown" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_service_exits_with_one_line_and_its_code(string what, int code, string said)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vb-start-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var mounted = false;
        try
        {
            var db = Path.Combine(dir, "data", "backend.db");
            string[] settings = [];
            switch (what)
            {
                case "newer schema":
                    var b = await Backend.StartAsync(dir: Path.GetDirectoryName(db));
                    await b.Db.WriteAsync((c, tx) => c.Exec(tx, "UPDATE meta SET value='999' WHERE key='schema_version'"));
                    await b.StopAsync(); // keeps the files
                    break;
                case "no space":
                    mounted = Mount(dir, "size=256k");
                    Assert.True(mounted, "tmpfs could not be mounted");
                    Directory.CreateDirectory(Path.GetDirectoryName(db)!);
                    await using (var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create))
                    {
                        try { while (true) f.Write(new byte[4096]); } catch (IOException) { }
                    }
                    break;
                case "read-only file system":
                    mounted = Mount(dir, "size=1m");
                    Assert.True(mounted, "tmpfs could not be mounted");
                    Directory.CreateDirectory(Path.GetDirectoryName(db)!);
                    Assert.Equal(0, Run("mount", "-o", "remount,ro", dir));
                    break;
                case "unreachable PostgreSQL":
                    settings = ["--Backend:Store=postgres", $"--Backend:ConnectionString=Host={dir};Username=postgres;Database=none;Timeout=2", "--Backend:StartWaitSeconds=2"];
                    break;
                case "unknown store":
                    settings = ["--Backend:Store=mongo"];
                    break;
            }

            var (exit, output, error) = await Standalone.RunToExitAsync(db, settings);

            Assert.True(exit == code, $"{what}: exit {exit}\n{error}\n{output}");
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("vornblast-server: not started: ", line);
            Assert.Contains(said, line);
            Assert.DoesNotContain("   at ", output + error);
            Assert.DoesNotContain("Unhandled", output + error);
        }
        finally
        {
            if (mounted) Run("umount", "-l", dir);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static bool Mount(string dir, string options) => Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", dir) == 0;

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
#endif
