/*
 * Builds whole documents and checks what is left in three shared places: the static workspace
 * registry of VantrelLoader, the scene objects found by name, and the live line sets. Each test
 * takes a fixture document, alters its records, builds it and reads that state back. Because the
 * state outlives a build, the tests that build twice keep references from the first build and look
 * at those objects again after the second.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Workspace;

namespace Vantrel.Tests.Builder;

public class WorkspaceBuilderTests : FreshProcessState
{
    [Fact]
    public void Document_without_workspaces_leaves_the_registry_empty_and_the_paper_bare()
    {
        Build(new CostumeFileData());

        Assert.Empty(VantrelLoader.Workspaces);
        Assert.Null(VantrelLoader.ActiveWorkspace);
        var paper = SceneObject.Find("Paper")!;
        // No workspace gives a page size, so the sheet is scaled to zero in x and y, while z stays
        // 1.
        Assert.Equal(new Vector3(0, 0, 1), paper.transform.localScale);
        Assert.Equal(new Vector3(0, 0, 1), SceneObject.Find("PaperShadow")!.transform.localScale);
        Assert.Same(Resources.LoadMaterial("GreyMaterial"), paper.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Second_build_replaces_every_workspace_and_makes_the_paper_only_once()
    {
        var doc = CostumeFixtures.CubeCross();
        doc.WorkspaceData.Add(new WorkspaceFileData { Name = "Second" });
        Build(doc);
        // The array is a copy, so the old workspaces can still be examined after the second build
        // has changed the registry.
        var first = VantrelLoader.Workspaces.ToArray();
        var firstPiece = first[0].Patterns[0];
        Assert.Equal(["WS", "Second"], first.Select(w => w.Name));
        Assert.Same(first[0], VantrelLoader.ActiveWorkspace);
        Assert.True(firstPiece.patternMesh!.activeSelf);

        Build(CostumeFixtures.TwoTriangleFold());

        // A count of 2 would mean that the second build made another sheet, or, for UnfoldMesh,
        // that the cube's flat piece was left in the scene.
        Assert.Equal(1, ObjectsNamed("Paper"));
        Assert.Equal(1, ObjectsNamed("PaperShadow"));
        Assert.Equal(1, ObjectsNamed("UnfoldMesh"));
        Assert.True(firstPiece.patternMesh.IsDestroyed && firstPiece.holder!.IsDestroyed);
        Assert.Null(firstPiece.patternExteriors);
        Assert.Null(first[0].tempCostumeData);
        Assert.Same(Assert.Single(VantrelLoader.Workspaces), VantrelLoader.ActiveWorkspace);
        // Only the new piece's six line sets and the sheet lines are left.
        Assert.Equal(7, Lines.LiveCount);
    }

    [Fact]
    public void Only_the_first_workspace_is_shown()
    {
        var doc = CostumeFixtures.TwoTriangleFold();
        doc.WorkspaceData.Add(new WorkspaceFileData { Name = CostumeFixtures.Workspace });
        Build(doc);

        // Two records of one name each get their own workspace with every matching piece.
        var (shown, hidden) = (VantrelLoader.Workspaces[0].Patterns[0], VantrelLoader.Workspaces[1].Patterns[0]);
        // Visibility has three separate switches: activeSelf on the object, enabled on its
        // renderer and active on a line set. The test samples each of them for both workspaces.
        Assert.True(shown.patternMesh!.activeSelf && shown.worldMesh!.GetComponent<MeshRenderer>()!.enabled && shown.worldValleys!.active);
        Assert.False(hidden.patternMesh!.activeSelf || hidden.tabMesh!.GetComponent<MeshRenderer>()!.enabled || hidden.patternExteriors!.active);
    }

    [Fact]
    public void Workspace_takes_its_page_settings_and_threshold_from_the_record()
    {
        var doc = CostumeFixtures.TwoTriangleFold(edgeThreshold: 120);
        // The four margins all differ, so a mix-up shows: left 7 and top 8 must arrive as the
        // horizontal and vertical margin, never 50 or 60.
        var record = doc.WorkspaceData[0];
        (record.PageWidth, record.PageHeight, record.MarginLeft, record.MarginTop, record.MarginRight, record.MarginBottom) = (210, 297, 7, 8, 50, 60);
        Build(doc);

        var ws = VantrelLoader.Workspaces[0];
        Assert.Equal((210f, 297f, 7f, 8f), (ws.PrintSettings.Width, ws.PrintSettings.Height, ws.PrintSettings.HorizontalMargin, ws.PrintSettings.VerticalMargin));
        Assert.Equal(120f, ws.EdgeThreshold);
        Assert.Same(doc, ws.tempCostumeData);
        // Dimensions is the extent of the flat pieces, so it stays 10 by 10 on a page of 210 by
        // 297.
        Assert.Equal(new Vector2(10, 10), ws.Dimensions);
    }

    [Fact]
    public void Workspace_without_pieces_shows_its_first_mesh_whole()
    {
        var doc = CostumeFixtures.TwoTriangleFold();
        doc.PatternData.Clear();
        doc.MeshData.Add(new MeshFileData { Name = "Later", WorkspaceName = CostumeFixtures.Workspace, Positions = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ] });
        doc.WorkspaceData.Add(new WorkspaceFileData { Name = "Empty" });
        // Only WorkspaceName matches here. The piece must still build nowhere, so
        // ParentWorkspaceName decides where a piece belongs.
        doc.PatternData.Add(new PatternFileData { ParentWorkspaceName = "Nowhere", WorkspaceName = "WS", ParentName = "Unfold", Indices = [0] });
        Build(doc);

        var model = VantrelLoader.Workspaces[0].WorldModel!;
        Assert.Equal("WorldMesh", model.name);
        var mesh = PieceBuildTests.Mesh(model);
        Assert.Equal(doc.MeshData[0].Positions, mesh.vertices);
        // The vertices keep the document's order; the winding is reversed in the indices by
        // swapping the last two corners of each triangle, so 0, 1, 2 becomes 0, 2, 1.
        Assert.Equal([0, 2, 1, 3, 5, 4], mesh.triangles);
        Assert.Empty(mesh.uv);
        Assert.Same(mesh, model.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.Equal(1, ObjectsNamed("WorldMesh"));
        Assert.Equal(0, ObjectsNamed("UnfoldMesh")); // the piece of an unknown workspace builds nowhere
        Assert.Null(VantrelLoader.Workspaces[1].WorldModel);

        VantrelLoader.Workspaces[0].Hide();
        Assert.False(model.activeSelf || model.GetComponent<MeshRenderer>()!.enabled);
        VantrelLoader.Workspaces[0].Show();
        Assert.True(model.activeSelf && model.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void Build_after_the_scene_was_reloaded_starts_over_in_the_new_scene()
    {
        Build(CostumeFixtures.TwoTriangleFold());
        var old = OnlyPiece();
        SceneManager.LoadScene("BuilderTestScene");

        Build(CostumeFixtures.TwoTriangleFold());

        Assert.True(old.patternMesh!.IsDestroyed);
        // Exactly one sheet means that the new scene got its own: 0 would show that the build
        // relied on the sheet of the old scene.
        Assert.Equal(1, ObjectsNamed("Paper"));
        Assert.Equal(1, ObjectsNamed("UnfoldMesh"));
    }
}
