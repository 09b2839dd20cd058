using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Viewer;
using Vantrel.Workspace;

namespace Vantrel.Registry;

/// <summary>The built workspaces of the open document, and which of them is shown.</summary>
public static class WorkspaceRegistry
{
    private static CostumeWorkspace? activeWorkspace;

    /// <summary>All workspaces of the current document, in build order.</summary>
    public static List<CostumeWorkspace> Workspaces { get; } = new();

    /// <summary>The workspace that is shown, drawn and acted on. Setting it applies the texture switch and lays out the paper.</summary>
    public static CostumeWorkspace? ActiveWorkspace
    {
        get => activeWorkspace;
        set
        {
            activeWorkspace = value;
            value?.SetTextureState(CheckboxHandler.TexturesOn);
            PaperLayout.CalculatePaperSize();
        }
    }

    /// <summary>Replaces the registry's workspaces by those of the document, built as the foam switch says.</summary>
    public static void ReplaceFrom(CostumeFileData data) => ReplaceFrom(data, FoamModeHandler.FoamOn);

    /// <summary>
    /// Replaces the registry's workspaces by those of the document and makes the first one active; with
    /// <paramref name="foam"/> the pieces are built without glue tabs. Pieces the document cannot support
    /// are left out with a warning before anything is destroyed; should the build still fail, everything it
    /// made is destroyed, the registry is left empty and a <see cref="WorkspaceBuildException"/> is thrown.
    /// </summary>
    public static void ReplaceFrom(CostumeFileData data, bool foam)
    {
        ArgumentNullException.ThrowIfNull(data);
        var plan = BuildPlanner.PlanBuild(data);
        Clear();
        var scope = new BuildScope();
        try
        {
            PaperLayout.EnsurePaperQuads();
            Workspaces.AddRange(WorkspaceBuilder.Build(data, plan, scope, foam));
            if (Workspaces.Count > 0)
            {
                Workspaces[0].Show();
                ActiveWorkspace = Workspaces[0];
            }
            else
            {
                // Nothing to show: the paper from the previous document must not stay behind.
                PaperLayout.CalculatePaperSize();
            }
        }
        catch (Exception e)
        {
            scope.DestroyAll();
            Clear();
            PaperLayout.CalculatePaperSize();
            Log.Error("building the document failed, no document is shown: " + e.Message);
            throw new WorkspaceBuildException("building the document failed, no document is shown: " + e.Message, e);
        }
    }

    /// <summary>Destroys every registered workspace and empties the registry; no workspace is active afterwards.</summary>
    internal static void Clear()
    {
        foreach (var workspace in Workspaces)
        {
            workspace.Destroy();
        }
        Workspaces.Clear();
        activeWorkspace = null;
    }
}
