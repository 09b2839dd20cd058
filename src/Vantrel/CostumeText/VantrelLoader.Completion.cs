using Vantrel.CostumeText;
using Vantrel.Model;

namespace Vantrel;

// Filling in what a costume text file may leave out: polygons of flat triangle lists, and polygon materials.
public partial class VantrelLoader
{
    /// <summary>
    /// Makes one polygon per flat triangle of every unfold mesh (sharing its edge records) and gives every
    /// polygon without a material the material of the parent mesh's triangle with the same index.
    /// </summary>
    public static void GenerateMissingData(CostumeFileData data) => GenerateMissingData(data, unfoldMeshLines: null);

    /// <param name="unfoldMeshLines">The line that opened each unfold mesh, for the position of an error.</param>
    internal static void GenerateMissingData(CostumeFileData data, IReadOnlyList<int>? unfoldMeshLines)
    {
        for (int u = 0; u < data.UnfoldMeshData.Count; u++)
        {
            var unfold = data.UnfoldMeshData[u];
            var parent = data.FindMesh(unfold.ParentName, unfold.WorkspaceName);
            AddFlatTrianglePolygons(unfold, u, unfoldMeshLines);
            AssignParentMaterials(unfold, parent, u, unfoldMeshLines);
        }
    }

    private static void AddFlatTrianglePolygons(UnfoldMeshFileData unfold, int u, IReadOnlyList<int>? lines)
    {
        int triangles = unfold.Positions.Count / 3;
        if (triangles == 0)
        {
            return;
        }
        if (unfold.Edges.Count < triangles * 3)
        {
            throw CompletionError(lines, u, unfold,
                $"{triangles * 3} flat points need as many edge records, found {unfold.Edges.Count}");
        }
        unfold.Polys.EnsureCapacity(unfold.Polys.Count + triangles);
        for (int t = 0; t < triangles; t++)
        {
            var poly = new PolyData();
            poly.Positions.Capacity = 3;
            poly.Edges.Capacity = 3;
            for (int k = 3 * t; k < 3 * t + 3; k++)
            {
                poly.Positions.Add(unfold.Positions[k]);
                poly.Edges.Add(unfold.Edges[k]);
            }
            unfold.Polys.Add(poly);
        }
    }

    private static void AssignParentMaterials(UnfoldMeshFileData unfold, MeshFileData? parent, int u, IReadOnlyList<int>? lines)
    {
        for (int i = 0; i < unfold.Polys.Count; i++)
        {
            var poly = unfold.Polys[i];
            if (poly.MaterialId != -1)
            {
                continue;
            }
            if (parent is null)
            {
                throw CompletionError(lines, u, unfold,
                    $"its polygons take their materials from mesh \"{unfold.ParentName}\", which workspace \"{unfold.WorkspaceName}\" does not hold");
            }
            if (parent.MaterialIds.Count == 0)
            {
                continue;
            }
            if (i >= parent.MaterialIds.Count)
            {
                throw CompletionError(lines, u, unfold,
                    $"polygon {i} takes material {i} of mesh \"{parent.Name}\", which has only {parent.MaterialIds.Count}");
            }
            poly.MaterialId = parent.MaterialIds[i];
        }
    }

    private static CostumeTextFormatException CompletionError(IReadOnlyList<int>? lines, int u, UnfoldMeshFileData unfold, string detail)
    {
        return lines is not null && u < lines.Count
            ? new CostumeTextFormatException(lines[u], "UFLD", $"unfold mesh \"{unfold.Name}\": {detail}")
            : new CostumeTextFormatException(0, null, $"unfold mesh {u} (\"{unfold.Name}\"): {detail}");
    }
}
