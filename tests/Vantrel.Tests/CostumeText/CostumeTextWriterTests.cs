using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantrel.CostumeText;
using Vantrel.Engine;
using Vantrel.Inspection;
using Vantrel.Model;
using Vantrel.Tests.Writers;

namespace Vantrel.Tests.CostumeText;

/// <summary>A document made in code, setting every field the text carries, written and read back.</summary>
public sealed class CostumeTextWriterTests
{
    private static readonly byte[] Image = TinyPng.Encode(3, 2, (x, y) => ((byte)(x * 80), (byte)(y * 200), 7, (byte)(255 - x)));

    /// <summary>
    /// Two workspaces with every switch and setting away from its default; a mesh of the first listed after
    /// one of the second; polygons with materials and faces of their own beside a flat triangle list; turned
    /// and moved pieces with a foam gauge; an attachment; authors with every link.
    /// </summary>
    internal static CostumeFileData EveryField()
    {
        var document = new CostumeFileData { Description = "Every \"field\" set", StiltHeight = 12.5f, FoamGauge = 4.5f };
        SetAuthor(document.Creator, "Maker");
        var front = Workspace("Front", 0);
        var back = Workspace("Back", 1);
        back.Materials.Add(new MaterialData { Name = "Made in memory", Color = new Color(0.5f, 0.25f, 1, 1), Texture = MemoryTexture() });
        document.WorkspaceData.AddRange([front, back]);

        document.MeshData.Add(Mesh("Back mesh", "Back", triangles: 2));
        document.MeshData.Add(Mesh("Front mesh", "Front", triangles: 3));
        document.MeshData[1].Scale = new Vector3(2, 3, 4);
        document.MeshData[1].Orientation = Matrix4x4.CreateRotationY(0.5f) with { M41 = 7 };
        document.MeshData[1].RedirectWorkspaceName = "Elsewhere";

        var unfold = new UnfoldMeshFileData { WorkspaceName = "Front", Name = "Front unfolded", ParentName = "Front mesh", Description = "flat", RedirectWorkspaceName = "There" };
        SetAuthor(unfold.Unfolder, "Unfolder");
        unfold.Welds.Add([1, 2, 3]);
        unfold.Welds.Add([]);
        // Two polygons of their own: one with the mesh triangle's material, one with another and a face number.
        unfold.Polys.Add(Polygon(0, material: 0, face: -1));
        unfold.Polys.Add(Polygon(1, material: 2, face: 4));
        // And a flat list of one triangle, which the reader makes the third polygon.
        unfold.Positions.AddRange([new(0, 0), new(0, 5), new(5, 5)]);
        unfold.Edges.AddRange([Edge(2, 0), Edge(2, 1), Edge(2, 2)]);
        document.UnfoldMeshData.Add(unfold);
        var backUnfold = new UnfoldMeshFileData { WorkspaceName = "Back", Name = "Back unfolded", ParentName = "Back mesh" };
        backUnfold.Polys.AddRange([Polygon(0, 0, -1), Polygon(1, 1, -1)]);
        document.UnfoldMeshData.Add(backUnfold);

        document.PatternData.Add(Piece("Turned", "Front", "Front unfolded", Matrix4x4.CreateRotationZ(1) with { M41 = 30, M42 = -4, M44 = 0 }, [0, 1, 2], gauge: 6));
        document.PatternData.Add(Piece("Moved", "Front", "Front unfolded", Matrix4x4.CreateTranslation(3, 4, 0), [2], gauge: null));
        document.PatternData.Add(Piece("Back piece", "Back", "Back unfolded", Matrix4x4.Identity, [0, 1], gauge: 3.25f));
        document.PatternData[2].ParentWorkspaceName = "Front";

        document.AttachmentData.Add(new AttachmentFileData
        {
            WorkspaceName = "Front",
            AttachPointName = "Left \"shin\"",
            AttachPointMirrored = true,
            Mirror = true,
            Color = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            Position = new Vector3(1, -2, 3),
            Rotation = new Vector3(0.5f, 0, -0.5f),
            Scale = new Vector3(1, 2, 0.5f),
        });
        document.AttachmentData.Add(new AttachmentFileData());
        MissingDataCompletion.GenerateMissingData(document);
        return document;
    }

