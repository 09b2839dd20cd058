using Vantrel.Model;

namespace Vantrel.Tests.Model;

public class DocumentModelTests
{
    [Fact]
    public void Fresh_records_carry_their_constructor_values()
    {
        var doc = new CostumeFileData();
        Assert.Equal(0, doc.Version);
        Assert.Equal(0f, doc.StiltHeight);
        Assert.Equal("Unknown", doc.Creator.Name);
        Assert.Empty(doc.WorkspaceData);
        Assert.Empty(doc.MeshData);
        Assert.Empty(doc.UnfoldMeshData);
        Assert.Empty(doc.PatternData);
        Assert.Empty(doc.AttachmentData);
        Assert.Empty(doc.BuiltWorkspaces);

        var ws = new WorkspaceFileData();
        Assert.Equal(("Unknown", 220, 280), (ws.Name, ws.PageWidth, ws.PageHeight));
        Assert.Equal((10, 10, 10, 10), (ws.MarginLeft, ws.MarginTop, ws.MarginRight, ws.MarginBottom));
        Assert.Equal(150, ws.EdgeThreshold);
        Assert.Equal(10f, ws.EdgeIdSize);
        Assert.Equal(1f, ws.LineSize);
        Assert.Equal(new Vantrel.Engine.Color(1, 1, 1, 1), ws.Color);
        Assert.True(ws.Orientation.IsIdentity);

        Assert.Equal(new Vantrel.Engine.Color(0, 0, 0, 0), new MaterialData().Color);
        Assert.Equal(-1, new EdgeFileData().UniqueEdgeId);
        Assert.Equal((-1, -1), (new PolyData().MaterialId, new PolyData().FaceId));
    }

    [Fact]
    public void FindMesh_returns_the_first_match_of_name_and_workspace()
    {
        var doc = new CostumeFileData();
        var first = new MeshFileData { Name = "m", WorkspaceName = "w" };
        var second = new MeshFileData { Name = "m", WorkspaceName = "w" };
        var unnamed = new MeshFileData { Name = null, WorkspaceName = "w" };
        doc.MeshData.AddRange([first, second, unnamed]);

        Assert.Same(first, doc.FindMesh("m", "w"));
        Assert.Null(doc.FindMesh("m", "other"));
        Assert.Same(unnamed, doc.FindMesh(null, "w"));
    }
}
