using VornBlast.Tests.Shared;

namespace VornBlast.Game.Tests.Architecture;

/// <summary>
/// The game's top folders (one namespace each) reference one another in one direction only, the
/// one docs/ARCHITECTURE.md writes down: a lower room tells a higher one through events, seams or
/// small interfaces. Read from the compiled assembly, so every kind of reference counts.
/// </summary>
public class FolderDirectionTests
{
    // Lowest first; rooms on one line do not judge each other here, the cycle test does.
    static readonly string[][] Layers =
    [
        ["Platform"],
        ["Progress"],
        ["Shell"],
        ["UI"],
        ["Chain", "Autoplay"],
        ["Ads"],
        ["Backend"],
        ["Rewards"],
        ["Scenes"],
        ["Replays"],
        [FolderGraph.RootRoom],
    ];

    static readonly Lazy<FolderGraph> Graph = new(() => FolderGraph.Load(typeof(GameApp).Assembly.Location, "VornBlast.Game"));

    [Fact]
    public void No_cycle_between_the_top_folders()
    {
        var cycles = Graph.Value.Cycles();
        Assert.True(cycles.Count == 0, FolderGraph.Describe(cycles));
    }

    [Fact]
    public void Every_reference_between_layers_points_down()
    {
        var up = Graph.Value.Against(Layers);
        Assert.True(up.Count == 0, FolderGraph.Describe(up));
    }

    [Fact]
    public void Every_top_folder_has_its_layer()
    {
        // a new folder outside the layers would escape the direction test
        var placed = Layers.SelectMany(l => l).ToHashSet();
        Assert.Empty(Graph.Value.Rooms.Where(r => !placed.Contains(r)).Order());
    }
}