    private static WorkspaceFileData Workspace(string name, int n)
    {
        var workspace = new WorkspaceFileData
        {
            Name = name,
            Description = $"{name} side",
            PageSize = "A4",
            PageWidth = 210 + n,
            PageHeight = 297,
            MarginLeft = 5,
            MarginTop = 6,
            MarginRight = 7,
            MarginBottom = 8 + n,
            ShowTabs = 1,
            ShowEdgeAngle = 1,
            Mirror = 2,
            ShowEdgeIds = 1,
            ShowRegistrationMarks = 255,
            EdgeIdSize = 7.5f,
            LineSize = 0.25f,
            EdgeThreshold = 170 - n,
            Color = new Color(0.2f, 0.4f, 0.6f, 0.8f),
            Scale = new Vector3(1.5f, 1, 2),
            Orientation = Matrix4x4.CreateRotationX(0.25f),
        };
        SetAuthor(workspace.Modeller, $"{name} modeller");
        workspace.Meshes.Add($"{name} mesh");
        workspace.UnfoldMeshes.Add($"{name} unfolded");
        workspace.Patterns.AddRange(["a", "b"]);
        workspace.Materials.Add(new MaterialData { Name = "Paper", Color = new Color(1, 0.5f, 0, 1), TextureData = Image, Texture = Decoded(Image) });
        workspace.Materials.Add(new MaterialData { Color = new Color(0, 0, 1, 0.5f) });
        workspace.Materials.Add(new MaterialData());
        return workspace;
    }

    private static void SetAuthor(AuthorData author, string name)
    {
        author.Name = name;
        author.Facebook = $"f/{name}";
        author.Twitter = $"t/{name}";
        author.Instagram = $"i/{name}";
        author.Youtube = $"y/{name}";
        author.Twitch = $"tw/{name}";
    }

    private static MeshFileData Mesh(string name, string workspace, int triangles)
    {
        var mesh = new MeshFileData { Name = name, WorkspaceName = workspace };
        for (int i = 0; i < 3 * triangles; i++)
        {
            mesh.Positions.Add(new Vector3(i, i * 0.1f, -i));
            mesh.Normals.Add(Vector3.Normalize(new Vector3(1, i, 2)));
            mesh.TexCoords.Add(new Vector2(i / 9f, 1 - i / 9f));
        }
        for (int t = 0; t < triangles; t++)
        {
            mesh.MaterialIds.Add(t % 2);
        }
        return mesh;
    }

    private static PolyData Polygon(int t, int material, int face)
    {
        var poly = new PolyData { MaterialId = material, FaceId = face };
        poly.Positions.AddRange([new(t, 0), new(t, 10), new(t + 10, 10.5f)]);
        poly.Edges.AddRange([Edge(t, 0), Edge(t, 1), Edge(t, 2)]);
        return poly;
    }

    private static EdgeFileData Edge(int t, int k) => k == 2
        ? new EdgeFileData { TriangleIndex = t, EdgeAngle = -1, HasTab = 0, IsExterior = 1, SharedEdgeId = -1, UniqueEdgeId = 3 * t + k }
        : new EdgeFileData
        {
            TriangleIndex = t,
            EdgeType = k,
            LeftAngle = 0.7853982f,
            RightAngle = -0.1f,
            EdgeSize = 5.5f,
            EdgeAngle = 0.5f,
            HasTab = 1,
            IsExterior = k,
            SharedEdgeId = 10 + t,
            UniqueEdgeId = 3 * t + k,
            IsWelded = k,
        };

    private static PatternFileData Piece(string name, string workspace, string parent, Matrix4x4 transform, int[] indices, float? gauge)
    {
        var piece = new PatternFileData { Name = name, WorkspaceName = workspace, ParentWorkspaceName = workspace, ParentName = parent, Transform = transform, FoamGauge = gauge };
        piece.Indices.AddRange(indices);
        return piece;
    }

