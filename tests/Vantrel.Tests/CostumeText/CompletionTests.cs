using System.Numerics;
using Vantrel.CostumeText;
using Vantrel.Model;
using Vantrel.Tests.Writers;
using static Vantrel.Tests.Writers.CostumeTextBuilder;

namespace Vantrel.Tests.CostumeText;

public class CompletionTests
{
    /// <summary>A mesh "m" with the given material ids, and its unfold mesh with flat points and edges.</summary>
    private static string Document(int flatPoints, int edges, int[] materialIds, int filePolygons = 0, string parent = "m") =>
        new CostumeTextBuilder().Workspace("w", w =>
        {
            w.Block("MESH", m =>
            {
                m.Line("MSNM \"m\"");
                if (materialIds.Length > 0)
                {
                    m.Line($"MSIZ {materialIds.Length}").Base64(Ints(materialIds));
                }
            });
            w.Block("UFLD", u =>
            {
                u.Line("UMNM \"u\"").Line($"PRNT \"{parent}\"");
                for (int p = 0; p < filePolygons; p++)
                {
                    u.Block("POLY", poly => poly.Line("VSIZ 3").Base64(Floats(0, 0, 1, 0, 0, 1)).Lines(Edge(p), Edge(p), Edge(p)));
                }
                for (int i = 0; i < flatPoints; i++)
                {
                    u.Line($"VERT {i} {-i}");
                }
                for (int i = 0; i < edges; i++)
                {
                    u.Line(Edge(i / 3, unique: i));
                }
            });
        }).Build();

    [Theory]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(2, 0)]
    public void Each_full_group_of_three_flat_points_becomes_a_polygon(int points, int polygons)
    {
        var unfold = Costume.Load(Document(points, 6, [])).UnfoldMeshData[0];

        Assert.Equal(polygons, unfold.Polys.Count);
        if (polygons == 2)
        {
            Assert.Equal([new Vector2(3, -3), new Vector2(4, -4), new Vector2(5, -5)], unfold.Polys[1].Positions);
            Assert.Equal(unfold.Edges.Skip(3).Take(3), unfold.Polys[1].Edges);
            Assert.Same(unfold.Edges[4], unfold.Polys[1].Edges[1]);
        }
    }

    [Fact]
    public void Generated_polygons_follow_the_file_polygons_and_take_the_parent_materials()
    {
        var unfold = Costume.Load(Document(3, 3, [10, 11, 12], filePolygons: 2)).UnfoldMeshData[0];

        Assert.Equal([10, 11, 12], unfold.Polys.Select(p => p.MaterialId));
        Assert.Equal(new Vector2(0, 0), unfold.Polys[2].Positions[0]);
    }

    [Fact]
    public void A_parent_without_material_ids_leaves_every_polygon_without_a_material()
    {
        var unfold = Costume.Load(Document(6, 6, [])).UnfoldMeshData[0];

        Assert.All(unfold.Polys, p => Assert.Equal(-1, p.MaterialId));
    }

    [Fact]
    public void Polygons_that_carry_materials_need_no_parent()
    {
        var data = new CostumeFileData();
        var unfold = new UnfoldMeshFileData { ParentName = "missing" };
        unfold.Polys.Add(new PolyData { MaterialId = 4 });
        data.UnfoldMeshData.Add(unfold);

        VantrelLoader.GenerateMissingData(data);

        Assert.Equal(4, unfold.Polys[0].MaterialId);
    }

    [Theory]
    [InlineData(6, 5, new[] { 1, 2 }, "m", "6 flat points need as many edge records, found 5")]
    [InlineData(3, 3, new int[0], "nope", "from mesh \"nope\", which workspace \"w\" does not hold")]
    [InlineData(6, 6, new[] { 1 }, "m", "polygon 1 takes material 1 of mesh \"m\", which has only 1")]
    public void Completion_errors_point_at_the_unfold_mesh(int points, int edges, int[] ids, string parent, string detail)
    {
        var error = Costume.Fails(Document(points, edges, ids, parent: parent));

        Assert.Equal("UFLD", error.Keyword);
        Assert.Equal(ids.Length > 0 ? 10 : 8, error.LineNumber);
        Assert.Contains(detail, error.Message);
    }
}
