using VornBlast.Tests.Shared;

namespace VornBlast.Server.Tests.Architecture;

/// <summary>The server's folders reference one another in one direction only
/// (docs/ARCHITECTURE.md, "The server's folders"), and only the two entry points at the root,
/// Program and EmbeddedBackend, reach Hosting, which composes the features.</summary>
public class ServerFolderTests
{
    private static readonly Lazy<FolderGraph> Graph = new(() =>
        FolderGraph.Load(typeof(EmbeddedBackend).Assembly.Location, "VornBlast.Server"));

    [Fact]
    public void No_cycle_between_the_server_folders()
    {
        var cycles = Graph.Value.Cycles();
        Assert.True(cycles.Count == 0, "The server's folders reference one another in a cycle:\n" + FolderGraph.Describe(cycles));
    }

    [Fact]
    public void Nothing_but_the_entry_points_references_Hosting()
    {
        var wrong = Graph.Value.Into("Hosting").Where(e => e.From != FolderGraph.RootRoom).ToList();
        Assert.True(wrong.Count == 0, "Only Program and EmbeddedBackend may use Hosting:\n" + FolderGraph.Describe(wrong));
    }

    // docs/ARCHITECTURE.md's order, lowest first: a folder may use the folders of its own line and before.
    private static readonly string[][] Direction =
    [
        ["Telemetry"], ["Storage"], ["Wire"], ["Limits"], ["Sessions"], ["CloudScript"],
        ["Money", "WalletService", "WorldTime", "GameConfig", "RealtimeDb"],
        ["Statistics", "Wheel", "Zebedee"],
        ["LevelRuns"],
        ["Replays"],
        ["Points", "Tournaments", "Wallet"],
        ["Inventory"],
        ["Accounts", "Referral"],
        ["Console"],
        ["Hosting"],
        [FolderGraph.RootRoom],
    ];

    [Fact]
    public void Every_folder_is_placed_and_references_keep_the_documented_direction()
    {
        var placed = Direction.SelectMany(layer => layer).ToHashSet();
        var unplaced = Graph.Value.Rooms.Except(placed).ToList();
        Assert.True(unplaced.Count == 0, "Give each new folder its place in the order: " + string.Join(", ", unplaced));
        var upward = Graph.Value.Against(Direction);
        Assert.True(upward.Count == 0, "References against the folders' order:\n" + FolderGraph.Describe(upward));
    }
}
