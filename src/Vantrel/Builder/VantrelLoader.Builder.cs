using System.Numerics;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Workspace;

namespace Vantrel;

public partial class VantrelLoader
{
    internal const string PaperName = "Paper";
    internal const string PaperShadowName = "PaperShadow";

    /// <summary>
    /// Replaces the registry's workspaces by those of the document and makes the first one active.
    /// Pieces the document cannot support are left out with a warning before anything is destroyed;
    /// should the build still fail, everything it made is destroyed, the registry is left empty and
    /// a <see cref="WorkspaceBuildException"/> is thrown.
    /// </summary>
    public void CreateGeometryFromCostumeData(CostumeFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var plan = PlanBuild(data);
        ClearRegistry();
        var scope = new BuildScope();
        try
        {
            EnsurePaperQuads();
            foreach (var workspacePlan in plan)
            {
                Workspaces.Add(BuildWorkspace(data, workspacePlan, scope));
            }
            if (Workspaces.Count > 0)
            {
                Workspaces[0].Show();
                ActiveWorkspace = Workspaces[0];
            }
            else
            {
                // Nothing to show: the paper from the previous document must not stay behind.
                CalculatePaperSize();
            }
        }
        catch (Exception e)
        {
            scope.DestroyAll();
            ClearRegistry();
            CalculatePaperSize();
            Log.Error("building the document failed, no document is shown: " + e.Message);
            throw new WorkspaceBuildException("building the document failed, no document is shown: " + e.Message, e);
        }
    }

    /// <summary>Test hook: runs before each piece is built, so tests can make a build fail half-way.</summary>
    internal static Action<PatternFileData>? BeforePieceBuilt;

    private CostumeWorkspace BuildWorkspace(CostumeFileData data, WorkspacePlan plan, BuildScope scope)
    {
        var record = plan.Record;
        var workspace = new CostumeWorkspace
        {
            Name = record.Name,
            tempCostumeData = data,
            EdgeThreshold = record.EdgeThreshold,
        };
        workspace.PrintSettings.Width = record.PageWidth;
        workspace.PrintSettings.Height = record.PageHeight;
        workspace.PrintSettings.HorizontalMargin = record.MarginLeft;
        workspace.PrintSettings.VerticalMargin = record.MarginTop;

        foreach (var piece in plan.Pieces)
        {
            BeforePieceBuilt?.Invoke(piece.Pattern);
            BuildPiece(record, workspace, piece, scope);
        }
        if (workspace.Patterns.Count == 0)
        {
            workspace.WorldModel = MakeWholeModel(data, record, scope);
        }
        workspace.Hide();
        return workspace;
    }

    /// <summary>The first mesh of the workspace, shown whole when the workspace has no pieces.</summary>
    private static SceneObject? MakeWholeModel(CostumeFileData data, WorkspaceFileData record, BuildScope scope)
    {
        MeshFileData? source = null;
        foreach (var mesh in data.MeshData)
        {
            if (string.Equals(mesh.WorkspaceName, record.Name, StringComparison.Ordinal))
            {
                source = mesh;
                break;
            }
        }
        if (source == null)
        {
            return null;
        }
        var vertices = source.Positions.ToArray();
        var meshObject = new Mesh { vertices = vertices };
        if (source.Normals.Count == vertices.Length)
        {
            meshObject.normals = source.Normals.ToArray();
        }
        else
        {
            Log.Warning($"mesh \"{source.Name}\" of workspace \"{record.Name}\" has {source.Normals.Count} normals for {vertices.Length} positions; it is shown without normals");
        }
        meshObject.triangles = ReversedTriangles(vertices.Length);

        var obj = scope.NewObject("WorldMesh", typeof(MeshFilter), typeof(MeshRenderer));
        obj.GetComponent<MeshFilter>()!.mesh = meshObject;
        obj.GetComponent<MeshRenderer>()!.sharedMaterial = Resources.LoadMaterial("MeshMaterial");
        obj.AddComponent<MeshCollider>().sharedMesh = meshObject;
        return obj;
    }

    /// <summary>The paper and its shadow, made once per scene and then only moved by the paper layout.</summary>
    private static void EnsurePaperQuads()
    {
        if (SceneObject.Find(PaperName) != null)
        {
            return;
        }
        MakePaperQuad(PaperName, "GreyMaterial", new Vector3(10500, 500, -1));
        MakePaperQuad(PaperShadowName, "BlackMaterial", new Vector3(10505, 505, -1.1f));
    }

    private static void MakePaperQuad(string name, string material, Vector3 position)
    {
        var quad = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        quad.GetComponent<MeshFilter>()!.mesh = UnitQuad();
        quad.GetComponent<MeshRenderer>()!.sharedMaterial = Resources.LoadMaterial(material);
        quad.transform.position = position;
        quad.transform.localScale = new Vector3(1000, 1000, 1);
        quad.transform.Rotate(Vector3.UnitY, 180f);
    }

    /// <summary>A 1 × 1 square centred on its origin in its own x-y plane, facing -z.</summary>
    private static Mesh UnitQuad()
    {
        var mesh = new Mesh
        {
            vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)],
        };
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        mesh.triangles = [0, 3, 1, 3, 0, 2];
        return mesh;
    }

    /// <summary>
    /// The triangle list of every mesh the builder makes: triangle i is (3i, 3i + 2, 3i + 1), which
    /// reverses the winding of the stored triangles. Corners left over after the last whole triangle
    /// form no triangle.
    /// </summary>
    internal static int[] ReversedTriangles(int vertexCount)
    {
        int count = vertexCount / 3;
        var triangles = new int[count * 3];
        for (int i = 0; i < count; i++)
        {
            triangles[3 * i] = 3 * i;
            triangles[3 * i + 1] = 3 * i + 2;
            triangles[3 * i + 2] = 3 * i + 1;
        }
        return triangles;
    }
}
