using System.Numerics;
using Vantrel.Model;
using Vantrel.Tests.Writers;
using static Vantrel.Pdo.PDOLoader;

namespace Vantrel.Tests.Pdo;

public class PdoEdgeTests
{
    private static readonly Vector3 Up = new(0, 0, 1);

    private static List<(Vector3, Vector3, Vector3, Vector3)> Mesh(params (Vector3, Vector3, Vector3, Vector3)[] triangles) => [.. triangles];

    /// <summary>A fan of triangles around the origin, each sharing a side with the next.</summary>
    private static List<(Vector3, Vector3, Vector3, Vector3)> Fan(int triangles, float z = 0) =>
        Enumerable.Range(0, triangles).Select(i => (new Vector3(0, 0, z), Rim(i, z), Rim(i + 1, z), Up)).ToList();

    private static Vector3 Rim(int i, float z) => new(MathF.Cos(i * 0.5f), MathF.Sin(i * 0.5f), z);

    private static List<(int Id, int Type, float Angle)> Sides(CostumeFileData data) =>
        data.UnfoldMeshData.SelectMany(u => u.Polys).SelectMany(p => p.Edges).Select(e => (e.UniqueEdgeId, e.EdgeType, e.EdgeAngle)).ToList();

    private static CostumeFileData Built(CostumeFileData data)
    {
        PDOV3Loader.BuildEdges(data);
        return data;
    }

    [Fact]
    public void The_diagonal_of_a_flat_square_is_numbered_with_angle_1_and_the_outline_is_not()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 0, 0), p2 = new(1, 1, 0), p3 = new(0, 1, 0);
        var data = Built(EdgeMeshes.Document(Mesh((p0, p1, p2, Up), (p0, p2, p3, Up))));
        Assert.Equal([(-1, 0, 0f), (-1, 0, 0f), (0, 1, 1f), (0, 1, 1f), (-1, 0, 0f), (-1, 0, 0f)], Sides(data));
    }

    [Theory]
    // the far triangle's normal -> angle, fold type
    [InlineData(0f, 1f, 0f, 0)]
    [InlineData(0f, -1f, 0f, 1)]
    public void Angle_and_fold_type_come_from_the_two_normals_and_the_side_direction(float nx, float ny, float angle, int type)
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0);
        var data = Built(EdgeMeshes.Document(Mesh((a, b, new(0, 1, 0), Up), (b, a, new(0, 0, 1), new(nx, ny, 0)))));
        Assert.Equal((0, type, angle), Sides(data)[0]);
        Assert.Equal((0, type, angle), Sides(data)[3]);
    }

    [Theory]
    [InlineData(0.09f, 0)]
    [InlineData(0.11f, -1)]
    public void Corners_match_up_to_a_tenth_of_a_unit_apart(float apart, int id)
    {
        // Just below a cell boundary, so that the far corners lie in the next cell.
        Vector3 a = new(0.099f, 0, 0), b = new(1.099f, 0, 0), shift = new(apart, 0, 0);
        var data = Built(EdgeMeshes.Document(Mesh((a, b, new(0, 1, 0), Up), (b + shift, a + shift, new(0, -1, 0), Up))));
        Assert.Equal(id, Sides(data)[0].Id);
    }

    [Fact]
    public void Numbers_run_on_across_meshes_and_start_again_for_each_document()
    {
        var data = Built(EdgeMeshes.Document(Fan(4), Fan(3, z: 10)));
        Assert.Equal([0, 0, 1, 1, 2, 2], Sides(data).Take(12).Where(s => s.Id >= 0).Select(s => s.Id));
        Assert.Equal([3, 3, 4, 4], Sides(data).Skip(12).Where(s => s.Id >= 0).Select(s => s.Id));

        var again = Built(EdgeMeshes.Document(Fan(4)));
        Assert.Equal(0, Sides(again).Where(s => s.Id >= 0).Min(s => s.Id));
    }

    [Fact]
    public void Where_three_triangles_meet_the_first_keeps_its_last_match()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0);
        var data = Built(EdgeMeshes.Document(Mesh(
            (a, b, new(0, 1, 0), Up),
            (b, a, new(0, -1, 0), new(0, 1, 0)),
            (b, a, new(0, 0, -1), new(0, -1, 0)))));
        var sides = Sides(data);
        Assert.Equal((1, 1, 0f), sides[0]);
        Assert.Equal((0, 0, 0f), sides[3]);
        Assert.Equal((1, 1, 0f), sides[6]);
    }

    [Fact]
    public void Sides_running_the_same_way_do_not_match_but_a_degenerate_triangle_matches_itself()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0);
        var same = Built(EdgeMeshes.Document(Mesh((a, b, new(0, 1, 0), Up), (a, b, new(0, -1, 0), Up))));
        Assert.All(Sides(same), s => Assert.Equal(-1, s.Id));

        // Corners 0 and 1 lie 0.05 apart: side 0 is its own partner, sides 1 and 2 each other's.
        var degenerate = Built(EdgeMeshes.Document(Mesh((a, new(0.05f, 0, 0), new(0, 1, 0), Up))));
        Assert.Equal([0, 1, 1], Sides(degenerate).Select(s => s.Id));
    }

    [Theory]
    // seed, triangles, hostile
    [InlineData(1, 300, false)]
    [InlineData(2, 1500, false)]
    [InlineData(3, 300, true)]
    [InlineData(4, 800, true)]
    [InlineData(5, 2000, true)]
    public void The_indexed_numbering_gives_exactly_the_scan_result(int seed, int triangles, bool hostile)
    {
        var indexed = Built(EdgeMeshes.Sheet(triangles, seed, hostile));
        var scanned = EdgeMeshes.Sheet(triangles, seed, hostile);
        ReferenceEdgeNumbering.BuildEdges(scanned);
        var expected = EdgeMeshes.Edges(scanned);
        Assert.Contains(expected, e => e.Id > 0);
        Assert.Equal(expected, EdgeMeshes.Edges(indexed));
    }

    [Fact]
    public void A_converted_file_is_numbered_exactly_as_the_scan_numbers_it()
    {
        var data = PdoSamples.Load(PdoModels.Sheet(columns: 14, rows: 9, textureSide: 4, rowsPerPart: 3));
        var indexed = EdgeMeshes.Edges(data);
        EdgeMeshes.ClearEdges(data);
        ReferenceEdgeNumbering.BuildEdges(data);
        Assert.Equal(EdgeMeshes.Edges(data), indexed);
        Assert.Equal(14 * 9 + 13 * 9 + 14 * 8, indexed.Max(e => e.Id) + 1);
    }
}
