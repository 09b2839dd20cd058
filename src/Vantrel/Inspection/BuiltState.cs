using System.Numerics;
using Vantrel.Engine;
using Vantrel.Registry;
using Vantrel.Workspace;

namespace Vantrel.Inspection;

/// <summary>Position and scale of one of the paper quads.</summary>
public readonly record struct QuadPlacement(Vector3 Position, Vector3 Scale);

/// <summary>One built piece: its material, its place on the paper and the sizes of its meshes and line sets.</summary>
public sealed record BuiltPattern(int DominantMaterial, Vector3 HolderPosition, Quaternion HolderRotation,
    IReadOnlyList<KeyValuePair<string, int?>> Counts);

/// <summary>One registered workspace, with the paper layout computed while it was active.</summary>
public sealed record BuiltWorkspace(string? Name, PrintSettings PrintSettings, float EdgeThreshold, Vector2 Dimensions,
    int SheetColumns, int SheetRows, bool HasWorldModel, IReadOnlyList<BuiltPattern> Patterns);

/// <summary>What the builder made of a document: every registered workspace, then the paper as the build left it.</summary>
public sealed record BuiltState(IReadOnlyList<BuiltWorkspace> Workspaces, QuadPlacement? Paper, QuadPlacement? PaperShadow,
    int? PaperLinePoints)
{
    /// <summary>
    /// Reads the registry after a build. Each workspace is made active in turn so its own paper layout can be
    /// read; the workspace that was active after the build is made active again before the paper is read.
    /// </summary>
    public static BuiltState Collect()
    {
        var activeAfterBuild = VantrelLoader.ActiveWorkspace;
        var workspaces = new List<BuiltWorkspace>();
        foreach (var workspace in VantrelLoader.Workspaces.ToArray())
        {
            VantrelLoader.ActiveWorkspace = workspace;
            var grid = PaperLayout.Grid;
            var settings = new PrintSettings
            {
                Width = workspace.PrintSettings.Width,
                Height = workspace.PrintSettings.Height,
                HorizontalMargin = workspace.PrintSettings.HorizontalMargin,
                VerticalMargin = workspace.PrintSettings.VerticalMargin,
            };
            workspaces.Add(new BuiltWorkspace(workspace.Name, settings, workspace.EdgeThreshold, workspace.Dimensions,
                grid.SheetColumns, grid.SheetRows, workspace.WorldModel != null,
                workspace.Patterns.Select(Describe).ToArray()));
        }
        if (activeAfterBuild != null)
        {
            VantrelLoader.ActiveWorkspace = activeAfterBuild;
        }
        return new BuiltState(workspaces, Placement(PaperLayout.PaperName), Placement(PaperLayout.PaperShadowName),
            CostumeWorkspace.PaperLines?.points.Count);
    }

    private static BuiltPattern Describe(Pattern pattern)
    {
        // The flat piece copies the holder's placement when it is made; read it there when there is no holder.
        var holder = pattern.holder ?? pattern.patternMesh;
        var flat = MeshOf(pattern.patternMesh);
        var tab = MeshOf(pattern.tabMesh);
        var world = MeshOf(pattern.worldMesh);
        KeyValuePair<string, int?>[] counts =
        [
            new("patternVertices", flat?.vertices.Length),
            new("patternUVs", flat?.uv.Length),
            new("tabVertices", tab?.vertices.Length),
            new("tabUVs", tab?.uv.Length),
            new("worldVertices", world?.vertices.Length),
            new("worldNormals", world?.normals.Length),
            new("worldUVs", world?.uv.Length),
            new("patternExteriorPoints", pattern.patternExteriors?.points.Count),
            new("patternMountainPoints", pattern.patternMountains?.points.Count),
            new("patternValleyPoints", pattern.patternValleys?.points.Count),
            new("worldExteriorPoints", pattern.worldExteriors?.points.Count),
            new("worldMountainPoints", pattern.worldMountains?.points.Count),
            new("worldValleyPoints", pattern.worldValleys?.points.Count),
        ];
        return new BuiltPattern(pattern.dominantMaterial, holder?.transform.position ?? Vector3.Zero,
            holder?.transform.rotation ?? Quaternion.Identity, counts);
    }

    private static Mesh? MeshOf(SceneObject? obj) => obj?.GetComponent<MeshFilter>()?.mesh;

    private static QuadPlacement? Placement(string name) =>
        SceneObject.Find(name) is { } quad ? new QuadPlacement(quad.transform.position, quad.transform.localScale) : null;
}