    private static Texture2D Decoded(byte[] png)
    {
        // Read as the loader reads a material image: turned over, so row 0 is the image's top row.
        var text = $"VERS 10\nWKSP\n{{\nMTRL\n{{\nBS64 0 1 {Convert.ToBase64String(png)}\n}}\n}}\n";
        return WriterRoundTrip.Read(text).WorkspaceData[0].Materials[0].Texture!;
    }

    private static Texture2D MemoryTexture()
    {
        var texture = new Texture2D(2, 3);
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 2; x++)
            {
                texture.SetPixel32(x, y, new Color32((byte)(x * 200), (byte)(y * 100), 50, 255));
            }
        }
        texture.Apply();
        return texture;
    }

    private static JsonObject DocumentOnly(CostumeFileData document)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, DumpJson.WriterOptions))
        {
            DocumentDump.Write(writer, document);
        }
        var dump = JsonNode.Parse(stream.ToArray(), documentOptions: new JsonDocumentOptions { MaxDepth = 256 })!.AsObject();
        dump.Remove("Version");
        dump.Remove("RootChunk");
        foreach (var workspace in dump["WorkspaceData"]!.AsArray())
        {
            foreach (var material in workspace!["Materials"]!.AsArray())
            {
                material!.AsObject().Remove("TextureData");
            }
        }
        return dump;
    }

    [Theory]
    [InlineData(10, true, false)]
    [InlineData(10, false, true)]
    [InlineData(9, false, true)]
    public void Every_field_reads_back_as_written_in_every_layout(int version, bool base64Mesh, bool move)
    {
        var layout = new CostumeTextLayout { Version = version, Base64Mesh = base64Mesh, MoveUnturnedPieces = move, Base64PieceBytes = 30, IndicesPerLine = 2 };
        var document = EveryField();
        var (text, losses) = CostumeTextWriter.WriteToString(document, layout);
        Assert.Empty(losses);
        Assert.Equal(text, CostumeTextWriter.WriteToString(EveryField(), layout).Text);

        var reread = WriterRoundTrip.Read(text);
        Assert.Equal(version, reread.Version);
        Assert.Null(WriterRoundTrip.FirstDifference(DocumentOnly(document), DocumentOnly(reread)));
        // The foam gauges are no fields of the dump, so they are compared on their own.
        Assert.Equal(document.PatternData.Select(p => p.FoamGauge), reread.PatternData.Select(p => p.FoamGauge));
        Assert.Equal(4.5f, reread.FoamGauge);
        Assert.Equal(text, CostumeTextWriter.WriteToString(reread, layout).Text);
    }

    [Fact]
    public void Own_keywords_are_written_only_when_set_and_other_lines_stay_short()
    {
        var (text, _) = CostumeTextWriter.WriteToString(EveryField(), new CostumeTextLayout { Base64PieceBytes = 30 });
        var lines = text.Split('\n');
        Assert.Single(lines, l => l.StartsWith(OwnKeywords.PolygonMaterial, StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith(OwnKeywords.PolygonFace, StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith(OwnKeywords.MeshOrientation, StringComparison.Ordinal));
        Assert.Equal(["XFOM 4.5", "XFOM 6", "XFOM 3.25"], lines.Where(l => l.StartsWith(OwnKeywords.FoamGauge, StringComparison.Ordinal)));
        Assert.All(lines.Where(l => l.StartsWith("BS64", StringComparison.Ordinal)), l => Assert.True(l.Length <= "BS64 99 99 ".Length + 40, l));

        // A reader that knows none of them takes the document as if they were absent.
        var withoutOwn = string.Join('\n', lines.Where(l => !l.StartsWith('X')));
        var plain = WriterRoundTrip.Read(withoutOwn);
        var full = WriterRoundTrip.Read(text);
        Assert.Equal(-1, plain.UnfoldMeshData[0].Polys[1].FaceId);
        Assert.Equal(4, full.UnfoldMeshData[0].Polys[1].FaceId);
        Assert.All(plain.PatternData, p => Assert.Null(p.FoamGauge));
        Assert.Null(plain.FoamGauge);
    }
}
