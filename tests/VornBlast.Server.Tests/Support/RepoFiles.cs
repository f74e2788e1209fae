namespace VornBlast.Server.Tests.Support;

/// <summary>Files of the source tree that tests compare against (and rewrite when asked with
/// VORNBLAST_UPDATE_GOLDEN=1).</summary>
public static class RepoFiles
{
    public static bool Update => Environment.GetEnvironmentVariable("VORNBLAST_UPDATE_GOLDEN") == "1";

    public static string Root { get; } = FindRoot();

    public static string GoldenDir => Path.Combine(Root, "tests", "VornBlast.Server.Tests", "Golden");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VornBlast.sln"))) return d.FullName;
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
