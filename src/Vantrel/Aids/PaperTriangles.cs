using System.Numerics;
using Vantrel.Engine;
using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>The triangles that a workspace's pieces and their tabs cover on the paper.</summary>
public static class PaperTriangles
{
    /// <summary>
    /// Where the paper's corner lies in the world. Points are taken relative to it, so that two pieces placed
    /// side by side thousands of units out keep the precision of their own coordinates.
    /// </summary>
    private static readonly Vector3 PaperCorner = new(10000, 0, 0);

    /// <summary>Per piece, in piece order: the triangles of its flat mesh and of its tab mesh as placed.</summary>
    public static List<IReadOnlyList<FlatTriangle>> Of(CostumeWorkspace workspace)
    {
        var pieces = new List<IReadOnlyList<FlatTriangle>>(workspace.Patterns.Count);
        foreach (var pattern in workspace.Patterns)
        {
            var triangles = new List<FlatTriangle>();
            Add(pattern.patternMesh, triangles);
            Add(pattern.tabMesh, triangles);
            pieces.Add(triangles);
        }
        return pieces;
    }

    /// <summary>The overlaps among the workspace's pieces, pieces counted from 0 in workspace order.</summary>
    public static OverlapResult Overlaps(CostumeWorkspace workspace) => OverlapCheck.Find(Of(workspace));

    private static void Add(SceneObject? obj, List<FlatTriangle> into)
    {
        var mesh = obj?.GetComponent<MeshFilter>()?.mesh;
        if (obj == null || mesh == null)
        {
            return;
        }
        var place = Matrix4x4.CreateFromQuaternion(obj.transform.rotation) * Matrix4x4.CreateTranslation(obj.transform.position - PaperCorner);
        var vertices = mesh.vertices;
        var placed = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], place);
            placed[i] = new Vector2(p.X, p.Y);
        }
        var indices = mesh.triangles;
        into.EnsureCapacity(into.Count + indices.Length / 3);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            into.Add(new FlatTriangle(placed[indices[i]], placed[indices[i + 1]], placed[indices[i + 2]]));
        }
    }
}
