using System.Numerics;
using Vantrel.Builder;
using Vantrel.Model;

namespace Vantrel.Tests.Builder;

public class FoldLineTests : FreshProcessState
{
    // The shared diagonal is 14.14 long: mountain dashes [0,3], [6,9], [12,15) → 2 dashes; valley [0,3], [6,7.5], [10.5,13.5] → 3.
    [Theory]
    // edgeType, flat mountain points, flat valley points, model mountain points, model valley points
    [InlineData(0, 4, 0, 4, 0)]
    [InlineData(1, 0, 6, 0, 4)]
    [InlineData(-3, 0, 6, 0, 4)] // only 0 is a mountain
    public void Shared_fold_is_dashed_once_and_drawn_twice_on_the_model(int edgeType, int flatMountain, int flatValley, int worldMountain, int worldValley)
    {
        Build(CostumeFixtures.TwoTriangleFold(edgeType));
        var piece = OnlyPiece();
        Assert.Equal(flatMountain, piece.patternMountains!.points.Count);
        Assert.Equal(flatValley, piece.patternValleys!.points.Count);
        Assert.Equal(worldMountain, piece.worldMountains!.points.Count);
        Assert.Equal(worldValley, piece.worldValleys!.points.Count);
        Assert.Equal(8, piece.patternExteriors!.points.Count);
    }

    [Fact]
    public void Dashes_run_from_the_first_walked_edge_start()
    {
        // The first triangle walks the diagonal from (10, 10) to (0, 0).
        Build(CostumeFixtures.TwoTriangleFold());
        var dashes = OnlyPiece().patternMountains!.points;
        Assert.Equal(new Vector3(10, 10, 0), dashes[0]);
        Assert.True(dashes[1].X < 10 && dashes[1].Y < 10);
    }

    [Theory]
    // edge threshold, edge angle, drawn
    [InlineData(150, 0.86f, true)] // cos 30° = 0.866
    [InlineData(150, 0.87f, false)]
    [InlineData(180, 0.99f, true)] // c = 1
    [InlineData(180, 1f, false)]
    [InlineData(0, -1f, false)] // c = -1: nothing is below it
    [InlineData(150, float.NaN, false)]
    public void Fold_test_compares_the_edge_angle_with_the_threshold_cosine(int threshold, float edgeAngle, bool drawn)
    {
        Build(CostumeFixtures.TwoTriangleFold(edgeAngle: edgeAngle, edgeThreshold: threshold));
        var piece = OnlyPiece();
        Assert.Equal(drawn ? 4 : 0, piece.patternMountains!.points.Count);
        Assert.Equal(drawn ? 4 : 0, piece.worldMountains!.points.Count);
    }

    [Fact]
    public void Threshold_cosines_are_those_of_the_fold_angle()
    {
        Assert.Equal(0.86602539f, PieceGeometryPass.FoldCosine(150), 1e-7f);
        Assert.Equal(0.93969262f, PieceGeometryPass.FoldCosine(160), 1e-7f);
        Assert.Equal(-1f, PieceGeometryPass.FoldCosine(0));
    }

    [Fact]
    public void Folds_sharing_an_id_are_dashed_only_for_the_first_in_walk_order()
    {
        // Two unrelated folds that both carry the default id -1: the second one gets no flat dashes.
        var doc = CostumeFixtures.TwoTriangleFold(foldId: -1);
        var second = doc.UnfoldMeshData[0].Polys[1];
        second.Edges[1] = new EdgeFileData { EdgeType = 1, EdgeAngle = 0, UniqueEdgeId = -1 };
        Build(doc);

        var piece = OnlyPiece();
        Assert.Equal(4, piece.patternMountains!.points.Count);
        Assert.Empty(piece.patternValleys!.points);
        Assert.Equal(2, piece.worldValleys!.points.Count);
    }

    [Theory]
    // showTabs, hasTab, isExterior: cut points, tab vertices, flat fold points
    [InlineData(0, 1, 1, 2, 0, 0)] // tabs off: an outline edge with a tab is cut
    [InlineData(1, 1, 1, 0, 6, 4)] // tabs on: a tab outside, the edge itself a fold
    [InlineData(1, 1, 0, 0, 0, 4)] // an interior edge never gets a tab
    [InlineData(1, 0, 1, 2, 0, 0)]
    public void Tabbed_outline_edges_become_folds_when_tabs_show(byte showTabs, int hasTab, int isExterior, int cutPoints, int tabVertices, int foldPoints)
    {
        // One triangle whose first edge, (0,0)→(0,10), is the edge under test; the others carry no line.
        var edge = new EdgeFileData { HasTab = hasTab, IsExterior = isExterior, EdgeAngle = 0, EdgeSize = 2, LeftAngle = 1, RightAngle = 1, UniqueEdgeId = 1 };
        var quiet = new EdgeFileData { EdgeAngle = 1 };
        var doc = CostumeFixtures.FromTriangles([new FixtureTriangle([new(0, 0), new(0, 10), new(10, 10)], [edge, quiet, quiet])], showTabs);
        Build(doc);

        var piece = OnlyPiece();
        Assert.Equal(cutPoints + tabVertices, piece.patternExteriors!.points.Count);
        Assert.Equal(tabVertices, PieceBuildTests.Mesh(piece.tabMesh).vertices.Length);
        Assert.Equal(foldPoints, piece.patternMountains!.points.Count);
        if (tabVertices > 0)
        {
            // The tab stands outside the clockwise outline, at negative x.
            Assert.All(PieceBuildTests.Mesh(piece.tabMesh).vertices, v => Assert.True(v.X <= 0 && v.Z == -0.05f));
        }
    }
}
