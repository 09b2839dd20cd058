using System.Numerics;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Tests.Writers;
using static Vantrel.Pdo.PDOLoader;

namespace Vantrel.Tests.Pdo;

public class PdoConversionTests
{
    private static PDO3Document OneObject(PDO3ObjectData obj, uint subversion = 6)
    {
        var doc = PdoModels.Document(subversion);
        doc.objects.Add(obj);
        doc.materialContainer.materials.Add(PdoModels.Plain("paper", 1, 1, 1));
        return doc.WithCounts();
    }

    private static PDO3ObjectData Unit(int[][] faces, params (double, double, double)[] vertices) =>
        PdoModels.Object("o", vertices, faces);

    [Fact]
    public void A_four_corner_face_becomes_two_triangles_sharing_a_diagonal()
    {
        var doc = OneObject(Unit([[0, 1, 2, 3]], (0, 0, 0), (1, 0, 0), (1, 1, 0), (0, 1, 0)));
        doc.patternData.hasUnfoldFlag = 0;
        var data = PdoSamples.Load(doc);

        var mesh = Assert.Single(data.MeshData);
        // Corners 0, 1, 2, 0, 2, 3, mirrored in x and moved by minus their mean (-0.5, 0.5, 0).
        Assert.Equal([new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)],
            mesh.Positions);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        Assert.Equal([0f, 0.25f, 0.5f, 0f, 0.5f, 0.75f], mesh.TexCoords.Select(t => t.X));
        Assert.Empty(mesh.MaterialIds);

