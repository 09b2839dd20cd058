using System.Numerics;
using Vantrel.Tests.Builder;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

public sealed class EdgeNumberingTests : FreshProcessState
{
    private static EdgeNumbering Numbered(bool pairedIds = true, bool withBottom = true)
    {
        Build(FoldedCube.Document(pairedIds, withBottom));
        return EdgeNumbering.Compute(VantrelLoader.Workspaces[0]);
    }

    /// <summary>The folded corners of a numbered side, as an unordered pair.</summary>
    private static (Vector3, Vector3) FoldedSide(CostumeWorkspace workspace, NumberedEdge edge)
    {
        var record = workspace.Patterns[edge.PieceIndex].sourceRecord!;
        var mesh = workspace.tempCostumeData!.MeshData[0];
        int t = record.Indices[edge.WalkIndex];
        var a = mesh.Positions[3 * t + edge.Side];
        var b = mesh.Positions[3 * t + (edge.Side + 1) % 3];
        return a.X + a.Y * 100 + a.Z * 10000 < b.X + b.Y * 100 + b.Z * 10000 ? (a, b) : (b, a);
    }

    [Theory]
    [InlineData(true)]  // both sides of an edge share its id
    [InlineData(false)] // every side has an id of its own: paired by the folded corners
    public void Every_cut_edge_of_the_cube_is_numbered_the_same_on_both_sides(bool pairedIds)
    {
        var numbering = Numbered(pairedIds);
        var workspace = VantrelLoader.Workspaces[0];

        // Four joins of the cross are folds, so eight of the cube's twelve edges are cut: four around the loose bottom, four on the cross.
        Assert.Equal(8, numbering.Count);
        Assert.Equal(16, numbering.Edges.Count);
        foreach (var pair in numbering.Edges.GroupBy(e => e.Number))
        {
            Assert.Equal(2, pair.Count());
            Assert.Single(pair.Select(e => FoldedSide(workspace, e)).Distinct());
        }
        // The bottom piece's four sides pair with the cross; every joint is one side long, so every side shows its number.
        var bottom = numbering.Edges.Where(e => e.PieceIndex == 1).ToList();
        Assert.Equal(4, bottom.Count);
        Assert.All(bottom, e => Assert.Contains(numbering.Edges, o => o.Number == e.Number && o.PieceIndex == 0));
        Assert.Equal(numbering.Edges, numbering.Marks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_seam_of_several_triangle_sides_is_one_joint_marked_once_on_each_piece_in_its_middle(bool pairedIds)
    {
        Build(FoldedCube.Hinge(pairedIds));
        var numbering = EdgeNumbering.Compute(VantrelLoader.Workspaces[0]);

        Assert.Equal(1, numbering.Count);
        Assert.Equal(6, numbering.Edges.Count);
        Assert.All(numbering.Edges, e => Assert.Equal(1, e.Number));
        Assert.Equal([0, 1], numbering.Marks.Select(m => m.PieceIndex));
        // The seam runs from x = 0 to 60 on both strips: the middle side is the one over x = 20 to 40.
        Assert.All(numbering.Marks, m => Assert.Equal(30, m.Midpoint.X, 0.001));
    }

    [Fact]
    public void Numbers_follow_piece_then_walk_order_and_do_not_depend_on_how_edges_are_paired()
    {
        var byId = Numbered(pairedIds: true).Edges.ToList();
        var byCorners = Numbered(pairedIds: false).Edges.ToList();

        Assert.Equal(byId, byCorners);
        // A number is new exactly when it first appears, counting up from 1.
        var firsts = byId.Select(e => e.Number).Distinct().ToList();
        Assert.Equal(Enumerable.Range(1, 8), firsts);
        Assert.Equal(byId.OrderBy(e => e.PieceIndex).ThenBy(e => e.WalkIndex).ThenBy(e => e.Side), byId);
    }

    [Fact]
    public void A_cut_edge_whose_other_side_is_on_no_built_piece_gets_no_number()
    {
        var numbering = Numbered(withBottom: false);

        // Without the bottom, the four sides around it have no partner; the cross's own four cut edges keep theirs.
        Assert.Equal(4, numbering.Count);
        Assert.Equal(8, numbering.Edges.Count);
        Assert.All(numbering.Edges, e => Assert.Equal(0, e.PieceIndex));
        Assert.Equal(8, numbering.Marks.Count);
    }

    [Fact]
    public void The_inward_direction_points_into_the_triangle()
    {
        var edge = new NumberedEdge(0, 0, 0, 1, new Vector2(0, 0), new Vector2(10, 0), new Vector2(3, -4));
        Assert.Equal(new Vector2(0, -1), edge.Inward);
        Assert.Equal(Vector2.Zero, NumberedEdge.InwardOf(Vector2.One, Vector2.One, Vector2.Zero));
    }
}
