/*
 * Checks how the desktop picks its data folder and what it does when settings cannot be stored
 * there. Resolve gets its environment through a delegate, so the cases never touch the process's
 * real variables.
 */
using VornBlast.Desktop.Platform;

namespace VornBlast.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// A blank flag counts as no flag, and an empty or relative XDG path is passed over in favour
    /// of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/opt/vb-data", "/xdg", "/home/u", "/opt/vb-data")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/vorn-blast")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/vorn-blast")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/vorn-blast")]
    [InlineData("  ", null, "/home/u", "/home/u/.local/share/vorn-blast")]
    public void Data_folder_follows_flag_then_XDG_then_home(string? flag, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(flag, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Settings_fall_back_to_memory_when_the_folder_cannot_hold_a_store()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("not-a-folder");
        // A plain file at the folder's path means no store can be created beneath it.
        File.WriteAllText(blocker, "a file where the data folder should be");

        var store = DataFolder.OpenSettings(blocker);

        Assert.IsType<VornBlast.Game.Platform.MemorySettingsStore>(store);
        store.SetInt("k", 1);
        Assert.Equal(1, store.GetInt("k"));
    }
}