        var polys = data.UnfoldMeshData[0].Polys;
        Assert.Equal([0, 0], polys.Select(p => p.FaceId));
        Assert.Equal([new(0, 0), new(10, 0), new(10, 10)], polys[0].Positions);
        // Sides from face edges 0, 1 | diagonal, then diagonal | face edges 2, 3: (edge size, tab, exterior, number).
        Assert.Equal([(5f, 0, 1, -1), (6f, 1, 1, -1), (5f, 1, 0, 0), (5f, 1, 0, 0), (7f, 0, 1, -1), (8f, 1, 1, -1)],
            polys.SelectMany(p => p.Edges).Select(e => (e.EdgeSize, e.HasTab, e.IsExterior, e.UniqueEdgeId)));
        var diagonal = polys[0].Edges[2];
        Assert.Equal((1f, 1, 0.5f, 0.75f), (diagonal.EdgeAngle, diagonal.EdgeType, diagonal.LeftAngle, diagonal.RightAngle));
        Assert.Equal((1, 0f), (polys[1].Edges[0].EdgeType, polys[0].Edges[0].EdgeAngle));
    }

    [Fact]
    public void A_six_corner_face_is_a_fan_from_its_first_corner()
    {
        // Face 0 is a triangle, so the hexagon is face 1 and its corners start at vertex 3.
        var doc = OneObject(Unit([[0, 1, 2], [3, 4, 5, 6, 7, 8]],
            (0, 0, 5), (1, 0, 5), (0, 1, 5), (2, 0, 0), (1, 1, 0), (-1, 1, 0), (-2, 0, 0), (-1, -1, 0), (1, -1, 0)));
        var data = PdoSamples.Load(doc);
        var polys = data.UnfoldMeshData[0].Polys;

        Assert.Equal([0, 1, 1, 1, 1], polys.Select(p => p.FaceId));
        // Flat x is 10 × vertex x + face index: the corners of each triangle name vertices 3, k + 1, k + 2.
        Assert.Equal([[21, 11, -9], [21, -9, -19], [21, -19, -9], [21, -9, 11]], polys.Skip(1).Select(p => p.Positions.Select(q => q.X).ToArray()));
        // Diagonals carry the first corner's settings with a tab and no cut; the outer sides their own corner's.
        Assert.Equal([(5f, 0, 1), (6f, 1, 1), (5f, 1, 0), (5f, 1, 0), (7f, 0, 1), (5f, 1, 0), (5f, 1, 0), (8f, 1, 1), (5f, 1, 0), (5f, 1, 0), (9f, 0, 1), (10f, 1, 1)],
            polys.Skip(1).SelectMany(p => p.Edges).Select(e => (e.EdgeSize, e.HasTab, e.IsExterior)));
    }

    [Fact]
    public void Positions_are_mirrored_scaled_and_centred_but_flat_positions_are_not()
    {
        var doc = OneObject(Unit([[0, 1, 2]], (1, 2, 3), (4, 2, 3), (1, 5, 3)));
        doc.patternData.scale = 10;
        var data = PdoSamples.Load(doc);

        // (-10, 20, 30), (-40, 20, 30), (-10, 50, 30) less their mean (-20, 30, 30).
        Assert.Equal([new(10, -10, 0), new(-20, -10, 0), new(10, 20, 0)], data.MeshData[0].Positions);
        Assert.Equal(new Vector3(0, 0, 1), data.MeshData[0].Normals[0]);
        Assert.Equal([new(10, 20), new(40, 20), new(10, 50)], data.UnfoldMeshData[0].Polys[0].Positions);
    }

    [Fact]
    public void The_centre_is_a_single_precision_sum_divided_by_the_count()
    {
        var doc = OneObject(Unit([[0, 1, 2]], (0, 16777216, 0), (1, 1, 0), (0, 1, 2)));
        doc.patternData.hasUnfoldFlag = 0;
        var positions = PdoSamples.Load(doc).MeshData[0].Positions;

        // 2^24 + 1 + 1 sums to 2^24 in single precision; its third, 5592405.5, is the centre's y, and the
        // corner at 2^24 lands on 11184810 (the exact 11184810.5 rounds to even).
        Assert.Equal([11184810f, -5592404.5f, -5592404.5f], positions.Select(p => p.Y));
        // And 2 less the centre's z, 0.6666667, is 1.3333333 rather than the nearest float to 4/3.
        Assert.Equal([-0.6666667f, -0.6666667f, 1.33333325f], positions.Select(p => p.Z));
    }

    [Fact]
    public void The_centre_is_taken_over_every_mesh_of_the_document()
    {
        var doc = PdoModels.Document(3);
        doc.objects.Add(Unit([[0, 1, 2]], (0, 0, 0), (0, 0, 3), (0, 3, 0)));
        doc.objects.Add(Unit([[0, 1, 2]], (0, 0, 6), (0, 6, 6), (0, 3, 3)));
        doc.patternData.hasUnfoldFlag = 0;
        var data = PdoSamples.Load(doc.WithCounts());
        // The mean of the six corners is (0, 2, 3).
        Assert.Equal([new(0, -2, -3), new(0, -2, 0), new(0, 1, -3)], data.MeshData[0].Positions);
        Assert.Equal([new(0, -2, 3), new(0, 4, 3), new(0, 1, 0)], data.MeshData[1].Positions);
    }

    [Theory]
    // page type, threshold -> page width, height, edge threshold
    [InlineData(9u, 179u, 220, 280, 179)]
    [InlineData(0u, 180u, 210, 297, 150)]
    [InlineData(8u, 0xFFFFFFFFu, 210, 297, -1)] // compared as a signed number
    public void The_workspace_takes_page_margins_tabs_and_threshold(uint pageType, uint threshold, int width, int height, int edgeThreshold)
    {
        var doc = PdoSamples.Full(6);
        (doc.extraData.pageType, doc.extraData.angleThreshold) = (pageType, threshold);
        var workspace = Assert.Single(PdoSamples.Load(doc).WorkspaceData);

        Assert.Equal(("Workspace", width, height, edgeThreshold), (workspace.Name, workspace.PageWidth, workspace.PageHeight, workspace.EdgeThreshold));
        Assert.Equal((7, 9, 7, 9, (byte)1), (workspace.MarginLeft, workspace.MarginTop, workspace.MarginRight, workspace.MarginBottom, workspace.ShowTabs));
    }

    [Fact]
    public void Without_page_settings_the_defaults_of_the_file_format_hold()
    {
        var workspace = PdoSamples.Load(PdoSamples.Full(6), new PdoWriteOptions { ExtraDataSwitch = 2 }).WorkspaceData[0];
        Assert.Equal((5, 5, 5, 5), (workspace.MarginLeft, workspace.MarginTop, workspace.MarginRight, workspace.MarginBottom));
        Assert.Equal(((byte)0, 0, 210, 297), (workspace.ShowTabs, workspace.EdgeThreshold, workspace.PageWidth, workspace.PageHeight));
    }

    [Fact]
    public void Without_pattern_data_there_are_no_patterns_and_no_scaling()
    {
        var doc = OneObject(Unit([[0, 1, 2]], (0, 0, 0), (3, 0, 0), (0, 3, 0)));
        doc.patternData.hasUnfoldFlag = 0;
        doc.patternData.scale = 100;
        var data = PdoSamples.Load(doc);
        Assert.Empty(data.PatternData);
        Assert.Equal(new Vector3(-2, -1, 0), data.MeshData[0].Positions[1]);
    }

    [Fact]
    public void Bitmaps_become_opaque_textures_row_0_first_and_plain_materials_keep_their_colour()
    {
        var doc = PdoSamples.Full(6);
        doc.materialContainer.materials[0] = PdoModels.Textured("rb", PdoModels.Bitmap(2, 1, [255, 0, 0, 0, 0, 255]));
        doc.materialContainer.materials.Add(PdoModels.Textured("empty", PdoModels.Bitmap(0, 0, [])));
        var materials = PdoSamples.Load(doc).WorkspaceData[0].Materials;

        var texture = materials[0].Texture!;
        Assert.Equal((2, 1), (texture.width, texture.height));
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)], texture.GetPixels32());
        Assert.Equal(new Color(1, 1, 1, 1), materials[0].Color);
        Assert.Null(materials[1].Texture);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), materials[1].Color);
        Assert.Equal((0, 0), (materials[2].Texture!.width, materials[2].Texture!.height));
        Assert.All(materials, m => Assert.Null(m.Name));
    }

    [Fact]
    public void A_pattern_lists_each_named_face_once_where_it_is_first_named()
    {
        // Faces 2 and 4 are four-corner faces: polygons 0, 1, (2, 3), 4, (5, 6).
        var doc = OneObject(Unit([[0, 1, 2], [0, 2, 3], [0, 1, 2, 3], [1, 2, 3], [3, 2, 1, 0]], (0, 0, 0), (1, 0, 0), (1, 1, 0), (0, 1, 0)));
        var part = PdoModels.Part(0, "p", 4);
        part.x = 12.5;
        part.y = -3;
        // An inner edge names the face on its far side before its own.
        part.edges.Add(new PDO3UnfoldEdgeData { faceId = 4, isInnerEdge = 1, faceIdShared = 2 });
        part.edges.Add(new PDO3UnfoldEdgeData { faceId = 77 }); // names no face: adds nothing
        doc.patternData.unfoldData.Add(part);
        var data = PdoSamples.Load(doc.WithCounts());

        var pattern = Assert.Single(data.PatternData);
        Assert.Equal([5, 6, 2, 3], pattern.Indices);
        Assert.Equal((data.UnfoldMeshData[0].Name, "Workspace", "Workspace"), (pattern.ParentName, pattern.WorkspaceName, pattern.ParentWorkspaceName));
        Assert.Equal(new Vector4(12.5f, -3, 0, 0), new Vector4(pattern.Transform.M41, pattern.Transform.M42, pattern.Transform.M43, pattern.Transform.M44));
        Assert.Equal(new Vector3(1, 1, 1), new Vector3(pattern.Transform.M11, pattern.Transform.M22, pattern.Transform.M33));

        var collected = new List<int>();
        PDOV3Loader.CollectTrianglesWithFaceId(data.UnfoldMeshData[0].Polys, collected, 2);
        Assert.Equal([2, 3], collected);
    }

    [Fact]
    public void A_corner_no_edge_record_names_is_a_cut_and_a_shared_edge_is_a_fold()
    {
        var obj = Unit([[0, 1, 2], [0, 2, 3]], (0, 0, 0), (1, 0, 0), (1, 1, 0), (0, 1, 0));
        obj.edgeData.edges.RemoveAll(e => e.faceIndex0 == 1 && e.vertIndex0 == 3);
        obj.edgeData.edges.ForEach(e => e.isInteriorEdge = (ushort)(e.faceIndex1 == PDO3Edge.NoFace ? 0 : 4));
        var polys = PdoSamples.Load(OneObject(obj)).UnfoldMeshData[0].Polys;
        Assert.Equal([1, 1, 0, 0, 1, 1], polys.SelectMany(p => p.Edges).Select(e => e.IsExterior));
    }

    [Fact]
    public void Mesh_and_unfold_mesh_name_each_other()
    {
        var data = PdoSamples.Load(PdoSamples.Full(2));
        Assert.Equal(data.MeshData.Select(m => m.Name), data.UnfoldMeshData.Select(u => u.ParentName));
        Assert.All(data.MeshData.Concat<object>(data.UnfoldMeshData), r => Assert.Equal("Workspace", r is MeshFileData m ? m.WorkspaceName : ((UnfoldMeshFileData)r).WorkspaceName));
        Assert.Equal(2 * 4 + 6 * 2, data.UnfoldMeshData[0].Polys.Count); // two hexagons of 4 triangles, six quads of 2
        Assert.Equal(4, data.UnfoldMeshData[1].Polys.Count);
    }
}
