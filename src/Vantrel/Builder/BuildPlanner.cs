using Vantrel.Engine;
using Vantrel.Model;

namespace Vantrel.Builder;

/// <summary>One pattern record with the unfold mesh and mesh it is cut from, checked to be buildable.</summary>
internal sealed record PiecePlan(PatternFileData Pattern, UnfoldMeshFileData Unfold, MeshFileData Mesh);

/// <summary>One workspace record and the pieces that will be built into it, in document order.</summary>
internal sealed record WorkspacePlan(WorkspaceFileData Record, List<PiecePlan> Pieces);

/// <summary>Decides what a build makes before the scene changes.</summary>
internal static class BuildPlanner
{
    /// <summary>
    /// Decides, before anything in the scene changes, which pieces each workspace gets. A piece whose
    /// records are missing or do not fit together is left out with a warning, so a damaged document
    /// builds what is sound.
    /// </summary>
    internal static List<WorkspacePlan> PlanBuild(CostumeFileData data)
    {
        var plans = new List<WorkspacePlan>(data.WorkspaceData.Count);
        long budget = TriangleBudget(data), planned = 0;
        var checkedPieces = new Dictionary<PatternFileData, PiecePlan?>(ReferenceEqualityComparer.Instance);
        foreach (var record in data.WorkspaceData)
        {
            var pieces = new List<PiecePlan>();
            for (int i = 0; i < data.PatternData.Count; i++)
            {
                var pattern = data.PatternData[i];
                if (!string.Equals(pattern.ParentWorkspaceName, record.Name, StringComparison.Ordinal))
                {
                    continue;
                }
                // A record built into two workspaces of the same name is checked and reported once.
                if (!checkedPieces.TryGetValue(pattern, out var piece))
                {
                    piece = CheckPiece(data, pattern, i);
                    checkedPieces[pattern] = piece;
                }
                if (piece == null)
                {
                    continue;
                }
                if (planned + piece.Pattern.Indices.Count > budget)
                {
                    Skip(pattern, i, $"the document asks for more than {budget:N0} built triangles, far more than it holds");
                    continue;
                }
                planned += piece.Pattern.Indices.Count;
                pieces.Add(piece);
            }
            plans.Add(new WorkspacePlan(record, pieces));
        }
        return plans;
    }

    /// <summary>How often, on average, a triangle of the document may be built into pieces.</summary>
    private const long BuildsPerTriangle = 4;

    /// <summary>
    /// A sound document builds each of its triangles about once, a few times where workspaces share a name.
    /// A few bytes of indices, or of repeated workspace records, could otherwise ask for millions of built
    /// triangles, each costing hundreds of bytes; the budget keeps the build proportional to the document.
    /// </summary>
    private static long TriangleBudget(CostumeFileData data)
    {
        long polygons = 0;
        foreach (var unfold in data.UnfoldMeshData)
        {
            polygons += unfold.Polys.Count;
        }
        return BuildsPerTriangle * (polygons + 2_500);
    }

    private static PiecePlan? CheckPiece(CostumeFileData data, PatternFileData pattern, int index)
    {
        var unfold = data.FindUnfoldMesh(pattern.ParentName, pattern.WorkspaceName);
        if (unfold == null)
        {
            return Skip(pattern, index, $"its unfold mesh \"{pattern.ParentName}\" is not in workspace \"{pattern.WorkspaceName}\"");
        }
        var mesh = data.FindMesh(unfold.ParentName, pattern.WorkspaceName);
        if (mesh == null)
        {
            return Skip(pattern, index, $"the mesh \"{unfold.ParentName}\" of its unfold mesh is not in workspace \"{pattern.WorkspaceName}\"");
        }
        long corners = Math.Min(mesh.Positions.Count, Math.Min(mesh.Normals.Count, mesh.TexCoords.Count));
        foreach (int t in pattern.Indices)
        {
            if (t < 0 || t >= unfold.Polys.Count)
            {
                return Skip(pattern, index, $"triangle {t} is outside the {unfold.Polys.Count} polygons of unfold mesh \"{unfold.Name}\"");
            }
            if (3L * t + 2 >= corners)
            {
                return Skip(pattern, index, $"triangle {t} is outside mesh \"{mesh.Name}\" ({mesh.Positions.Count} positions, {mesh.Normals.Count} normals, {mesh.TexCoords.Count} texture coordinates)");
            }
            var poly = unfold.Polys[t];
            if (poly == null || poly.Positions.Count != 3 || poly.Edges.Count != 3 || poly.Edges.Contains(null!))
            {
                return Skip(pattern, index, $"polygon {t} of unfold mesh \"{unfold.Name}\" is not a triangle with three points and three edges");
            }
        }
        return new PiecePlan(pattern, unfold, mesh);
    }

    private static PiecePlan? Skip(PatternFileData pattern, int index, string reason)
    {
        Log.Warning($"pattern piece {index} (\"{pattern.Name}\") of workspace \"{pattern.ParentWorkspaceName}\" is left out: {reason}");
        return null;
    }
}
