using System.Numerics;
using Vantrel.Engine;
using Vantrel.Model;

namespace Vantrel.Tests.Builder;

public class PieceBuildTests : FreshProcessState
{
    [Theory]
    // showTabs, foam, cut sides, tabs, flat mountain dash points, model mountain points
    [InlineData(0, false, 14, 0, 20, 20)] // 5 shared folds of length 10: two dashes each, once; twice on the model
    [InlineData(1, false, 0, 14, 76, 48)] // every outline side carries a tab and becomes a fold of its own
    [InlineData(1, true, 14, 0, 20, 20)]  // for foam no tabs, whatever the workspace asks: every outline side is cut
    [InlineData(0, true, 14, 0, 20, 20)]
    public void Cube_cross_counts_of_meshes_and_line_sets(byte showTabs, bool foam, int cutSides, int tabs, int mountainDashPoints, int worldMountainPoints)
    {
        new VantrelLoader().CreateGeometryFromCostumeData(CostumeFixtures.CubeCross(showTabs), foam);
        Assert.Equal(foam, VantrelLoader.Workspaces[0].BuiltForFoam);
        var piece = OnlyPiece();

        Assert.Equal(36, Mesh(piece.patternMesh).vertices.Length);
        Assert.Equal(36, Mesh(piece.patternMesh).uv.Length);
        Assert.Equal(72, Mesh(piece.worldMesh).vertices.Length);
        Assert.Equal(72, Mesh(piece.worldMesh).normals.Length);
        Assert.Equal(6 * tabs, Mesh(piece.tabMesh).vertices.Length);
        // A tab adds three outline segments; its edge itself turns into a fold.
        Assert.Equal(2 * cutSides + 6 * tabs, piece.patternExteriors!.points.Count);
        Assert.Equal(2 * cutSides, piece.worldExteriors!.points.Count);
        Assert.Equal(mountainDashPoints, piece.patternMountains!.points.Count);
        Assert.Equal(worldMountainPoints, piece.worldMountains!.points.Count);
        Assert.Empty(piece.patternValleys!.points);
        Assert.Empty(piece.worldValleys!.points);
    }

    [Fact]
    public void Meshes_reverse_every_triangle_and_back_faces_negate_normals()
    {
        Build(CostumeFixtures.TwoTriangleFold());
        var piece = OnlyPiece();
        Assert.Equal([0, 2, 1, 3, 5, 4], Mesh(piece.patternMesh).triangles);

        var world = Mesh(piece.worldMesh);
        Assert.Equal(12, world.triangles.Length);
        // Corners P0, P1, P2, then P0, P2, P1 with negated normals.
        Assert.Equal(world.vertices[1], world.vertices[5]);
        Assert.Equal(world.vertices[2], world.vertices[4]);
        Assert.Equal(-world.normals[0], world.normals[3]);
        // Outline edges on the model are lifted by the stored normal.
        Assert.Equal(new Vector3(0, 0, -1), piece.worldExteriors!.points[0]);
    }

    [Fact]
    public void Flat_piece_lies_at_the_pattern_offset_and_the_model_piece_at_the_origin()
    {
        // Quarter turn about z, placed at (150, 40, 2).
        var m = new Matrix4x4(0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1, 0, 150, 40, 2, 1);
        Build(CostumeFixtures.CubeCross(transform: m));
        var piece = OnlyPiece();

        var expectedRotation = new Quaternion(0, 0, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f));
        Assert.Equal(new Vector3(10150, 40, 2), piece.holder!.transform.position);
        AssertClose(expectedRotation, piece.holder.transform.rotation);
        Assert.Equal(new Vector3(10150, 40, 2), piece.patternMesh!.transform.position);
        AssertClose(expectedRotation, piece.patternMesh.transform.rotation);
        Assert.Equal(new Vector3(10150, 40, 1.95f), piece.tabMesh!.transform.position);
        Assert.Equal(Vector3.Zero, piece.worldMesh!.transform.position);
        Assert.Same(piece.holder, piece.patternExteriors!.drawTransform);
        Assert.Same(piece.holder, piece.patternMountains!.drawTransform);
        Assert.Same(piece.worldMesh, piece.worldExteriors!.drawTransform);
        Assert.Null(piece.worldMountains!.drawTransform);

