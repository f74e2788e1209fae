using VornBlast.Tests.Shared;

namespace VornBlast.Desktop.Tests.Architecture;

/// <summary>The desktop's folders reference one another in one direction only
/// (docs/ARCHITECTURE.md, "Desktop"): the window and its drawing below the session that
/// composes them, and Program at the root above all.</summary>
public class DesktopFolderTests
{
    private static readonly Lazy<FolderGraph> Graph = new(() =>
        FolderGraph.Load(typeof(Desktop.App.DesktopOptions).Assembly.Location, "VornBlast.Desktop"));

    // lowest first: a folder may use the folders of its own line and before
    private static readonly string[][] Direction =
    [
        ["Platform", "Audio", "Art", "Services"],
        ["Host"],
        ["Render", "Diag"],
        ["App"],
        [FolderGraph.RootRoom],
    ];

    [Fact]
    public void No_cycle_between_the_desktop_folders()
    {
        var cycles = Graph.Value.Cycles();
        Assert.True(cycles.Count == 0, "The desktop's folders reference one another in a cycle:\n" + FolderGraph.Describe(cycles));
    }

    [Fact]
    public void Every_folder_is_placed_and_references_keep_the_documented_direction()
    {
        var unplaced = Graph.Value.Rooms.Except(Direction.SelectMany(layer => layer)).ToList();
        Assert.True(unplaced.Count == 0, "Give each new folder its place in the order: " + string.Join(", ", unplaced));
        var upward = Graph.Value.Against(Direction);
        Assert.True(upward.Count == 0, "References against the folders' order:\n" + FolderGraph.Describe(upward));
    }
}
