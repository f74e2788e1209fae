using VornBlast.Tests.Shared;

namespace VornBlast.Server.Tests.Architecture;

/// <summary>The checker itself, on the small rooms of FolderGraphFixture.cs: a kind of reference
/// it did not read would let a cycle through unseen.</summary>
public class FolderGraphTests
{
    private static readonly Lazy<FolderGraph> Graph = new(() =>
        FolderGraph.Load(typeof(FolderGraphTests).Assembly.Location, "VornBlast.Server.Tests.Architecture.Fixture"));

    public static TheoryData<string, string> OneKindEach => new()
    {
        { "ByCall", "Called" },
        { "ByAttribute", "Named" },
        { "ByLambda", "Captured" },
        { "ByGenericLocal", "Listed" },
        { "ByBaseType", "Based" },
        { "ByField", "Stored" },
        { "ByCatch", "Caught" },
        { "ByConstraint", "Constrained" },
        { "ByInterface", "IShape" },
    };

    [Theory]
    [MemberData(nameof(OneKindEach))]
    public void Each_kind_of_reference_makes_an_edge_named_by_its_types_and_file(string room, string used)
    {
        var edge = Graph.Value.Edge(room, "Target");
        Assert.NotNull(edge);
        var use = Assert.Single(edge.Uses.Where(u => u.ToType == used).DistinctBy(u => u.FromType));
        Assert.Equal("User", use.FromType);
        Assert.All(edge.Uses, u => Assert.EndsWith("Architecture/FolderGraphFixture.cs", u.File));
        // and nothing comes back
        Assert.Null(Graph.Value.Edge("Target", room));
    }

    [Fact]
    public void A_ring_is_one_cycle_with_its_edges_and_a_loop_and_the_tail_stays_out()
    {
        var cycle = Assert.Single(Graph.Value.Cycles());
        Assert.Equal(["Ring1", "Ring2", "Ring3"], cycle.Rooms);
        Assert.Equal(["Ring1", "Ring2", "Ring3", "Ring1"], cycle.Loop);
        Assert.Equal(["Ring1->Ring2", "Ring2->Ring3", "Ring3->Ring1"], cycle.Edges.Select(e => e.From + "->" + e.To));

        var report = FolderGraph.Describe([cycle]);
        Assert.Contains("Cycle of 3 rooms: Ring1, Ring2, Ring3", report);
        Assert.Contains("Ring3 -> Ring1 (1 file)", report);
        Assert.Contains("FolderGraphFixture.cs: First", report);
        Assert.DoesNotContain("Tail", report);
    }

    [Fact]
    public void Leaving_a_room_of_the_ring_out_of_the_chosen_set_breaks_the_cycle()
    {
        Assert.Empty(Graph.Value.Cycles(["Ring1", "Ring2", "Tail"]));
        Assert.Single(Graph.Value.Cycles(["Ring1", "Ring2", "Ring3", "Tail"]));
    }

    [Fact]
    public void Directions_report_only_the_edges_against_them()
    {
        var g = Graph.Value;
        Assert.Equal(["Ring3", "Tail"], g.Into("Ring1").Select(e => e.From));
        // Target lowest: every use of it goes downwards, none against
        Assert.Empty(g.Against(["Target"], ["ByCall", "ByLambda"]));
        // Target put above its users: both edges are against the direction
        var wrong = g.Against(["ByCall", "ByLambda"], ["Target"]);
        Assert.Equal(["ByCall", "ByLambda"], wrong.Select(e => e.From));
        // a ring cannot be laid in layers: one of its edges always points up
        var up = Assert.Single(g.Against(["Ring3"], ["Ring2"], ["Ring1"]));
        Assert.Equal(("Ring3", "Ring1"), (up.From, up.To));
    }
}