        // The extent is the placement's translation plus the points, ignoring the turn: 150 + 40, 40 + 30.
        Assert.Equal(new Vector2(190, 70), VantrelLoader.Workspaces[0].Dimensions);
    }

    [Fact]
    public void Piece_objects_carry_their_names_colliders_and_materials()
    {
        Build(CostumeFixtures.TwoTriangleFold());
        var piece = OnlyPiece();
        Assert.Equal(("UnfoldMesh", "Tab Mesh", "World_Mesh", "Line"), (piece.patternMesh!.name, piece.tabMesh!.name, piece.worldMesh!.name, piece.holder!.name));

        var flatColliders = piece.patternMesh.GetComponents<MeshCollider>().ToArray();
        Assert.Equal(2, flatColliders.Length);
        Assert.Same(Mesh(piece.patternMesh), flatColliders[0].sharedMesh);
        Assert.Same(Mesh(piece.tabMesh), flatColliders[1].sharedMesh);
        Assert.Same(Mesh(piece.worldMesh), piece.worldMesh.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.Null(piece.tabMesh.GetComponent<MeshCollider>());

        // No material: the flat piece keeps white, the model piece the plain mesh look, each as its own copy.
        Assert.Equal(-1, piece.dominantMaterial);
        Assert.Equal(Resources.LoadMaterial("WhiteMaterial").color, piece.patternMaterial!.color);
        Assert.NotSame(Resources.LoadMaterial("WhiteMaterial"), piece.patternMaterial);
        Assert.Equal(Resources.LoadMaterial("MeshMaterial").color, piece.worldMaterial!.color);
        Assert.Same(Resources.LoadMaterial("WhiteMaterial"), Renderer(piece.tabMesh).sharedMaterial);
        Assert.Equal(new Color32(3, 3, 3, 255), piece.patternExteriors!.color);
        Assert.Equal(new Color32(255, 3, 3, 255), piece.worldMountains!.color);
        Assert.Equal(new Color32(3, 3, 255, 255), piece.worldValleys!.color);
        Assert.Equal((3f, 1f, 2f), (piece.worldExteriors!.width, piece.worldMountains.width, piece.patternValleys!.width));
    }

    [Theory]
    // material ids of the triangles, materials in the workspace, expected dominant id
    [InlineData(new[] { 2, 5, 5, 2 }, 6, 2)] // tie goes to the lowest id
    [InlineData(new[] { -1, -1 }, 6, -1)]
    [InlineData(new[] { 1, 9, 9, 9 }, 6, 1)] // 9 names no material: it does not count
    [InlineData(new[] { 200, 200 }, 6, -1)] // beyond the 128 slots
    [InlineData(new[] { 3, 3 }, 0, -1)] // a workspace without materials
    public void Dominant_material_counts_only_ids_that_name_a_material(int[] ids, int materialCount, int expected)
    {
        var triangles = ids.Select(id => new FixtureTriangle([new(0, 0), new(0, 1), new(1, 1)], [new(), new(), new()], id)).ToList();
        var doc = CostumeFixtures.FromTriangles(triangles);
        for (int i = 0; i < materialCount; i++)
        {
            doc.WorkspaceData[0].Materials.Add(new MaterialData { Color = new Color(i / 10f, 0.5f, 0.25f, 1) });
        }
        Build(doc);

        var piece = OnlyPiece();
        Assert.Equal(expected, piece.dominantMaterial);
        var plainFlat = Resources.LoadMaterial("WhiteMaterial").color;
        var expectedColor = expected >= 0 ? doc.WorkspaceData[0].Materials[expected].Color : plainFlat;
        Assert.Equal(expectedColor, piece.patternMaterial!.color);
        // The shared resource is never changed by a piece.
        Assert.Equal(new Color(1, 1, 1), Resources.LoadMaterial("WhiteMaterial").color);
    }

    [Fact]
    public void Dominant_material_gives_both_pieces_its_colour_and_texture()
    {
        var doc = CostumeFixtures.TwoTriangleFold();
        foreach (var poly in doc.UnfoldMeshData[0].Polys)
        {
            poly.MaterialId = 0;
        }
        var texture = new Texture2D(2, 2);
        doc.WorkspaceData[0].Materials.Add(new MaterialData { Color = new Color(0.2f, 0.4f, 0.6f, 1), Texture = texture });
        Build(doc);

        var piece = OnlyPiece();
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f, 1), texture), (piece.worldMaterial!.color, piece.worldMaterial.mainTexture));
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f, 1), texture), (piece.patternMaterial!.color, piece.patternMaterial.mainTexture));
        Assert.Same(piece.patternMaterial, Renderer(piece.patternMesh).sharedMaterial);
        Assert.Same(piece.worldMaterial, Renderer(piece.worldMesh).sharedMaterial);
    }

    [Fact]
    public void Empty_piece_still_gets_every_object()
    {
        var doc = CostumeFixtures.TwoTriangleFold();
        doc.PatternData[0].Indices.Clear();
        Build(doc);

        var piece = OnlyPiece();
        Assert.Empty(Mesh(piece.patternMesh).vertices);
        Assert.Empty(Mesh(piece.worldMesh).vertices);
        Assert.Empty(piece.patternExteriors!.points);
        Assert.Equal(Vector2.Zero, VantrelLoader.Workspaces[0].Dimensions);
    }

    internal static Mesh Mesh(SceneObject? obj) => obj!.GetComponent<MeshFilter>()!.mesh!;

    internal static MeshRenderer Renderer(SceneObject? obj) => obj!.GetComponent<MeshRenderer>()!;

    private static void AssertClose(Quaternion expected, Quaternion actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-5f);
        Assert.Equal(expected.Y, actual.Y, 1e-5f);
        Assert.Equal(expected.Z, actual.Z, 1e-5f);
        Assert.Equal(expected.W, actual.W, 1e-5f);
    }
}
